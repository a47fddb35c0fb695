namespace AssetGen;

/// <summary>Interface sprites under Sprite/UI.</summary>
public static class UiArt
{
    public static void Build(OutputSet o)
    {
        _ = o;
    }
}
