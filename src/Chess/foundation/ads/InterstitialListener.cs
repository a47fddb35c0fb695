namespace Chess.Marlowen;

/// <summary>The interstitial notices; raised on the ad service's thread.</summary>
public sealed class InterstitialListener
{
    public event EventHandler<EventArgs>? OnShow;

    public event EventHandler<EventArgs>? OnDismiss;

    internal void RaiseShow(object sender) => OnShow?.Invoke(sender, EventArgs.Empty);

    internal void RaiseDismiss(object sender) => OnDismiss?.Invoke(sender, EventArgs.Empty);
}
