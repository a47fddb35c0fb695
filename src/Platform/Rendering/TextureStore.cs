using Raylib_cs;

namespace Platform;

/// <summary>
/// GPU textures of sprite files, uploaded on first draw and kept until released (by sprite, by
/// set, or all at once when the window closes).
/// </summary>
public static class TextureStore
{
    private static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Failed = new(StringComparer.Ordinal);

    public static int Count => Textures.Count;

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

        if (!File.Exists(path))
        {
            Failed.Add(path);
            Log.Warning("Texture not found: " + path);
            return null;
        }

        tex = Raylib.LoadTexture(path);
        if (tex.Id == 0)
        {
            Failed.Add(path);
            Log.Warning("Texture could not be loaded: " + path);
            return null;
        }

        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Renderer.TextureChanges++;
        Textures[path] = tex;
        return tex;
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
        Failed.Clear();
    }
}
