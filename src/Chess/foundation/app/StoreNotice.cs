using Platform;

namespace Chess;

/// <summary>
/// Tells the player by a tip that progress is not being kept: the store's writes fail (a read-only
/// folder, a full disk), or the data folder could not be used and a temporary one serves this run
/// only. The notice waits for the first frame a toast listens, so one raised on the start-up
/// screen shows on the first screen with a toast.
/// </summary>
public static class StoreNotice
{
    public const string CannotSaveKey = "Progress cannot be saved in {0}";
    public const string TemporaryKey = "{0} cannot be used; progress is kept in {1} for this run only";

    private static readonly object Gate = new();
    private static (string Key, string[] Args)? pending;
    private static bool subscribed;

    /// <summary>Starts a run's notices (the app's frame pump calls it when it is made).</summary>
    internal static void Start()
    {
        string folder = DataFolder.Path;
        lock (Gate)
        {
            if (!subscribed)
            {
                Store.WriteFailed += OnWriteFailed;
                subscribed = true;
            }

            pending = DataFolder.Unusable is { } unusable ? (TemporaryKey, [unusable, folder]) : null;
        }
    }

    /// <summary>Shows the waiting notice once a toast listens (called every frame by the app's pump).</summary>
    internal static void ShowPending()
    {
        (string Key, string[] Args) notice;
        lock (Gate)
        {
            if (pending is not { } waiting || ShareEvent.OnGameTip == null)
            {
                return;
            }

            notice = waiting;
            pending = null;
        }

        ShareEvent.GameTip(LanguageService.Instance.GetStringByKey(notice.Key, notice.Key, notice.Args));
    }

    // May come on any thread that flushes the store: only noted here.
    private static void OnWriteFailed(string file, string reason)
    {
        lock (Gate)
        {
            pending = (CannotSaveKey, [Path.GetDirectoryName(file) ?? file]);
        }
    }
}
