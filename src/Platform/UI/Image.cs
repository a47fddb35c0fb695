using System.Numerics;
using Platform.Assets;

namespace Platform.UI;

/// <summary>A sprite (or a plain colour when it has none) drawn in its rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Where a fill starts (see <see cref="Platform.UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1 of the image shown when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's natural size in canvas units (100 pixels per unit is one pixel per unit).</summary>
    public Vector2 NativeSize => Sprite == null ? Rect.Size : Sprite.Size * (100f / Sprite.PixelsPerUnit);

    /// <summary>Sizes the rectangle to the sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            Rect.SetSize(NativeSize);
        }
    }
}
