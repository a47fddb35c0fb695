using Chess.Foundation.Localization;
using Chess.Game.PlayScene;
using Chess.Screens;
using Platform.Inputs;
using Platform.Saves;
using Platform.Storage;

namespace Chess.Foundation.App;

/// <summary>
/// Tells the player by a tip that progress is not being kept or was damaged: the store's writes
/// fail (a read-only folder, a full disk, whatever a write throws) or cannot replace the store's
/// file (kept beside it until it can), the data folder could not be used and a temporary one
/// serves this run only, or a store file was set aside as damaged (a file that does not read, or
/// a link, pipe or folder in its place). The notices wait for the first frame a toast listens, so
/// one raised on the start-up screen shows on the first screen with a toast; several waiting show
/// in one tip. A long path is named by its start and its length (the log has it whole).
/// </summary>
public static class StoreNotice
{
    public const string CannotSaveKey = "Progress cannot be saved in {0}";
    public const string TemporaryKey = "{0} cannot be used; progress is kept in {1} for this run only";
    public const string DamagedKey = InstallCheck.NoticeKey;

    private static readonly object Gate = new();
    private static readonly List<(string Key, string[] Args)> pending = [];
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
                Store.FileSetAside += OnFileSetAside;
                subscribed = true;
            }

            pending.Clear();
            if (DataFolder.Unusable is { } unusable)
            {
                pending.Add((TemporaryKey, [PathText.Shown(unusable), PathText.Shown(folder)]));
            }
        }

        // Files set aside as the store opened, before anyone listened.
        foreach (string file in Store.SetAsideFiles)
        {
            OnFileSetAside(file);
        }
    }

    /// <summary>Shows the waiting notices once a toast listens (called every frame by the app's pump).</summary>
    internal static void ShowPending()
    {
        List<(string Key, string[] Args)> notices;
        lock (Gate)
        {
            if (pending.Count == 0 || ShareEvent.OnGameTip == null)
            {
                return;
            }

            notices = [.. pending];
            pending.Clear();
        }

        List<string> lines = [];
        foreach ((string key, string[] args) in notices)
        {
            string line = LanguageService.Instance.GetStringByKey(key, key, args);
            if (!lines.Contains(line))
            {
                lines.Add(line);
            }
        }

        ShareEvent.GameTip(string.Join("\n", lines));
    }

    // May come on any thread that flushes the store: only noted here.
    private static void OnWriteFailed(string file, string reason) =>
        Add((CannotSaveKey, [PathText.Shown(Path.GetDirectoryName(file) ?? file)]));

    private static void OnFileSetAside(string file) => Add((DamagedKey, [PathText.Shown(file)]));

    private static void Add((string Key, string[] Args) notice)
    {
        lock (Gate)
        {
            // One notice of a kind waits at a time: the newest one.
            pending.RemoveAll(p => p.Key == notice.Key && (p.Key != DamagedKey || p.Args[0] == notice.Args[0]));
            pending.Add(notice);
        }
    }
}
