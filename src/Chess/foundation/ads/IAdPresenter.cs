using Chess.Marlowen;

namespace Chess.Foundation.Ads;

/// <summary>Draws the stand-in ads: the banner strip and the full-window overlays. Main thread only.</summary>
public interface IAdPresenter
{
    /// <summary>
    /// Shows a full-window ad with a countdown; <paramref name="closed"/> runs once when it closes,
    /// with true when it was watched to the end.
    /// </summary>
    void ShowFullScreen(AdKind kind, float countdownSeconds, Action<bool> closed);

    void SetBanner(bool visible, BannerPosition position, int heightPixels);
}
