using Platform;

namespace Chess;

/// <summary>
/// A temporary way into a game until the start-up and home screens exist: it does the start-up
/// work a game needs (engine, settings, ads, frame loop) and loads the scene "Single", or
/// "Double" when the arguments hold "double", or the lesson menu for "lessons" (whose Home
/// button then leads back to it).
/// </summary>
public static class GameStart
{
    public static void Register() => Registration.RegisterAll();

    public static void Start(IReadOnlyList<string> args)
    {
        Register();
        _ = ApplicationManager.Instance;
        GameData.Instance.Init();

        // The board follows the window's shape (tall: the flat board, wide: the 3D one) without
        // touching the saved view setting.
        _ = ScreenManager.Instance;
        ScreenManager.view = Screen.IsPortrait;
        AI.Instance.Init();
        // The services with the ad overlays and the ad cover, then the ads themselves.
        FoundationApp.Start();
        if (args.Contains("lessons"))
        {
            if (!Scenes.Has(Learn.HomeScene))
            {
                Scenes.Register(Learn.HomeScene, LearnSceneTemplate.Build);
            }

            SceneManager.Instance!.OnTeachBtnClick();
            return;
        }

        bool two = args.Contains("double");
        ShareClass.mode = two ? Mode.DoubleNew : Mode.SingleNew;
        Scenes.Load(two ? GameSceneTemplate.Double : GameSceneTemplate.Single);
    }
}
