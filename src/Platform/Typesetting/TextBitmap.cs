namespace Platform.Typesetting;

/// <summary>
/// A text drawn white on transparent, RGBA8888 unpremultiplied, ready to upload as a texture and
/// tint by the text's colour. <see cref="OriginX"/>/<see cref="OriginY"/> is where the layout's
/// top-left corner lies in the bitmap (the padding keeps tall marks from being cut).
/// </summary>
public sealed class TextBitmap
{
    internal TextBitmap(int width, int height, byte[] pixels, float originX, float originY, float scale)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OriginX = originX;
        OriginY = originY;
        Scale = scale;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public float OriginX { get; }

    public float OriginY { get; }

    /// <summary>Pixels per layout unit.</summary>
    public float Scale { get; }
}
