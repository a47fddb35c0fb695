namespace Platform.Tweening;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopMode
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
}
