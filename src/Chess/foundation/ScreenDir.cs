namespace Chess.Foundation;

/// <summary>The board-view setting, stored as an int under "View".</summary>
public enum ScreenDir
{
    Auto = 0,
    Hor3D = 1,
    Ver2D = 2,
}
