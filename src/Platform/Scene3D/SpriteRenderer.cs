using System.Numerics;
using Platform.Assets;
using Platform.Runtime;

namespace Platform.Scene3D;

/// <summary>
/// A sprite drawn as a quad in its object's xy plane (facing -z, towards a camera in front of it),
/// its natural size being pixels / pixels per unit, placed by the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Size in local units; null uses the sprite's natural size (1 × 1 without a sprite).</summary>
    public Vector2? Size { get; set; }

    /// <summary>Higher orders draw later (over lower ones), before distance is considered.</summary>
    public int Order { get; set; }

    /// <summary>Nine-slice by the sprite's border: the corners keep their size when <see cref="Size"/> stretches it (an arrow's head).</summary>
    public bool Sliced { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The drawn size in local units.</summary>
    public Vector2 DrawSize => Size ?? (Sprite == null ? Vector2.One : Sprite.Size / Sprite.PixelsPerUnit);

    /// <summary>The four local corners: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var size = DrawSize;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f);
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        corners[0] = new Vector3(x0, y0, 0);
        corners[1] = new Vector3(x0, y0 + size.Y, 0);
        corners[2] = new Vector3(x0 + size.X, y0 + size.Y, 0);
        corners[3] = new Vector3(x0 + size.X, y0, 0);
    }
}
