namespace Platform;

/// <summary>Runs every live tween once per frame.</summary>
public static partial class Tweens
{
    internal static void Advance()
    {
    }

    internal static void Reset()
    {
    }
}
