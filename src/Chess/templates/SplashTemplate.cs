using System.Numerics;
using Chess.Game.PlayScene;
using Chess.Screens;
using Platform.Runtime;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The start-up scene: the portrait and the landscape layout (background and title emblem) on one
/// canvas. The canvas is fitted by the start-up itself once the saved view is known.
/// </summary>
public static class SplashTemplate
{
    public const string Scene = "Splash";

    public static void Register() => Scenes.Register(Scene, Build);

    public static void Build()
    {
        using (World.Build())
        {
            Splash splash = new SceneObject("Splash").AddComponent<Splash>();
            SceneObject canvas = Ui.Canvas(null, "SplashCanvas", reference: CanvasMatch.PortraitReference, match: 0f, sortOrder: 0);
            splash.rect = RectTransform.Of(canvas);
            splash.vertical2D = Layout(canvas, "Vertical2D", splash, new Vector2(0f, 140f), 880f);
            splash.horizontal3D = Layout(canvas, "Horizontal3D", splash, new Vector2(0f, 40f), 1000f);
            splash.vertical2D.SetActive(false);
            splash.horizontal3D.SetActive(false);
        }
    }

    private static SceneObject Layout(SceneObject canvas, string name, Splash splash, Vector2 titlePos, float titleWidth)
    {
        SceneObject root = Ui.Full(canvas, name);
        splash.bgs.Add(Ui.Image(Ui.Full(root, "Background"), null, Color.White));
        HomeTemplate.Title(root, Ui.Center, titlePos, titleWidth);
        return root;
    }
}
