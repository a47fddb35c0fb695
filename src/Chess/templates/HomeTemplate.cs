using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Rewards;
using Chess.Screens;
using Platform.Assets;
using Platform.Runtime;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The scene "Home": one fitted canvas holding the portrait and the landscape layout (each with
/// the background, the title emblem and its button group: the play modes in a column, the other
/// entries in a bar), the toast and the popup layer.
/// </summary>
public static class HomeTemplate
{
    public const string Scene = "Home";

    private const float RowSpacing = 32f;
    private const float PanelWidth = 880f;

    private static readonly Color Ink = Color.White;
    private static readonly Color BarFallback = new(0.06f, 0.07f, 0.1f, 0.72f);
    private static readonly Color RoundFace = new(0.14f, 0.16f, 0.22f, 0.96f);

    public static void Register() => Scenes.Register(Scene, Build);

    public static void Build()
    {
        using (World.Build())
        {
            Home home = new SceneObject("Home").AddComponent<Home>();
            SceneObject canvas = GameSceneTemplate.Fitted(Ui.Canvas(
                null,
                "HomeCanvas",
                reference: CanvasMatch.PortraitReference,
                match: 0f,
                sortOrder: 0));
            home.rect = RectTransform.Of(canvas);
            home.vertical2D = Layout(canvas, home, portrait: true);
            home.horizontal3D = Layout(canvas, home, portrait: false);
            home.vertical2D.SetActive(false);
            home.horizontal3D.SetActive(false);

            // The home screen's popups (settings, rewards, shop) and the store raise tips too.
            SceneObject overlay = GameSceneTemplate.Fitted(Ui.Canvas(null, "Overlay", reference: CanvasMatch.PortraitReference, match: 0.5f, sortOrder: 150));
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    private static SceneObject Layout(SceneObject canvas, Home home, bool portrait)
    {
        SceneObject root = Ui.Full(canvas, portrait ? "Vertical2D" : "Horizontal3D");
        home.bgs.Add(Ui.Image(Ui.Full(root, "Background"), null, Color.White));
        if (portrait)
        {
            Title(root, Ui.Top, new Vector2(0f, -120f), 800f);
        }
        else
        {
            Title(root, Ui.Center, new Vector2(-470f, 140f), 820f);
        }

        SceneObject buttons = Ui.Full(root, portrait ? "btnRoot2D" : "btnRoot3D");
        if (portrait)
        {
            home.btnRoot2D = buttons;
        }
        else
        {
            home.btnRoot3D = buttons;
        }

        // Three rows: the two play modes, then one of the two alternative groups.
        float rowHeight = portrait ? 170f : 150f;
        Vector2 panelPos = portrait ? new Vector2(0f, -36f) : new Vector2(450f, 140f);
        float panelHeight = (3 * rowHeight) + (2 * RowSpacing);
        SceneObject panel = Ui.Rect(buttons, "ModePanel", anchor: Ui.Center, pos: panelPos, size: new Vector2(PanelWidth, panelHeight));
        ColumnLayout column = panel.AddComponent<ColumnLayout>();
        column.Spacing = RowSpacing;
        column.ControlChildWidth = true;
        column.ChildAlignment = TextAnchor.MiddleCenter;

        // The Continue buttons share their row with the mode and show only while a game is saved;
        // alone, the mode button takes the whole row.
        SceneObject single = Row(panel, "SingleRow", rowHeight);
        ModeButton(
            single,
            "SingleBtn",
            face: "Button_Green",
            icon: "Icon_Play",
            caption: LanguageService.Instance.GetStringByKey("Single Player", "Single Player"),
            width: 560f,
            height: rowHeight,
            onClick: home.OnSingleBtnClick,
            sound: UIAFX.play_click);
        Continue(single, "SingleArchiveBtn", rowHeight, singleGame: true, home.OnSingleArchiveClick);
        SceneObject two = Row(panel, "DoubleRow", rowHeight);
        ModeButton(
            two,
            "DoubleBtn",
            face: "Button_Blue",
            icon: "Icon_TwoPlayers",
            caption: LanguageService.Instance.GetStringByKey("Two Players", "Two Players"),
            width: 560f,
            height: rowHeight,
            onClick: home.OnDoubleBtnClick,
            sound: UIAFX.play_click);
        Continue(two, "DoubleArchiveBtn", rowHeight, singleGame: false, home.OnDoubleArchiveClick);

        // The lessons are in English: their entry stands beside the puzzles only in that language.
        string puzzles = LanguageService.Instance.GetStringByKey("Puzzles", "Puzzles");
        SceneObject teach = Row(panel, "teachBtns", rowHeight);
        ModeButton(teach, "EndingBtn", "Button_Gold", "Icon_Puzzle", puzzles, 424f, rowHeight, home.OnEndingBtnClick, UIAFX.play_click);
        ModeButton(
            teach,
            "TeachBtn",
            face: "Button_Orange",
            icon: "Icon_Lesson",
            caption: LanguageService.Instance.GetStringByKey("Lessons", "Lessons"),
            width: 424f,
            height: rowHeight,
            onClick: home.OnTeachBtnClick,
            sound: UIAFX.play_click);
        SceneObject other = Row(panel, "newBtns", rowHeight);
        ModeButton(
            other,
            "EndingBtn",
            face: "Button_Gold",
            icon: "Icon_Puzzle",
            caption: puzzles,
            width: PanelWidth,
            height: rowHeight,
            onClick: home.OnEndingBtnClick,
            sound: UIAFX.play_click);

        foreach (SceneObject row in (SceneObject[])[single, two, teach, other])
        {
            Ui.OneLabelSize(row.Children);
        }

        HomePanel modes = portrait ? panel.AddComponent<HomePanel2D>() : panel.AddComponent<HomePanel3D>();
        modes.teachBtns = teach;
        modes.newBtns = other;

        Bar(buttons, home, portrait);
        return root;
    }

    /// <summary>The title emblem with its light sweep, clipped to the emblem's field.</summary>
    public static SceneObject Title(SceneObject parent, Vector2 anchor, Vector2 pos, float width)
    {
        Vector2 size = new(width, width * 0.64f);
        Sprite? emblem = GameUi.Sprite("Title_Emblem");
        SceneObject title = Ui.Rect(parent, "Title", anchor: anchor, pos: pos, size: size);
        Ui.Image(title, emblem, emblem != null ? Color.White : new Color(0.1f, 0.12f, 0.18f, 0.92f));
        if (emblem == null)
        {
            GameUi.Text(
                title,
                "Name",
                value: "CHESS",
                fontSize: width * 0.16f,
                color: new Color(0.96f, 0.77f, 0.33f),
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Center,
                pos: Vector2.Zero,
                size: size);
        }

        Vector2 field = size * new Vector2(0.92f, 0.86f);
        SceneObject shine = Ui.Rect(title, "Shine", anchor: Ui.Center, pos: Vector2.Zero, size: field);
        shine.AddComponent<ClipMask>().ShowGraphic = false;
        Sprite? band = GameUi.Sprite("Light_Sweep");
        Image light = Ui.Image(
            shine,
            "Light",
            sprite: band,
            color: new Color(1f, 1f, 1f, 0f),
            anchor: Ui.Center,
            pos: Vector2.Zero,
            size: new Vector2(field.Y * 0.44f, field.Y));
        FlowingLight sweep = shine.AddComponent<FlowingLight>();
        sweep.guan = light.Transform;
        sweep.Startposition = new Vector3(-field.X * 0.62f, 0f, 0f);
        sweep.endposition = new Vector3(field.X * 0.62f, 0f, 0f);
        sweep.finishtime = 1.1f;
        sweep.delay = 2.4f;
        sweep.Alpha = true;
        return title;
    }

    private static SceneObject Row(SceneObject panel, string name, float height)
    {
        SceneObject row = Ui.Rect(panel, name, anchor: Ui.Top, pos: Vector2.Zero, size: new Vector2(PanelWidth, height));
        RowLayout layout = row.AddComponent<RowLayout>();
        layout.Spacing = RowSpacing;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandMain = true;
        return row;
    }

    /// <summary>A wide mode button: its face, the mode's icon at the left and the caption beside it.</summary>
    private static Button ModeButton(SceneObject row, string name, string face, string icon, string caption, float width, float height, Action onClick, UIAFX sound)
    {
        Sprite? faceSprite = GameUi.Sprite(face);
        SceneObject obj = Ui.Rect(row, name, anchor: Ui.TopLeft, pos: Vector2.Zero, size: new Vector2(width, height));
        obj.AddComponent<LayoutElement>().PreferredWidth = width;
        Ui.Image(obj, faceSprite, faceSprite != null ? Color.White : new Color(0.3f, 0.5f, 0.35f), raycast: true);
        float side = height * 0.56f;
        float inset = height * 0.3f;
        if (GameUi.Sprite(icon) is { } iconSprite)
        {
            Ui.Image(
                obj,
                "Icon",
                sprite: iconSprite,
                color: Ink,
                anchor: Ui.Left,
                pos: new Vector2(inset, faceSprite != null ? GameUi.FaceLift : 0f),
                size: new Vector2(side, side)).PreserveAspect = true;
        }

        Text label = Caption(obj, caption, height * 0.32f);
        float left = inset + side + 16f;
        Place(label, faceSprite != null, left, inset * 0.6f);
        return Clickable(obj, onClick, sound);
    }

    private static void Continue(SceneObject row, string name, float height, bool singleGame, Action onClick)
    {
        const float width = 288f;
        Sprite? face = GameUi.Sprite("Button_Orange");
        SceneObject obj = Ui.Rect(row, name, anchor: Ui.TopLeft, pos: Vector2.Zero, size: new Vector2(width, height));
        obj.AddComponent<LayoutElement>().PreferredWidth = width;
        Ui.Image(obj, face, face != null ? Color.White : new Color(0.9f, 0.55f, 0.15f), raycast: true);
        Text label = Caption(obj, LanguageService.Instance.GetStringByKey("Continue", "Continue"), height * 0.32f);
        Place(label, face != null, 24f, 24f);
        ArchiveBtn archive = obj.AddComponent<ArchiveBtn>();
        archive.single = singleGame;
        archive.saved = true;
        Clickable(obj, onClick, UIAFX.play_click);
    }

    /// <summary>
    /// The bar of the other entries: round buttons with their captions on a dark strip, in one row
    /// when wide and in two rows of three when tall, so that every caption has the width its
    /// language needs.
    /// </summary>
    private static void Bar(SceneObject buttons, Home home, bool portrait)
    {
        const float padding = 20f;
        int rows = portrait ? 2 : 1;
        float rowHeight = portrait ? 210f : 236f;

        // Above the portrait banner's room at the bottom of the screen.
        Vector2 size = portrait ? new Vector2(1040f, (rows * rowHeight) + padding) : new Vector2(1800f, rowHeight);
        Vector2 pos = portrait ? new Vector2(0f, 172f) : new Vector2(0f, 36f);
        SceneObject bar = Ui.Rect(buttons, "Bar", anchor: Ui.Bottom, pos: pos, size: size);
        Sprite? strip = GameUi.Sprite("Panel_Dark");
        Ui.Image(bar, strip, strip != null ? new Color(1f, 1f, 1f, 0.82f) : BarFallback, raycast: true);
        ColumnLayout column = bar.AddComponent<ColumnLayout>();
        column.PaddingTop = padding * 0.5f;
        column.PaddingBottom = padding * 0.5f;
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.ForceExpandMain = true;

        (string Name, string Icon, string Caption, Action Click)[] entries =
        [
            ("TaskBtn", "Icon_Task", LanguageService.Instance.GetStringByKey("Daily Tasks", "Daily Tasks"), home.OnTaskBtnClick),
            ("WheelBtn", "Icon_Wheel", LanguageService.Instance.GetStringByKey("Lucky Wheel", "Lucky Wheel"), home.OnWheelBtnClick),
            ("ShopBtn", "Icon_Shop", LanguageService.Instance.GetStringByKey("Shop", "Shop"), home.OnShopBtnClick),
            ("ThemeBtn", "Icon_Theme", LanguageService.Instance.GetStringByKey("Themes", "Themes"), home.OnThemeBtnClick),
            ("HelpBtn", "Icon_Help", LanguageService.Instance.GetStringByKey("How to Play", "How to Play"), home.OnHelpBtnClick),
            ("SettingBtn", "Icon_Settings", LanguageService.Instance.GetStringByKey("Settings", "Settings"), home.OnSettingBtnClick),
        ];
        int perRow = entries.Length / rows;
        float step = (size.X - (2f * padding)) / perRow;
        List<SceneObject> slots = [];
        for (int r = 0; r < rows; r++)
        {
            // The entries share their row evenly, so a hidden one (the wheel in the calendar cohort) leaves no gap.
            SceneObject line = Ui.Rect(bar, "Row" + r.ToString(System.Globalization.CultureInfo.InvariantCulture), anchor: Ui.Top, pos: Vector2.Zero, size: new Vector2(size.X, rowHeight));
            RowLayout row = line.AddComponent<RowLayout>();
            row.PaddingLeft = padding;
            row.PaddingRight = padding;
            row.ControlChildWidth = true;
            row.ControlChildHeight = true;
            row.ForceExpandMain = true;
            for (int i = r * perRow; i < (r + 1) * perRow; i++)
            {
                slots.Add(Entry(line, home, entries[i], new Vector2(step, rowHeight)));
            }
        }

        Ui.OneLabelSize(slots);
    }

    /// <summary>One entry of the bar: the round face with its icon at the top of its slot, the caption under it on up to two lines.</summary>
    private static SceneObject Entry(SceneObject line, Home home, (string Name, string Icon, string Caption, Action Click) entry, Vector2 size)
    {
        // Room for two lines of the caption's set size below the face.
        const float pad = 8f;
        float faceSide = MathF.Min(112f, size.Y - (3f * pad) - 86f);
        SceneObject slot = Ui.Rect(line, entry.Name, anchor: Ui.Center, pos: Vector2.Zero, size: size);
        Sprite? round = GameUi.Sprite("Button_Round");
        SceneObject face = Ui.Rect(slot, "Face", anchor: Ui.Top, pos: new Vector2(0f, -pad), size: new Vector2(faceSide, faceSide));
        Ui.Image(face, round, RoundFace, raycast: false);
        Image? glyph = null;
        if (GameUi.Sprite(entry.Icon) is { } icon)
        {
            glyph = Ui.Image(face, "Icon", sprite: icon, color: Ink, anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(faceSide * 0.625f, faceSide * 0.625f));
            glyph.PreserveAspect = true;
        }

        // The captions hang from the band's top, so that a row's first lines stand level under
        // their faces and a caption on two lines runs on below, not up towards its face.
        GameUi.Text(slot, "Label", entry.Caption, 31f, Ink, TextAnchor.UpperCenter, Ui.Bottom, new Vector2(0f, pad), new Vector2(size.X - pad, size.Y - faceSide - (3f * pad))).Bold = true;

        // The whole slot takes the tap, caption included.
        Ui.Image(slot, null, new Color(0f, 0f, 0f, 0f), raycast: true);
        Clickable(slot, entry.Click, UIAFX.ui_click);
        if (entry.Name == "WheelBtn")
        {
            home.wheelBtns.Add(slot);

            // Shown at first so that it hears the cooldown's start; it hides itself when none runs.
            WheeCountDown.Attach(face, new Vector2(0f, 16f));
        }
        else if (entry.Name == "TaskBtn" && glyph != null)
        {
            TaskBadge.Attach(face, glyph);
        }

        return slot;
    }

    private static Button Clickable(SceneObject obj, Action onClick, UIAFX sound)
    {
        Button button = obj.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        obj.AddComponent<AFXButton>().UIAFXType = sound;
        return button;
    }

    /// <summary>A bold caption of a button, fitted to its box.</summary>
    private static Text Caption(SceneObject button, string value, float fontSize)
    {
        Text text = GameUi.Text(button, "Label", value, fontSize, Ink, TextAnchor.MiddleCenter, Ui.Center, Vector2.Zero, Vector2.Zero);
        text.Bold = true;
        return text;
    }

    /// <summary>A button's caption across its face (less its margin) between the insets from its sides.</summary>
    private static void Place(Text caption, bool lipped, float left, float right)
    {
        if (lipped)
        {
            GameUi.OnFace(caption, left, right);
        }
        else
        {
            RectTransform.Of(caption.Owner).Stretch(left, 0f, right, 0f);
        }
    }
}
