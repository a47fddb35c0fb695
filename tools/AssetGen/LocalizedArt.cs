namespace AssetGen;

/// <summary>Sprites with text in them, one folder per language code.</summary>
public static class LocalizedArt
{
    public static void Build(OutputSet o)
    {
        _ = o;
    }
}
