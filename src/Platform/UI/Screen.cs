using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The drawing surface: its size in pixels (the window's, or a fixed size headless). Screen points
/// are pixels from the top left, y down, like the pointer position of <see cref="Input"/>.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Taller than wide (the upright layout).</summary>
    public static bool IsPortrait => Height >= Width;

    /// <summary>Raised after the size changed.</summary>
    public static event Action? Resized;

    /// <summary>Sets the size (the window host on every resize; tests for a headless size).</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    /// <summary>Screen point (y down) to the interface's pixel space (y up).</summary>
    public static Vector2 ToUi(Vector2 screenPoint) => new(screenPoint.X, Height - screenPoint.Y);

    /// <summary>The interface's pixel space (y up) to a screen point (y down).</summary>
    public static Vector2 FromUi(Vector2 uiPoint) => new(uiPoint.X, Height - uiPoint.Y);
}
