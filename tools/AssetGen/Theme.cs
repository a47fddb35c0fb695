/*
 * Holds the colour tables that the asset generator draws with: twelve board themes and four sets
 * of piece colours, built once as static arrays of immutable records. Colours are written as plain
 * RGB hex and made opaque by a small helper in each record. A theme's last number runs from 0 to
 * 3, the same range as the positions in PiecePalette.All. Code can pick entries by position, as
 * the title emblem does with the fourth piece palette, so the order of the rows matters as much as
 * their values.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>One board theme: squares, frame, background and tray that are made to go together.</summary>
public sealed record Theme(
    int Id,
    string Name,
    SKColor Light,
    SKColor Dark,
    SKColor Frame,
    SKColor FrameEdge,
    SKColor BackTop,
    SKColor BackBottom,
    SKColor Motif,
    SKColor Tray,
    SKColor TrayEdge,
    int Palette)
{
    /// <summary>
    /// Sets the alpha byte to FF by OR, so C(0xF0D9B5) becomes 0xFFF0D9B5. Without it the six-digit
    /// value would have alpha 0 and the colour would be fully transparent. A translucent colour has
    /// to be made afterwards with WithAlpha.
    /// </summary>
    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    // The lesson star colours each theme's squares carry (dark red on the warm themes, gold on the
    // dark ones) were the starting point for the palettes.
    public static readonly Theme[] All =
    [
        new(0, "Walnut", C(0xF0D9B5), C(0xB58863), C(0x6E4527), C(0x3F2514), C(0x8A5A36), C(0x3B2416), C(0xD9A86C), C(0x5A3820), C(0x2E1B0E), 1),
        new(1, "Tournament", C(0xEEEED2), C(0x769656), C(0x3E5530), C(0x1F2E18), C(0x5E7D4A), C(0x1F3020), C(0xBFD89E), C(0x2F4426), C(0x18241A), 0),
        new(2, "Slate", C(0xE6E2D8), C(0x8B8F98), C(0x3C3F46), C(0x1E2024), C(0x6B6F78), C(0x24262B), C(0xE8E0D0), C(0x33363C), C(0x17181B), 0),
        new(3, "Rosewood", C(0xF4DDCD), C(0xB9665A), C(0x6A2A22), C(0x3A1410), C(0xA4584C), C(0x3E1A16), C(0xF5C3B0), C(0x5C2620), C(0x2C100C), 1),
        new(4, "Ocean", C(0xDDE9F2), C(0x5D8AB4), C(0x24415E), C(0x0F2136), C(0x4C79A8), C(0x13263E), C(0xB8D6F0), C(0x1F3A57), C(0x0C1A2A), 2),
        new(5, "Amethyst", C(0xEDE5F5), C(0x8D70B3), C(0x47336A), C(0x241838), C(0x7D5FA8), C(0x2A1C40), C(0xD9C6F2), C(0x3E2C5E), C(0x1C122C), 2),
        new(6, "Midnight Gold", C(0x7C8494), C(0x3E4452), C(0x1C1F26), C(0xC9A24E), C(0x2D3340), C(0x0E1015), C(0xE3C27A), C(0x1A1D24), C(0xB08A3C), 3),
        new(7, "Autumn", C(0xF6E4B8), C(0xC27A3E), C(0x7A3A1A), C(0x44200C), C(0xC06A34), C(0x4A2410), C(0xFFD38A), C(0x6A3216), C(0x361808), 1),
        new(8, "Espresso", C(0xC09A72), C(0x7A5538), C(0x2E1E14), C(0xD8B486), C(0x4A3222), C(0x160E09), C(0xE8C89A), C(0x2A1B12), C(0xC49C6C), 3),
        new(9, "Sandstone", C(0xEDE0C4), C(0x8E9A7A), C(0x4C5A44), C(0x262E20), C(0x7E8E6A), C(0x2C3424), C(0xF0D8A8), C(0x3E4A36), C(0x1E241A), 0),
        new(10, "Cherry Blossom", C(0xFBE6E8), C(0xD98A96), C(0x8A3440), C(0x4E1620), C(0xE3A0AA), C(0x7A3442), C(0xFFFFFF), C(0x8A3A48), C(0x4A1822), 2),
        new(11, "Glacier", C(0xE2F1F0), C(0x55A09A), C(0x245A56), C(0x0E302D), C(0x4A9891), C(0x11363A), C(0xC8F0EC), C(0x1F4D4A), C(0x0B2624), 2),
    ];
}

/// <summary>Piece colours: fill, shade, highlight, outline and detail lines of each side.</summary>
public sealed record PiecePalette(
    string Name,
    SKColor WFill, SKColor WShade, SKColor WLight, SKColor WLine, SKColor WDetail,
    SKColor BFill, SKColor BShade, SKColor BLight, SKColor BLine, SKColor BDetail)
{
    /// <summary>
    /// Same opaque conversion as in Theme; it is private there, so this record needs its own.
    /// </summary>
    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    /// <summary>
    /// Add new palettes at the end: TitleArt takes All[3], now "Gilded", and inserting a row before
    /// it would recolour the emblem without any compile error. Each row gives five colours for the
    /// W side, then five for the B side, in the same order.
    /// </summary>
    public static readonly PiecePalette[] All =
    [
        new("Classic", C(0xFAF7EF), C(0xCFC8B8), C(0xFFFFFF), C(0x232323), C(0x3A3A3A),
                       C(0x3C3C3E), C(0x1E1E20), C(0x6C6C72), C(0x0E0E0F), C(0xD6D6D6)),
        new("Boxwood", C(0xF6E3BE), C(0xCFAF7E), C(0xFFF6E2), C(0x3A2414), C(0x5A3A22),
                       C(0x5C3520), C(0x38200F), C(0x8E5A36), C(0x1E1008), C(0xE8C9A0)),
        new("Porcelain", C(0xF4F7FB), C(0xC3CEDC), C(0xFFFFFF), C(0x1E2A3A), C(0x34445A),
                         C(0x2A3446), C(0x161C28), C(0x56637C), C(0x0A0E16), C(0xC8D4E6)),
        new("Gilded", C(0xFBF1D8), C(0xD8C08A), C(0xFFFBEE), C(0x5A4418), C(0x7A5E24),
                      C(0x262426), C(0x121112), C(0x4E4A46), C(0xC9A24E), C(0xE0BE6E)),
    ];
}
