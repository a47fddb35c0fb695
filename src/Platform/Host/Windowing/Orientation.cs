namespace Platform.Host.Windowing;

/// <summary>Which way the window is held: upright (taller than wide) or sideways.</summary>
public enum Orientation
{
    /// <summary>Follows the window's shape.</summary>
    Auto,
    Portrait,
    Landscape,
}
