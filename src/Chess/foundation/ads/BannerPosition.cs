/*
 * Gives the banner's edge; numbering starts at 1, so default(BannerPosition) names neither.
 */
namespace Chess.Marlowen;

public enum BannerPosition
{
    Top = 1,
    Bottom = 2,
}
