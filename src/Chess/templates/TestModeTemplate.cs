using System.Numerics;
using Chess.Screens;
using Platform.Configuration;
using Platform.Runtime;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The developer's test panel, put into every scene that loads while the developer setting is on
/// (the "developer" setting or the --developer switch): a band at the top of its own canvas above
/// the popups, hidden until F12.
/// </summary>
public static class TestModeTemplate
{
    public const string Path = "Prefabs/TestMode";

    /// <summary>Above the popups and the game's toast, below the full-window ads.</summary>
    public const int SortOrder = 900;

    private static readonly Color Plate = new(0.08f, 0.09f, 0.12f, 0.92f);
    private static readonly Color FieldFace = new(0.97f, 0.97f, 0.95f, 1f);
    private static readonly Color FieldInk = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Color Hint = new(0.45f, 0.45f, 0.5f, 1f);
    private static readonly Color Ink = new(0.95f, 0.93f, 0.86f, 1f);
    private static readonly Color ButtonFace = new(0.85f, 0.55f, 0.15f, 1f);

    public static void Register()
    {
        BuilderRegistry.Register(Path, Build);

        // A second registration in one run must not put two panels into a scene.
        Scenes.Loaded -= OnSceneLoaded;
        Scenes.Loaded += OnSceneLoaded;
    }

    public static SceneObject Build()
    {
        SceneObject canvas = Ui.Canvas(null, "TestMode", reference: new Vector2(1080f, 1920f), match: 0.5f, sortOrder: SortOrder);
        TestMode mode = canvas.AddComponent<TestMode>();

        var panel = new SceneObject("Panel", canvas);
        RectTransform band = RectTransform.Of(panel);
        Place(band, portrait: true);
        mode.placePanel = tall => Place(band, tall);
        Ui.Image(panel, null, Plate, raycast: true);

        mode.input = TextField(panel, "Fen", "FEN", -30f, 150f);
        GameUi.Button(
            panel,
            "SubmitBtn",
            face: "Button_Orange",
            fallback: ButtonFace,
            icon: null,
            label: "Load",
            anchor: Ui.TopRight,
            pos: new Vector2(-30f, -30f),
            size: new Vector2(200f, 150f),
            onClick: mode.OnSubmitBtnClick);
        mode.homeInput = TextField(panel, "Command", "ending N · mode N · hint N · undo N · pieces N", -200f, 100f);
        GameUi.Button(
            panel,
            "HomeTestBtn",
            face: "Button_Orange",
            fallback: ButtonFace,
            icon: null,
            label: "Run",
            anchor: Ui.TopRight,
            pos: new Vector2(-30f, -200f),
            size: new Vector2(200f, 100f),
            onClick: mode.OnHomeTestBtnClick);

        // Whatever the line, it stays in its box on the panel: smaller, on whole words.
        Text status = GameUi.Text(
            panel,
            "Status",
            value: "F12",
            fontSize: 30f,
            color: Ink,
            align: TextAnchor.MiddleLeft,
            anchor: Ui.TopLeft,
            pos: Vector2.Zero,
            size: Vector2.Zero);
        status.MinFontSize = StatusFloor;
        RectTransform statusRect = RectTransform.Of(status.Owner);
        statusRect.AnchorMax = new Vector2(1f, 1f);
        statusRect.OffsetMin = new Vector2(30f, -460f);
        statusRect.OffsetMax = new Vector2(-30f, -320f);
        mode.status = status;
        mode.panel = panel;
        panel.SetActive(false);
        return canvas;
    }

    /// <summary>The status line's readable floor: 12 pixels in the game's own 540 × 960 window.</summary>
    public const float StatusFloor = 24f;

    /// <summary>The share of a wide window's width the panel takes, from its left edge.</summary>
    public const float WideShare = 0.46f;

    /// <summary>
    /// Tall, a band across the top (over the home screen's title picture); wide, the top of the
    /// left part only, over the title picture, clear of the home screen's mode buttons.
    /// </summary>
    public static void Place(RectTransform band, bool portrait)
    {
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(portrait ? 1f : WideShare, 1f);
        band.Pivot = new Vector2(0f, 1f);
        band.AnchoredPosition = Vector2.Zero;
        band.SizeOffset = new Vector2(0f, 480f);
    }

    private static void OnSceneLoaded(string scene)
    {
        if (Settings.Developer && BuilderRegistry.Has(Path))
        {
            BuilderRegistry.Instantiate(Path);
        }
    }

    // A text field stretched from the left edge to the button beside it; long text wraps and is clipped.
    private static InputField TextField(SceneObject panel, string name, string placeholder, float top, float height)
    {
        var obj = new SceneObject(name, panel);
        RectTransform rect = RectTransform.Of(obj);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.OffsetMin = new Vector2(30f, top - height);
        rect.OffsetMax = new Vector2(-250f, top);
        Ui.Image(obj, null, FieldFace, raycast: true);
        obj.AddComponent<ClipMask>();
        InputField field = obj.AddComponent<InputField>();

        // What is typed keeps its size, wrapping; what runs past the field is clipped.
        Text text = GameUi.Text(obj, "Text", value: "", fontSize: 30f, color: FieldInk, align: TextAnchor.MiddleLeft, anchor: Ui.Center, pos: Vector2.Zero, size: Vector2.Zero);
        RectTransform.Of(text.Owner).Stretch(16f, 6f, 16f, 6f);
        text.BestFit = false;
        field.TextComponent = text;

        // The placeholder keeps to one line, as small as that needs down to the readable floor.
        Text hint = GameUi.Text(obj, "Placeholder", value: placeholder, fontSize: 30f, color: Hint, align: TextAnchor.MiddleLeft, anchor: Ui.Center, pos: Vector2.Zero, size: Vector2.Zero);
        RectTransform.Of(hint.Owner).Stretch(16f, 6f, 16f, 6f);
        hint.Wrap = false;
        field.Placeholder = hint;
        return field;
    }
}
