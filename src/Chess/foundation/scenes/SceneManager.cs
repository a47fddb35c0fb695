using Chess.Foundation.Analytics;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.SceneLoading;

namespace Chess.Foundation.Scenes;

/// <summary>Scene switching and the mode entries that start a kind of play.</summary>
public class SceneManager : MonoSingleton<SceneManager>
{
    /// <summary>The current scene controller: the one created last. Never cleared.</summary>
    public static SceneCtrl? sc;

    /// <summary>The held load, shown when JumpAsync releases it.</summary>
    public static SceneLoad? ao;

    /// <summary>Loads a scene at once (applied at the end of the frame).</summary>
    public static void LoadScene(string sceneName) => Platform.SceneLoading.Scenes.Load(sceneName);

    /// <summary>Starts loading a scene with its activation held back until JumpAsync.</summary>
    public static void LoadSceneAsync(string sceneName) => ao = Platform.SceneLoading.Scenes.LoadHeld(sceneName);

    /// <summary>Releases the held load; without one it does nothing.</summary>
    public static void JumpAsync() => ao?.Release();

    public void OnESCBtnClick() => sc?.OnESCBtnClick();

    public void OnSingleBtnClick() => Enter(Mode.SingleNew, AnalyticsManager.PlaySingle, "Single");

    public void OnSingleArchiveClick() => Enter(Mode.SingleArchive, AnalyticsManager.PlaySingle, "Single");

    public void OnDoubleBtnClick() => Enter(Mode.DoubleNew, AnalyticsManager.PlayMultiple, "Double");

    public void OnDoubleArchiveClick() => Enter(Mode.DoubleArchive, AnalyticsManager.PlayMultiple, "Double");

    public void OnEndingBtnClick() => Enter(Mode.Ending, AnalyticsManager.PlayPuzzle, "Level");

    public void OnTeachBtnClick() => Enter(Mode.Teach, null, "Learn");

    private static void Enter(Mode mode, Action? report, string scene)
    {
        ShareClass.mode = mode;
        report?.Invoke();
        LoadScene(scene);
    }
}
