namespace AssetGen;

public enum PieceType
{
    King,
    Queen,
    Rook,
    Bishop,
    Knight,
    Pawn,
}

/// <summary>
/// A piece as a turned (lathe) profile: radius against height, in units where the king is 100 tall.
/// The parts that are not round (cross, coronet, battlements, mitre slit, horse head) are drawn by
/// the renderer on top of the profile.
/// </summary>
public sealed class PieceModel
{
    private readonly List<(float H, float R)> _points = [];

    public PieceType Type { get; }

    /// <summary>Heights of the rings where the outline is broken by a collar.</summary>
    public List<float> Bands { get; } = [];

    /// <summary>Top of the turned body.</summary>
    public float BodyTop => _points[^1].H;

    /// <summary>Total height including the drawn parts.</summary>
    public float Height { get; }

    public float BaseRadius => _points[0].R;

    public IReadOnlyList<(float H, float R)> Points => _points;

    private PieceModel(PieceType type, float height)
    {
        Type = type;
        Height = height;
    }

    private PieceModel Seg(float h0, float r0, float h1, float r1, float bulge = 0, bool band = false)
    {
        if (band)
        {
            Bands.Add(h0);
        }
        int n = Math.Max(2, (int)MathF.Ceiling((h1 - h0) / 0.5f));
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            float h = h0 + ((h1 - h0) * t);
            float r = r0 + ((r1 - r0) * t) + (bulge * MathF.Sin(MathF.PI * t));
            _points.Add((h, r));
        }
        return this;
    }

    private PieceModel Ball(float c, float radius, float h0, float h1)
    {
        int n = Math.Max(4, (int)MathF.Ceiling((h1 - h0) / 0.4f));
        for (int i = 0; i <= n; i++)
        {
            float h = h0 + ((h1 - h0) * i / n);
            float d = h - c;
            _points.Add((h, MathF.Sqrt(MathF.Max(0, (radius * radius) - (d * d)))));
        }
        return this;
    }

    /// <summary>Radius of the body at a height (the widest where a ledge sits exactly there).</summary>
    public float RadiusAt(float h)
    {
        if (h < 0 || h > BodyTop)
        {
            return 0;
        }
        for (int i = 1; i < _points.Count; i++)
        {
            var (h0, r0) = _points[i - 1];
            var (h1, r1) = _points[i];
            if (h <= h1 && h >= h0)
            {
                if (h1 - h0 < 1e-4f)
                {
                    return MathF.Max(r0, r1);
                }
                return r0 + ((r1 - r0) * (h - h0) / (h1 - h0));
            }
        }
        return 0;
    }

    // Shared foot of every piece: a plinth with a rounded edge and a ring above it.
    private PieceModel Foot(float r)
    {
        Seg(0, r, 3.5f, r);
        Seg(3.5f, r, 7.5f, r - 4, 1.2f);
        Seg(7.5f, r - 5, 11.5f, r - 5, 1.1f, band: true);
        return this;
    }

    public static PieceModel Create(PieceType type) => type switch
    {
        PieceType.Pawn => new PieceModel(type, 64)
            .Foot(29).Seg(11.5f, 21, 33, 10.5f, -3.2f, band: true)
            .Seg(33, 17.5f, 36, 17.5f, 1, band: true).Seg(36, 15.5f, 38.5f, 10.5f)
            .Ball(50, 12.5f, 38.5f, 62.5f),
        PieceType.Rook => new PieceModel(type, 76)
            .Foot(32).Seg(11.5f, 24, 47, 19.5f, -1.2f, band: true)
            .Seg(47, 24.5f, 50.5f, 24.5f, 0.8f, band: true).Seg(50.5f, 22.5f, 53, 21.5f)
            .Seg(53, 21.5f, 62, 25.5f, -0.6f).Seg(62, 25.5f, 66, 25.5f),
        PieceType.Bishop => new PieceModel(type, 92)
            .Foot(30).Seg(11.5f, 21, 40, 9.5f, -3, band: true)
            .Seg(40, 18.5f, 43.5f, 18.5f, 1, band: true).Seg(43.5f, 16, 46.5f, 10)
            .Seg(46.5f, 10.5f, 59, 17.5f, 2.2f, band: true).Seg(59, 17.5f, 80, 2.5f, 3.8f)
            .Ball(85, 5, 80, 90),
        PieceType.Knight => new PieceModel(type, 92)
            .Foot(32).Seg(11.5f, 24.5f, 16, 23, band: true),
        PieceType.Queen => new PieceModel(type, 97)
            .Foot(33).Seg(11.5f, 23, 52, 11, -4, band: true)
            .Seg(52, 21, 55.5f, 21, 1, band: true).Seg(55.5f, 18.5f, 58.5f, 13)
            .Seg(58.5f, 12.5f, 66, 13.5f, -0.5f).Seg(66, 13.5f, 80, 22, -1.2f),
        PieceType.King => new PieceModel(type, 100)
            .Foot(34).Seg(11.5f, 24, 54, 12, -4.2f, band: true)
            .Seg(54, 22.5f, 57.5f, 22.5f, 1, band: true).Seg(57.5f, 19.5f, 60.5f, 14)
            .Seg(60.5f, 13.5f, 71, 20, -1.2f).Seg(71, 21.5f, 74.5f, 21.5f, 0.6f, band: true)
            .Seg(74.5f, 18, 80.5f, 6, 2.4f),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };
}
