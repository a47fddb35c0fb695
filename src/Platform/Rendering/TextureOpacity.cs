namespace Platform.Rendering;

/// <summary>
/// Where a texture is wholly opaque, in cells of a few texels: a quad drawn from an opaque part
/// hides everything drawn under it, so a change under it changes no pixel on screen.
/// </summary>
internal sealed class TextureOpacity
{
    // Texels a cell of the map holds across and down: finer for small textures, so a panel's soft
    // edge of a texel or two costs no more than that.
    private readonly int cell;

    // Cells with a see-through texel, summed from the top left (one row and column more than the cells).
    private readonly int[] clear;
    private readonly int columns;
    private readonly int rows;
    private readonly int width;
    private readonly int height;

    private TextureOpacity(int width, int height)
    {
        this.width = width;
        this.height = height;
        cell = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Math.Max(width, height) / 64)), 2, 16);
        columns = (width + cell - 1) / cell;
        rows = (height + cell - 1) / cell;
        clear = new int[(columns + 1) * (rows + 1)];
    }

    private void Sum(bool[] seeThrough)
    {
        var stride = columns + 1;
        for (var y = 0; y < rows; y++)
        {
            var run = 0;
            for (var x = 0; x < columns; x++)
            {
                run += seeThrough[(y * columns) + x] ? 1 : 0;
                clear[((y + 1) * stride) + x + 1] = clear[(y * stride) + x + 1] + run;
            }
        }
    }

    /// <summary>A texture without an alpha channel: opaque everywhere.</summary>
    public static TextureOpacity Solid(int width, int height)
    {
        return new TextureOpacity(width, height);
    }

    /// <summary>The map of RGBA pixels, rows from the top (the texture's first row).</summary>
    public static TextureOpacity FromRgba(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var o = new TextureOpacity(width, height);
        var seeThrough = new bool[o.columns * o.rows];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width * 4, width * 4);
            var cellRow = y / o.cell * o.columns;
            for (var x = 0; x < width; x++)
            {
                if (row[(x * 4) + 3] != 255)
                {
                    seeThrough[cellRow + (x / o.cell)] = true;
                }
            }
        }

        o.Sum(seeThrough);
        return o;
    }

    /// <summary>
    /// True when every texel a quad mapped to this rectangle of texture coordinates can sample is
    /// opaque: the rectangle widened by <paramref name="margin"/> texels (filtering and mipmaps
    /// reach past the rectangle's edge), clamped to the texture as its sampling is.
    /// </summary>
    public bool Covers(float u0, float v0, float u1, float v1, float margin) => Covers(u0, v0, u1, v1, margin, margin);

    /// <summary>The same with the rectangle widened by other margins across and down (less than 0: narrowed, to its middle at most).</summary>
    public bool Covers(float u0, float v0, float u1, float v1, float marginX, float marginY)
    {
        if (u1 < u0)
        {
            (u0, u1) = (u1, u0);
        }

        if (v1 < v0)
        {
            (v0, v1) = (v1, v0);
        }

        float left = (u0 * width) - marginX, right = (u1 * width) + marginX, top = (v0 * height) - marginY, bottom = (v1 * height) + marginY;
        if (right < left)
        {
            left = right = (left + right) / 2;
        }

        if (bottom < top)
        {
            top = bottom = (top + bottom) / 2;
        }

        var x0 = Math.Clamp((int)MathF.Floor(left), 0, width - 1) / cell;
        var x1 = Math.Clamp((int)MathF.Ceiling(right), 0, width - 1) / cell;
        var y0 = Math.Clamp((int)MathF.Floor(top), 0, height - 1) / cell;
        var y1 = Math.Clamp((int)MathF.Ceiling(bottom), 0, height - 1) / cell;
        var stride = columns + 1;
        var seen = clear[((y1 + 1) * stride) + x1 + 1] - clear[(y0 * stride) + x1 + 1] - clear[((y1 + 1) * stride) + x0] + clear[(y0 * stride) + x0];
        return seen == 0;
    }

    public int Width => width;

    public int Height => height;
}
