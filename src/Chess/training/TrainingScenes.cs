using Platform;

namespace Chess;

/// <summary>Scene names the training modes leave for, and a load that tolerates a scene not built yet.</summary>
public static class TrainingScenes
{
    public const string Home = "Home";
    public const string Single = "Single";

    /// <summary>Loads the scene at once; a scene that is not registered is logged and nothing happens.</summary>
    public static bool Load(string scene)
    {
        if (!Scenes.Has(scene))
        {
            Log.Info("No scene " + scene + " to go to");
            return false;
        }

        SceneManager.LoadScene(scene);
        return true;
    }
}
