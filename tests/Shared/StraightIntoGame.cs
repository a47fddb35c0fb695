using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Templates;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Testing;

/// <summary>The start of a scripted run that goes straight into a game, for the headless flows and the window tests alike.</summary>
internal static class StraightIntoGame
{
    /// <summary>
    /// The game scene built through the registration, with the services the start-up would have
    /// started; the view follows the screen's shape, so the scripts can turn it.
    /// </summary>
    public static void Start(bool two)
    {
        Registration.RegisterAll();
        FoundationApp.StartServices();
        GameData.Instance.Init();
        GameData.View = ScreenDir.Auto;
        ScreenManager.view = Screen.IsPortrait;
        ScreenManager.Instance.RefreshScreenOrientation();
        _ = AssetManager.Instance;
        AI.Instance.Init();
        AdManager.Instance?.Init();
        ShareClass.mode = two ? Mode.DoubleNew : Mode.SingleNew;
        Scenes.Load(two ? GameSceneTemplate.Double : GameSceneTemplate.Single);
    }
}
