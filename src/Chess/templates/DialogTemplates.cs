using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The promotion chooser and the side-swap offer, registered under the popups' template paths.</summary>
public static class DialogTemplates
{
    public const string Promote = "Prefabs/Dialog/PromoteDialog";
    public const string SwapSide = "Prefabs/Dialog/SwapSideDialog";

    private static readonly Color PanelFallback = new(0.96f, 0.93f, 0.86f, 0.98f);
    private static readonly Color Ink = new(0.27f, 0.17f, 0.1f);

    public static void Register()
    {
        Templates.Register(Promote, BuildPromote);
        Templates.Register(SwapSide, BuildSwapSide);
    }

    private static SceneObject Panel(string name, Vector2 size)
    {
        Sprite? face = ViewBuild.UiSprite("Panel");
        SceneObject obj = ViewBuild.Rect(null, name, ViewBuild.Center, Vector2.Zero, size);
        ViewBuild.Image(obj, face, face != null ? Color.White : PanelFallback, raycast: true);
        return obj;
    }

    private static SceneObject BuildPromote()
    {
        SceneObject obj = Panel("PromoteDialog", new Vector2(960f, PromoteDialog.PanelHeight));
        PromoteDialog dialog = new();
        ViewBuild.Text(obj, "Title", LanguageService.Instance.GetStringByKey("Choose a piece", "Choose a piece"), 56f, Ink, TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -30f), new Vector2(900f, 80f));
        (string Name, ChessType Type)[] choices = [("Queen", ChessType.Queen), ("Rook", ChessType.Rook), ("Bishop", ChessType.Bishop), ("Knight", ChessType.Knight)];
        for (int i = 0; i < choices.Length; i++)
        {
            int type = (int)choices[i].Type;
            Button button = ViewBuild.Button(obj, choices[i].Name + "Btn", "Tile_Frame", new Color(0.93f, 0.86f, 0.72f), null, null,
                ViewBuild.Center, new Vector2(-342f + (228f * i), -50f), new Vector2(216f, PromoteDialog.TileHeight), () => dialog.OnChessBtnClick(type));

            // The show hook sets the piece's sprite, size, place and scale: it hangs from the
            // tile's top edge, so the scale grows it downwards into the tile.
            SceneObject pieceObj = ViewBuild.Rect(button.Owner, "Piece", ViewBuild.Top, new Vector2(0f, -50f), new Vector2(128f, 128f), ViewBuild.Top);
            Image piece = ViewBuild.Image(pieceObj, null, Color.White);
            piece.PreserveAspect = true;
            switch (choices[i].Type)
            {
                case ChessType.Queen:
                    (dialog.queen, dialog.queenRt) = (piece, RectTransform.Of(pieceObj));
                    break;
                case ChessType.Rook:
                    (dialog.rook, dialog.rookRt) = (piece, RectTransform.Of(pieceObj));
                    break;
                case ChessType.Bishop:
                    (dialog.bishop, dialog.bishopRt) = (piece, RectTransform.Of(pieceObj));
                    break;
                default:
                    (dialog.knight, dialog.knightRt) = (piece, RectTransform.Of(pieceObj));
                    break;
            }
        }

        obj.AddComponent(dialog);
        return obj;
    }

    private static SceneObject BuildSwapSide()
    {
        SceneObject obj = Panel("SwapSideDialog", new Vector2(920f, 720f));
        SwapSideDialog dialog = new();
        ViewBuild.Text(obj, "Title", LanguageService.Instance.GetStringByKey("Swap sides?", "Swap sides?"), 56f, Ink, TextAnchor.MiddleCenter, ViewBuild.Top, new Vector2(0f, -40f), new Vector2(860f, 90f));
        ViewBuild.Text(obj, "Content", LanguageService.Instance.GetStringByKey("Your king is under attack. Watch a video to swap sides with the computer.", ""), 40f, Ink, TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(0f, 110f), new Vector2(800f, 200f));

        Sprite? off = ViewBuild.UiSprite("Toggle_Off");
        SceneObject toggleObj = ViewBuild.Rect(obj, "DontAsk", ViewBuild.Center, new Vector2(-300f, -50f), new Vector2(70f, 70f));
        ViewBuild.Image(toggleObj, off, off != null ? Color.White : new Color(0.9f, 0.9f, 0.9f), raycast: true);
        Sprite? on = ViewBuild.UiSprite("Tick");
        SceneObject tick = ViewBuild.Rect(toggleObj, "Check", ViewBuild.Center, Vector2.Zero, new Vector2(60f, 60f));
        ViewBuild.Image(tick, on, on != null ? Color.White : new Color(0.2f, 0.7f, 0.3f));
        Toggle toggle = toggleObj.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(v => tick.SetActive(v));
        tick.SetActive(false);
        dialog.dontAsk = toggle;
        ViewBuild.Text(obj, "DontAskLabel", LanguageService.Instance.GetStringByKey("Don't ask again", "Don't ask again"), 38f, Ink, TextAnchor.MiddleLeft, ViewBuild.Center, new Vector2(60f, -50f), new Vector2(600f, 70f));

        ViewBuild.Button(obj, "YesBtn", "Button_Green", new Color(0.2f, 0.6f, 0.3f), "Icon_Video", LanguageService.Instance.GetStringByKey("Swap", "Swap"), ViewBuild.Bottom, new Vector2(-210f, 50f), new Vector2(360f, 150f), dialog.OnYesBtnClick);
        ViewBuild.Button(obj, "NoBtn", "Button_Grey", new Color(0.45f, 0.45f, 0.45f), null, LanguageService.Instance.GetStringByKey("No", "No"), ViewBuild.Bottom, new Vector2(210f, 50f), new Vector2(360f, 150f), dialog.OnNoBtnClick);
        obj.AddComponent(dialog);
        return obj;
    }
}
