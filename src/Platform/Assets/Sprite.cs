using System.Numerics;

namespace Platform.Assets;

/// <summary>
/// An image resource: the PNG it comes from, its size in pixels (read from the file's header, so
/// known without a GPU), pivot, pixels per unit and an optional nine-slice border. The renderer
/// keeps the texture of <see cref="TexturePath"/> itself; several sprites may share one file.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, string texturePath, int width, int height, Vector2? pivot = null,
        float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texturePath);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        TexturePath = texturePath;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : DefaultPixelsPerUnit;
        Border = border;
    }

    /// <summary>The sprite's name: its file name without extension, or its name in a list file.</summary>
    public string Name { get; }

    /// <summary>Full path of the PNG file.</summary>
    public string TexturePath { get; }

    // The texture store's answer for this sprite, valid while the store's change count is the one
    // noted: the store need not be searched by path for every sprite of every frame. Opaque here,
    // so that only the rendering code knows the window library's types.
    internal object? StoredTexture { get; set; }

    internal int StoredAt { get; set; } = -1;

    /// <summary>The resource path it was loaded by (without extension); empty for sprites made in code.</summary>
    public string ResourcePath { get; init; } = string.Empty;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Pivot as a fraction of the size, from the bottom left; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top; zero for none.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The same image under another name (list files share one image between sets).</summary>
    public Sprite WithName(string name) =>
        name == Name ? this : new Sprite(name, TexturePath, Width, Height, Pivot, PixelsPerUnit, Border) { ResourcePath = ResourcePath };

    public override string ToString() => Name + " (" + Width + "x" + Height + ")";
}
