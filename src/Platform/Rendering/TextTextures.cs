/*
 * Hands out a GPU texture for a text layout, rasterizing and uploading it on the first request and
 * returning the cached entry afterwards. Get stamps an entry with the current frame on every
 * request; Sweep reads those stamps and frees entries left unrequested too long. ReleaseAll
 * empties the cache at once.
 */
using Platform.Runtime;
using Platform.Typesetting;
using Platform.UI;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Text bitmaps as textures, per layout, pixel scale and alignment; unused ones are freed.</summary>
internal static class TextTextures
{
    private const int KeepFrames = 120;

    private static readonly Dictionary<(TextLayout Layout, int Scale, TextAlign Align), Entry> Entries = [];
    private static readonly List<(TextLayout, int, TextAlign)> Stale = [];

    public static int Count => Entries.Count;

    public static unsafe (Texture2D Texture, TextBitmap Bitmap) Get(TextLayout layout, float scale, TextAlign align)
    {
        // The scale is keyed in whole hundredths and rasterized from that rounded value, so 1.254
        // and 1.25 share one bitmap made at 1.25.
        var key = (layout, (int)MathF.Round(scale * 100), align);
        if (Entries.TryGetValue(key, out var e))
        {
            e.LastUsed = Time.FrameCount;
            return (e.Texture, e.Bitmap);
        }

        var bitmap = TextEngine.Rasterize(layout, key.Item2 / 100f, align);
        Texture2D tex;
        // The pixels are managed memory, pinned only while the upload reads them.
        fixed (byte* p = bitmap.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Sprites remember this counter with their stored texture, so raising it makes
        // TextureStore.Get look theirs up again.
        Renderer.TextureChanges++;
        Entries[key] = new Entry { Texture = tex, Bitmap = bitmap, LastUsed = Time.FrameCount };
        return (tex, bitmap);
    }

    public static void Sweep()
    {
        Stale.Clear();
        foreach (var (key, e) in Entries)
        {
            // An entry last used at frame 100 survives a sweep at 220 and goes at 221.
            if (Time.FrameCount - e.LastUsed > KeepFrames)
            {
                Stale.Add(key);
            }
        }

        foreach (var key in Stale)
        {
            Raylib.UnloadTexture(Entries[key].Texture);
            Renderer.TextureFreed(Entries[key].Texture.Id);
            Entries.Remove(key);
        }
    }

    public static void ReleaseAll()
    {
        foreach (var e in Entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        Renderer.TexturesFreed();
        Entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public TextBitmap Bitmap = null!;
        public int LastUsed;
    }
}
