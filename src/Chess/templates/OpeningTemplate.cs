using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The single-player setup: the two side buttons, the level strip and the play button.</summary>
public static class OpeningTemplate
{
    public const string Path = "Prefabs/Dialog/OpeningDialog";

    public static void Register() => Templates.Register(Path, Build);

    private static SceneObject Build()
    {
        OpeningDialog dialog = new();
        SceneObject root = PopupKit.Root("OpeningDialog");
        SceneObject box = PopupKit.Box(root, "Box", new Vector2(1040f, 1000f));
        PopupKit.Header(box, "Choose your side", 980f);

        dialog.white = Side(box, "white", "Side_White", "White", -170f, dialog.OnWhiteBtnClick);
        dialog.colored = Side(box, "colored", "Side_Black", "Black", 170f, dialog.OnColoredBtnClick);
        dialog.sprites = [ViewBuild.UiSprite("Side_Chosen"), ViewBuild.UiSprite("Side_Other")];

        PopupKit.Label(box, "Difficulty", "Difficulty", 46f, ViewBuild.Top, new Vector2(0f, -405f), new Vector2(800f, 64f));
        LevelStripTemplate.Strip strip = LevelStripTemplate.Build(box, ViewBuild.Top, new Vector2(0f, -475f), dialog.OnLevelBtnClick, dialog.OnLeftBtnClick, dialog.OnRightBtnClick);
        dialog.content = strip.Content;
        dialog.sr = strip.View;
        dialog.levels = strip.Levels;

        PopupKit.Action(box, "PlayBtn", "Button_Green", PopupKit.GreenFallback, "Play", ViewBuild.Bottom, new Vector2(0f, 30f), new Vector2(440f, 150f), dialog.OnPlayBtnClick);
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>A side button: its look (chosen or not), the side's pawn and the side's name.</summary>
    private static Image Side(SceneObject box, string name, string piece, string key, float x, Action onClick)
    {
        SceneObject obj = ViewBuild.Rect(box, name, ViewBuild.Top, new Vector2(x, -170f), new Vector2(220f, 220f));
        Image face = ViewBuild.Image(obj, ViewBuild.UiSprite("Side_Other"), Color.White, raycast: true);
        PopupKit.Picture(obj, "Piece", ViewBuild.UiSprite(piece), ViewBuild.Center, new Vector2(0f, 22f), new Vector2(130f, 130f));
        PopupKit.Label(obj, "Label", key, 38f, ViewBuild.Bottom, new Vector2(0f, 8f), new Vector2(210f, 56f), TextAnchor.MiddleCenter, PopupKit.Ink).Bold = true;
        obj.AddComponent<Button>().OnClick.AddListener(onClick);
        return face;
    }
}
