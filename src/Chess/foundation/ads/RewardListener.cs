namespace Chess.Marlowen;

/// <summary>The rewarded-video notices; raised on the ad service's thread.</summary>
public sealed class RewardListener
{
    /// <summary>A rewarded video finished loading.</summary>
    public event EventHandler<EventArgs>? OnSuccess;

    public event EventHandler<EventArgs>? OnShow;

    public event EventHandler<EventArgs>? OnFinishWithReward;

    internal void RaiseSuccess(object sender) => OnSuccess?.Invoke(sender, EventArgs.Empty);

    internal void RaiseShow(object sender) => OnShow?.Invoke(sender, EventArgs.Empty);

    internal void RaiseFinishWithReward(object sender) => OnFinishWithReward?.Invoke(sender, EventArgs.Empty);
}
