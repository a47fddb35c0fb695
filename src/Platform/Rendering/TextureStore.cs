using Platform.Assets;
using Platform.Logging;
using Platform.UI;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// GPU textures of sprite files, uploaded on first draw and kept until released (by sprite, by
/// set, or all at once when the window closes).
/// </summary>
public static class TextureStore
{
    private static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Failed = new(StringComparer.Ordinal);
    private static readonly Dictionary<uint, TextureOpacity> Opacity = [];

    // Whether a sprite file decodes, by path: checked once, or learnt when its texture failed to load.
    private static readonly Dictionary<string, bool> Whole = new(StringComparer.Ordinal);

    public static int Count => Textures.Count;

    /// <summary>
    /// Whether the sprite's file decodes: false for a file that is damaged (cut short, say) or
    /// that failed to load as a texture before. Reads the whole file the first time it is asked
    /// about a file whose texture was not loaded yet (a missing file counts as whole here: that is
    /// the resource loader's to tell).
    /// </summary>
    public static bool Decodes(Sprite sprite)
    {
        var path = sprite.TexturePath;
        lock (Whole)
        {
            if (Whole.TryGetValue(path, out var known))
            {
                return known;
            }
        }

        var whole = !File.Exists(path) || PngCheck.IsWhole(path);
        lock (Whole)
        {
            Whole.TryAdd(path, whole);
            return Whole[path];
        }
    }

    private static void NoteDamaged(string path)
    {
        lock (Whole)
        {
            Whole[path] = false;
        }
    }

    private static void NoteWhole(string path)
    {
        lock (Whole)
        {
            Whole[path] = true;
        }
    }

    private static bool KnownDamaged(string path)
    {
        lock (Whole)
        {
            return Whole.TryGetValue(path, out var whole) && !whole;
        }
    }

    /// <summary>The texture of a sprite's file, or null when it cannot be loaded.</summary>
    internal static Texture2D? Get(Sprite sprite)
    {
        if (sprite.StoredAt == Renderer.TextureChanges)
        {
            return (sprite.StoredTexture as Stored)?.Texture;
        }

        var tex = Find(sprite);
        sprite.StoredTexture = tex is { } t ? new Stored(t) : null;
        sprite.StoredAt = Renderer.TextureChanges;
        return tex;
    }

    private sealed record Stored(Texture2D Texture);

    private static Texture2D? Find(Sprite sprite)
    {
        var path = sprite.TexturePath;
        if (Textures.TryGetValue(path, out var tex))
        {
            return tex;
        }

        if (Failed.Contains(path))
        {
            return null;
        }

        if (KnownDamaged(path))
        {
            Failed.Add(path);
            Log.Warning("Texture is damaged and not drawn: " + path);
            return null;
        }

        // Read through the resources' reader, not by the window library from the name: a pipe put
        // in the file's place would hold the frame for good.
        var bytes = ResourceFile.Read(path, out var refusal);
        if (bytes == null)
        {
            Failed.Add(path);
            if (refusal != null)
            {
                NoteDamaged(path);
            }

            Log.Warning(refusal == null ? "Texture not found: " + path : "Texture " + path + " " + refusal + "; not drawn");
            return null;
        }

        // The decoder sizes what it takes from the header and guesses the format from the bytes:
        // only a whole PNG of a size the game decodes reaches it, checked in the bytes it gets.
        if (!PngCheck.IsWhole(bytes))
        {
            Failed.Add(path);
            NoteDamaged(path);
            Log.Warning("Texture is damaged and not drawn: " + path);
            return null;
        }

        NoteWhole(path);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        var opacity = image.Width > 0 && image.Height > 0 ? OpacityOf(image) : null;
        tex = Upload(image, out var mipmapped);
        Raylib.UnloadImage(image);
        if (tex.Id == 0)
        {
            // The file is there: it does not decode.
            Failed.Add(path);
            NoteDamaged(path);
            Log.Warning("Texture could not be loaded: " + path);
            return null;
        }

        if (opacity != null)
        {
            Opacity[tex.Id] = opacity;
        }

        if (!mipmapped)
        {
            Raylib.GenTextureMipmaps(ref tex);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Renderer.TextureChanges++;
        Textures[path] = tex;
        return tex;
    }

    /// <summary>The texture with its smaller levels made here where they can be, else the base level alone.</summary>
    private static unsafe Texture2D Upload(Raylib_cs.Image image, out bool mipmapped)
    {
        mipmapped = false;
        if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Mipmaps == 1 && image.Width > 0 && image.Height > 0
            && TextureMipmaps.Chain(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height) is { } chain)
        {
            fixed (byte* levels = chain)
            {
                var withLevels = image;
                withLevels.Data = levels;
                withLevels.Mipmaps = TextureMipmaps.LevelCount(image.Width, image.Height);
                mipmapped = true;
                return Raylib.LoadTextureFromImage(withLevels);
            }
        }

        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>Where the texture is opaque (null: not known, as for text and render targets).</summary>
    internal static TextureOpacity? OpacityOf(uint id) => Opacity.GetValueOrDefault(id);

    /// <summary>Notes where a texture is opaque (tests compare pictures without a driver).</summary>
    internal static void NoteOpacity(uint id, TextureOpacity? opacity)
    {
        if (opacity == null)
        {
            Opacity.Remove(id);
        }
        else
        {
            Opacity[id] = opacity;
        }
    }

    private static unsafe TextureOpacity OpacityOf(Raylib_cs.Image image)
    {
        switch (image.Format)
        {
            case PixelFormat.UncompressedR8G8B8A8:
                return TextureOpacity.FromRgba(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            case PixelFormat.UncompressedR8G8B8:
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
                return TextureOpacity.Solid(image.Width, image.Height);
            default:
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    return TextureOpacity.FromRgba(new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4), image.Width, image.Height);
                }
                finally
                {
                    Raylib.UnloadImageColors(colors);
                }
        }
    }

    /// <summary>Releases the textures of these sprites (a sprite set that is no longer shown).</summary>
    public static void Release(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
        {
            Release(s);
        }
    }

    public static void Release(Sprite sprite)
    {
        if (Textures.Remove(sprite.TexturePath, out var tex))
        {
            Raylib.UnloadTexture(tex);
            Opacity.Remove(tex.Id);
            Renderer.TextureFreed(tex.Id);
        }

        Failed.Remove(sprite.TexturePath);
    }

    public static void ReleaseAll()
    {
        foreach (var t in Textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        Renderer.TexturesFreed();
        Textures.Clear();
        Opacity.Clear();
        Failed.Clear();
    }
}
