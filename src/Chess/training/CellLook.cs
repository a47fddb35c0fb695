namespace Chess.Training;

/// <summary>The look of a puzzle cell from its index and the group's unlock count.</summary>
public static class CellLook
{
    /// <summary>The background sprite: 0 solved (index below the count), 2 current (equal), 1 locked.</summary>
    public static int Background(int index, int unlock) => index < unlock ? 0 : index == unlock ? 2 : 1;
}
