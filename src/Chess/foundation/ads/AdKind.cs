namespace Chess.Foundation.Ads;

/// <summary>The full-window ads of the stand-in service.</summary>
public enum AdKind
{
    Interstitial,
    RewardVideo,
    AppOpen,
}
