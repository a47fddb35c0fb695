/*
 * An ad that can be shown once: Show queues the opened, impression and paid notices, presents the
 * ad, and queues the closed notice when the presentation ends. A further Show queues only the
 * failed notice.
 */
namespace Chess.Foundation.Ads;

/// <summary>An app-open ad of the stand-in service; its notices arrive on the worker thread.</summary>
public sealed class StandInAppOpenAd
{
    private readonly StandInAdService _service;
    private bool _shown;

    internal StandInAppOpenAd(StandInAdService service, string adUnitId)
    {
        _service = service;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<string>? OnAdFullScreenContentFailed;

    public event Action? OnAdImpressionRecorded;

    public event Action<string, long>? OnAdPaid;

    /// <summary>Shows the ad over the window. Main thread.</summary>
    public void Show()
    {
        if (_shown)
        {
            _service.Notify(() => OnAdFullScreenContentFailed?.Invoke("The ad was already shown"));
            return;
        }

        _shown = true;
        // Queued before Present because without a presenter the ad closes inside that call; the
        // worker keeps the queueing order, so opened still comes before closed.
        _service.Notify(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke("USD", 0);
        });
        _service.Present(AdKind.AppOpen, 0f, _ => _service.Notify(() => OnAdFullScreenContentClosed?.Invoke()));
    }
}
