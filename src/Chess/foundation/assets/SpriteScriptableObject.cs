using Platform.Assets;
using Platform.Logging;

namespace Chess.Foundation.Assets;

/// <summary>A sprite set: a list of sprites made at build time, indexed by name after Init.</summary>
public class SpriteScriptableObject
{
    public readonly List<Sprite> list = [];
    public readonly Dictionary<string, Sprite> dic = new(StringComparer.Ordinal);

    public SpriteScriptableObject()
    {
    }

    public SpriteScriptableObject(IEnumerable<Sprite> sprites)
    {
        list.AddRange(sprites);
    }

    public Sprite? Wking => GetSprite("WKing");

    public Sprite? WQueen => GetSprite("WQueen");

    public Sprite? WRook => GetSprite("WRook");

    public Sprite? WBishop => GetSprite("WBishop");

    public Sprite? WKnight => GetSprite("WKnight");

    public Sprite? WPawn => GetSprite("WPawn");

    public Sprite? Bking => GetSprite("BKing");

    public Sprite? BQueen => GetSprite("BQueen");

    public Sprite? BRook => GetSprite("BRook");

    public Sprite? BBishop => GetSprite("BBishop");

    public Sprite? BKnight => GetSprite("BKnight");

    public Sprite? BPawn => GetSprite("BPawn");

    public Sprite? Cemetery => GetSprite("Cemetery");

    public Sprite? Background => GetSprite("Background");

    public Sprite? ChessBoard => GetSprite("ChessBoard");

    /// <summary>The set at a resource path, indexed; an empty set when the path holds none.</summary>
    public static SpriteScriptableObject Load(string path)
    {
        IReadOnlyList<Sprite>? sprites = Resources.LoadSpriteList(path);
        if (sprites == null)
        {
            Log.Warning("Sprite set not found: " + path);
        }

        var set = new SpriteScriptableObject(sprites ?? []);
        set.Init();
        return set;
    }

    public void Init()
    {
        dic.Clear();
        foreach (Sprite sprite in list)
        {
            dic[sprite.Name] = sprite;
        }
    }

    public Sprite? GetSprite(string key) => dic.GetValueOrDefault(key);

    /// <summary>
    /// One sprite per image of this set that none of the kept sets uses: what can leave the GPU when
    /// this set is dropped (sprites of list files share an image, keyed by its path).
    /// </summary>
    public List<Sprite> ImagesNotIn(params SpriteScriptableObject?[] kept)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (SpriteScriptableObject? set in kept)
        {
            if (set != null)
            {
                foreach (Sprite s in set.list)
                {
                    used.Add(s.TexturePath);
                }
            }
        }

        List<Sprite> unused = [];
        foreach (Sprite s in list)
        {
            if (used.Add(s.TexturePath))
            {
                unused.Add(s);
            }
        }

        return unused;
    }
}
