/*
 * Builds the puzzle picker scene in two forms over the same four groups, and a cell template for
 * each form. Register stores the builders; Build then makes one Level component, an upright canvas
 * through BuildPortrait and a tilted 3D panel through BuildLandscape, and leaves both switched
 * off. Each form has its own panel component, which receives the tabs, caption, shadows and item
 * root as references. No cells are placed here; they come from BuildItem2D and BuildItem3D by
 * their registered keys. Panels, tabs and cells have their fields filled before they are attached.
 */
using System.Globalization;
using System.Numerics;
using Chess.Foundation.Localization;
using Chess.Training;
using Platform.Assets;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// The puzzle picker "Level": the portrait scroll list and the landscape 3D panel, each with the
/// four group tabs ("Tab1" .. "Tab4"), the caption and the cells ("Cell1" ..), and the Home and
/// Settings buttons; the templates of the two kinds of cell.
/// </summary>
public static class LevelSceneTemplate
{
    public const string Scene = "Level";
    public const string Item2D = "Prefabs/ELItem2D";
    public const string Item3D = "Prefabs/ELItem3D";

    /// <summary>The landscape panel's tilt: its top leans away from the camera.</summary>
    public const float PanelTilt = 40f;

    /// <summary>
    /// Reference sizes of the canvases. The landscape one covers only the flat canvases; the 3D
    /// panel is measured in world units.
    /// </summary>
    private static readonly Vector2 Portrait = new(1080f, 1920f);
    private static readonly Vector2 Landscape = new(1920f, 1080f);
    private static readonly Color Ink = new(0.2f, 0.23f, 0.28f);
    private static readonly Color Light = new(0.98f, 0.96f, 0.9f);
    private static readonly Color Faded = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// Stores the builders and runs none of them, so the scene and the cell keys are known only
    /// after this call.
    /// </summary>
    public static void Register()
    {
        BuilderRegistry.Register(Item2D, BuildItem2D);
        BuilderRegistry.Register(Item3D, BuildItem3D);
        Scenes.Register(Scene, Build);
    }

    public static void Build()
    {
        using (World.Build())
        {
            // Comes first because both forms bind button clicks to it and add their background to
            // its list.
            Level level = new SceneObject("Level").AddComponent<Level>();
            SceneObject vertical = BuildPortrait(level);
            SceneObject horizontal = BuildLandscape(level);
            level.vertical2D = vertical;
            level.horizontal3D = horizontal;
            vertical.SetActive(false);
            horizontal.SetActive(false);

            // Shared by both forms: sort order 150 lies over their 0, and match 0.5 weighs width
            // and height equally.
            SceneObject overlay = GameSceneTemplate.Fitted(Ui.Canvas(null, "Overlay", reference: Portrait, match: 0.5f, sortOrder: 150));
            level.rect = RectTransform.Of(overlay);
            GameSceneTemplate.BuildToast(overlay);
            DialogLayerTemplate.Build();
        }
    }

    /// <summary>
    /// Groups count from 0 in code and from 1 on screen: group 0 fills the placeholder with 1.
    /// </summary>
    private static string TabLabel(int group) =>
        LanguageService.Instance.GetStringByKey("Win in {0} move", string.Empty, group + 1);

    /// <summary>
    /// Builds the upright form from the top down. Measured from the panel's top, the tabs cover 50
    /// to 160, the caption 164 to 240 and the scroll view 240 to 1540 of 1560, so moving one block
    /// means moving those below it.
    /// </summary>
    private static SceneObject BuildPortrait(Level level)
    {
        SceneObject canvas = GameSceneTemplate.Fitted(Ui.Canvas(null, "Vertical2D", reference: Portrait, match: 0f, sortOrder: 0));
        level.bgs.Add(Ui.Image(Ui.Full(canvas, "Background"), null, Color.White));
        GameSceneTemplate.Btn(canvas, "HomeBtn", "Icon_Home", Ui.TopLeft, new Vector2(120f, -150f), level.OnHomeBtnClick);
        GameSceneTemplate.Btn(canvas, "SettingBtn", "Icon_Settings", Ui.TopRight, new Vector2(-120f, -150f), level.OnSettingBtnClick);
        GameUi.Text(
            canvas,
            "Title",
            value: LanguageService.Instance.GetStringByKey("Puzzles", "Puzzles"),
            fontSize: 64f,
            color: Light,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -150f),
            size: new Vector2(600f, 110f)).Bold = true;

        SceneObject panelObj = Ui.Rect(
            canvas,
            "LevelPanel",
            anchor: Ui.Center,
            pos: new Vector2(0f, -120f),
            size: new Vector2(1080f, 1560f));
        // Created before the loop because the tabs' click handlers capture it.
        EndingLevelPanel2D panel = new() { levelPanel = RectTransform.Of(panelObj) };

        // The tabs' captions, chosen and not, read at one size inside their tabs, on up to two
        // lines clear of the group's caption under them.
        List<Text> captions = [];
        for (int g = 0; g < 4; g++)
        {
            // A copy for the click handler: a for loop has one variable shared by its lambdas, so
            // capturing g itself would make each tab report 4.
            int group = g;
            Sprite? off = GameUi.Sprite("Tab_Off");
            Sprite? on = GameUi.Sprite("Tab_On");
            // Centres at x = -375, -125, 125 and 375; with a step of 250 and a width of 236, 14
            // units stay free between tabs. Object names count from 1.
            SceneObject tab = Ui.Rect(
                panelObj,
                "Tab" + (g + 1).ToString(CultureInfo.InvariantCulture),
                anchor: Ui.Top,
                pos: new Vector2(-375f + (250f * g), -50f),
                size: new Vector2(236f, 110f));
            // Plain face at index 0 and chosen face at 1, the same order as in the landscape tabs.
            ELOption2D option = new() { sprites = [off, on] };
            // The image takes pointer hits for the tab's Button; without the sprite it is a light
            // grey box.
            option.bg = Ui.Image(tab, off, off != null ? Color.White : new Color(0.8f, 0.8f, 0.8f), raycast: true);
            // Two texts with the same words lie on the same spot, one for each look in its own
            // colour, so choosing a tab can swap objects while the words stay put.
            Text select = GameUi.Caption(GameUi.Text(
                tab,
                "Select",
                value: TabLabel(g),
                fontSize: 40f,
                color: Ink,
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Center,
                pos: new Vector2(0f, 2f),
                size: new Vector2(216f, 96f)));
            Text cancel = GameUi.Caption(GameUi.Text(
                tab,
                "Cancel",
                value: TabLabel(g),
                fontSize: 40f,
                color: new Color(0.36f, 0.4f, 0.46f),
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Center,
                pos: new Vector2(0f, 2f),
                size: new Vector2(216f, 96f)));
            captions.Add(select);
            captions.Add(cancel);

            // Every tab starts in its plain look; the panel chooses one.
            select.Owner.SetActive(false);
            option.selectObj = select.Owner;
            option.cancelObj = cancel.Owner;
            tab.AddComponent(option);
            tab.AddComponent<Button>().OnClick.AddListener(() => panel.OnOptionClick(group));
            // The position in this list equals the group number that the click handler passes.
            panel.options.Add(option);
        }

        // The group needs all eight captions, two per tab, so this waits for the loop to finish.
        TextGroup.Of(captions);

        panel.describe = GameUi.Text(
            panelObj,
            "Describe",
            value: string.Empty,
            fontSize: 54f,
            color: Light,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Top,
            pos: new Vector2(0f, -164f),
            size: new Vector2(1000f, 76f));
        panel.describe.Bold = true;

        SceneObject view = Ui.Rect(panelObj, "ScrollView", anchor: Ui.Top, pos: new Vector2(0f, -240f), size: new Vector2(1080f, 1300f));
        // The dim backdrop also takes pointer hits, so a drag that starts between cells still
        // lands on the view.
        Ui.Image(view, null, new Color(0f, 0f, 0f, 0.18f), raycast: true);
        view.AddComponent<ClipMask>();
        ScrollView sr = view.AddComponent<ScrollView>();
        // The content is as wide as the view, 1080, so there is nothing to scroll sideways.
        sr.Horizontal = false;
        SceneObject content = new("ItemRoot", view);
        RectTransform contentRt = content.AddComponent<RectTransform>();
        // Pinned to the view's top left corner. One row is a starting height, since the number of
        // rows is not known here.
        contentRt.Place(Ui.TopLeft, Ui.TopLeft, Vector2.Zero, new Vector2(1080f, PickerWindow.Portrait.RowPitch));
        sr.Content = contentRt;
        // The value passed by the event is dropped; the panel has references to the scroll view
        // and its content to read from.
        sr.OnValueChanged.AddListener(_ => panel.OnValueChanged());
        panel.sr = sr;
        panel.srRt = RectTransform.Of(view);
        panel.itemRoot = contentRt;

        Sprite? shadow = GameUi.Sprite("Shadow_Edge");
        // One shade serves both edges: white leaves the sprite as drawn, and a missing sprite
        // becomes a 35 per cent black band.
        Color shade = shadow != null ? Color.White : new Color(0f, 0f, 0f, 0.35f);
        panel.shadowTop = Ui.Image(
            panelObj,
            "ShadowTop",
            sprite: shadow,
            color: shade,
            anchor: Ui.Top,
            pos: new Vector2(0f, -240f),
            size: new Vector2(1080f, 48f)).Owner;
        SceneObject bottom = Ui.Image(
            panelObj,
            "ShadowBottom",
            sprite: shadow,
            color: shade,
            anchor: Ui.Top,
            pos: new Vector2(0f, -1492f),
            size: new Vector2(1080f, 48f)).Owner;
        // A height scale of -1 mirrors the sprite top to bottom, so one picture serves both edges.
        RectTransform.Of(bottom).Transform.LocalScale = new Vector3(1f, -1f, 1f);
        panel.shadowBottom = bottom;
        panelObj.AddComponent(panel);
        return canvas;
    }

    private static SceneObject BuildItem2D()
    {
        // Anchored to the parent's top left corner but with its pivot in the middle, so a cell's
        // position is its centre and scaling keeps it in place.
        SceneObject obj = Ui.Rect(null, "Cell", anchor: Ui.TopLeft, pos: Vector2.Zero, size: new Vector2(150f, 150f), pivot: Ui.Center);
        // Faces by state: open at 0, locked at 1, current at 2. BuildItem3D keeps the same order.
        ELItem2D item = new()
        {
            rt = RectTransform.Of(obj),
            sprites = [GameUi.Sprite("Cell_Open"), GameUi.Sprite("Cell_Locked"), GameUi.Sprite("Cell_Current")],
        };
        item.bg = Ui.Image(obj, item.sprites[0], Color.White, raycast: true);

        // Unlock and Lock are two full-size layers on one cell, each with its own number. Both
        // leave here active, and the item holds references to switch them.
        SceneObject open = Ui.Full(obj, "Unlock");
        item.unlockObj = open;
        item.unlockText = GameUi.Text(
            open,
            "Number",
            value: "1",
            fontSize: 58f,
            color: Ink,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Center,
            pos: new Vector2(0f, 14f),
            size: new Vector2(140f, 90f));
        item.unlockText.Bold = true;

        // The padlock in the upper part of the face and the number under it, apart, both above the
        // cell art's lip (its lowest 14 units).
        SceneObject locked = Ui.Full(obj, "Lock");
        item.lockObj = locked;
        // The icon's lower edge is 75 + 28 - 30 = 73 above the cell's bottom and the number's box
        // runs from 21 to 67, which leaves 6 between them.
        item.lockRt = RectTransform.Of(Ui.Image(
            locked,
            "LockIcon",
            sprite: GameUi.Sprite("Lock"),
            color: Color.White,
            anchor: Ui.Center,
            pos: new Vector2(0f, 28f),
            size: new Vector2(60f, 60f)).Owner);
        item.lockText = GameUi.Text(
            locked,
            "Number",
            value: "1",
            fontSize: 34f,
            color: Light,
            align: TextAnchor.MiddleCenter,
            anchor: Ui.Bottom,
            pos: new Vector2(0f, 21f),
            size: new Vector2(140f, 46f));

        // Low in the corner, clear of a three-digit number.
        item.tick = Ui.Image(
            obj,
            "Tick",
            sprite: GameUi.Sprite("Tick"),
            color: Color.White,
            anchor: Ui.Bottom,
            pos: new Vector2(50f, 6f),
            size: new Vector2(50f, 50f)).Owner;
        obj.AddComponent(item);
        obj.AddComponent<Button>().OnClick.AddListener(item.OnItemClick);
        return obj;
    }

    /// <summary>
    /// Builds the sideways form: a background canvas behind, a camera with the tilted panel, and a
    /// flat canvas for the two buttons. They hang under one root, so Level can switch them
    /// together.
    /// </summary>
    private static SceneObject BuildLandscape(Level level)
    {
        SceneObject root = new("Horizontal3D");
        SceneObject back = GameSceneTemplate.Fitted(Ui.Canvas(root, "Back3D", reference: Landscape, match: 1f, sortOrder: 0, behind: true));
        level.bgs.Add(Ui.Image(Ui.Full(back, "Background"), null, Color.White));

        SceneObject camObj = new("Camera3D", root);
        // The camera stands 27.4 in front of the panel's origin and looks 10 degrees down. Over
        // that distance the view drops about 4.8 from its height of 5.2, so it centres near y =
        // 0.4 at the panel's depth.
        camObj.Transform.LocalPosition = new Vector3(0f, 5.2f, -18.4f);
        camObj.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        Camera cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.Near = 0.3f;
        cam.Far = 100f;

        // The picker reads the pointer itself; no interface event goes to its colliders.
        cam.EventMask = 0;

        // The holder carries the component and stays level; its child leans. Parts under the child
        // use flat panel coordinates, in which a small negative z lies nearer the camera.
        SceneObject holder = new("LevelPanel3D", root);
        SceneObject tilted = new("Panel", holder);
        tilted.Transform.LocalPosition = new Vector3(0f, 0f, 9f);
        tilted.Transform.LocalEulerAngles = new Vector3(PanelTilt, 0f, 0f);
        EndingLevelPanel3D panel = new() { panel = tilted.Transform };

        Sprite? frame = GameUi.Sprite("Panel_Dark");
        // The frame reaches from y = -8.6 to 8.0. Draw orders build up from it: frame 0, tabs 2,
        // tab digits and caption 3, cells 4, their numbers and locks 6, ticks 7, edge shadows 8. A
        // new part needs an order that fits between these.
        SpriteRenderer board = new SceneObject("Frame", tilted).AddComponent<SpriteRenderer>();
        board.Sprite = frame;
        board.Sliced = true;
        board.Size = new Vector2(17.4f, 16.6f);
        board.Color = new Color(1f, 1f, 1f, 0.85f);
        board.Order = 0;
        board.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.05f);

        // An unseen flat box that catches the pointer beside and between the cells, 0.3 wider than
        // the frame on either side. Its own layer lets a hit on it be told from one on a tab or
        // cell.
        SceneObject surface = new("DragSurface", tilted);
        surface.Layer = EndingLevelPanel3D.PanelLayer;
        surface.AddComponent<BoxCollider>().Size = new Vector3(18f, 16.6f, 0f);
        surface.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);

        // The grid sits 0.4 right (the cells' own offset is 0.4 left) and a little up, so that the
        // rows the window keeps, from 5.2 above to 7.8 below the scroll line, lie on the frame.
        SceneObject offset = new("Offset", tilted);
        // In panel units the kept rows reach from 0.8 + 5.2 = 6.0 down to 0.8 - 7.8 = -7.0, close
        // to the two edge shadows.
        offset.Transform.LocalPosition = new Vector3(0.4f, 0.8f, 0f);
        // A separate child, so the item root can be moved without disturbing the fixed shift of
        // its parent.
        SceneObject items = new("ItemRoot", offset);
        items.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        panel.itemRoot = items.Transform;

        Sprite? shadow = GameUi.Sprite("Shadow_Edge");
        panel.shadowTop = Flat(tilted, "ShadowTop", shadow, new Vector3(0f, 6.4f, -0.02f), new Vector2(16.4f, 0.7f), 8, flip: false);
        panel.shadowBottom = Flat(tilted, "ShadowBottom", shadow, new Vector3(0f, -7.3f, -0.02f), new Vector2(16.4f, 0.7f), 8, flip: true);

        // The caption is a picture here, not a text, and gets no sprite yet. Its size is 6.17 by
        // 0.96 enlarged by a tenth, about 6.79 by 1.06.
        SpriteRenderer caption = new SceneObject("Describe", tilted).AddComponent<SpriteRenderer>();
        caption.Transform.LocalPosition = new Vector3(0f, 7.5f, -0.02f);
        caption.Size = new Vector2(6.17f * 1.1f, 0.96f * 1.1f);
        caption.Order = 3;
        panel.describe = caption;

        Sprite?[] digits = Digits();
        for (int g = 0; g < 4; g++)
        {
            SceneObject tab = new("Tab" + (g + 1).ToString(CultureInfo.InvariantCulture), tilted);
            tab.Layer = EndingLevelPanel3D.ItemLayer;
            // Centres at x = -5.25, -1.75, 1.75 and 5.25 leave 0.3 between tabs 3.2 wide. The
            // tabs' lower edge is 9.1 - 0.65 = 8.45, above the drag surface's top at 8.0, so their
            // colliders do not overlap.
            tab.Transform.LocalPosition = new Vector3(-5.25f + (3.5f * g), 9.1f, -0.02f);
            tab.AddComponent<BoxCollider>().Size = new Vector3(3.2f, 1.3f, 0f);
            // The tab has no Button; it carries a collider and its zero-based index instead of a
            // click listener.
            ELOption3D option = new() { index = g, sprites = [GameUi.Sprite("Tab_Off"), GameUi.Sprite("Tab_On")] };
            option.bg = tab.AddComponent<SpriteRenderer>();
            option.bg.Sprite = option.sprites[0];
            option.bg.Sliced = true;
            option.bg.Size = new Vector2(3.2f, 1.3f);
            option.bg.Order = 2;
            // The digit array starts at 0 and the tabs show 1 to 4, hence g + 1.
            option.selectObj = Digit(tab, "Select", digits[g + 1], Ink);
            option.cancelObj = Digit(tab, "Cancel", digits[g + 1], new Color(0.45f, 0.5f, 0.56f));
            tab.AddComponent(option);
            panel.options.Add(option);
        }

        holder.AddComponent(panel);

        SceneObject ui = GameSceneTemplate.Fitted(Ui.Canvas(root, "UI3D", reference: Landscape, match: 1f, sortOrder: 0));
        GameSceneTemplate.Btn(ui, "HomeBtn", "Icon_Home", Ui.TopLeft, new Vector2(110f, -110f), level.OnHomeBtnClick);
        GameSceneTemplate.Btn(ui, "SettingBtn", "Icon_Settings", Ui.TopRight, new Vector2(-110f, -110f), level.OnSettingBtnClick);
        return root;
    }

    /// <summary>
    /// Puts a tab's digit just in front of the tab, by z and by draw order. It returns the object,
    /// not the renderer, because the option keeps its two looks as objects.
    /// </summary>
    private static SceneObject Digit(SceneObject parent, string name, Sprite? sprite, Color color)
    {
        SpriteRenderer sr = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        sr.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.01f);
        sr.Sprite = sprite;
        sr.Color = color;
        sr.Size = new Vector2(0.6f, 0.8f);
        sr.Order = 3;
        return sr.Owner;
    }

    /// <summary>
    /// Makes a sprite in the parent's own plane, so it leans with the panel; flip mirrors it top to
    /// bottom for the lower shadow.
    /// </summary>
    private static SceneObject Flat(SceneObject parent, string name, Sprite? sprite, Vector3 position, Vector2 size, int order, bool flip)
    {
        SpriteRenderer sr = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        sr.Transform.LocalPosition = position;
        sr.Sprite = sprite;
        sr.Color = sprite != null ? Color.White : new Color(0f, 0f, 0f, 0.35f);
        sr.Size = size;
        sr.Order = order;
        sr.FlipY = flip;
        return sr.Owner;
    }

    /// <summary>
    /// The array index equals the digit, so index 7 holds Digit_7. Each call looks up the ten
    /// sprites again.
    /// </summary>
    private static Sprite?[] Digits()
    {
        var digits = new Sprite?[10];
        for (int d = 0; d < 10; d++)
        {
            digits[d] = GameUi.Sprite("Digit_" + d.ToString(CultureInfo.InvariantCulture));
        }

        return digits;
    }

    /// <summary>
    /// Builds a number from one renderer for each of four places, enough for 9999. The renderers
    /// get a size and draw order here but no sprite or position; the SpriteNumber holds the digit
    /// sprites and the four references.
    /// </summary>
    private static SpriteNumber Number(SceneObject parent, string name, Vector3 position, float size, Sprite?[] digits)
    {
        SceneObject obj = new(name, parent);
        obj.Transform.LocalPosition = position;
        SpriteNumber number = new() { sprites = digits };
        SpriteRenderer MakeDigit(string digitName)
        {
            SpriteRenderer sr = new SceneObject(digitName, obj).AddComponent<SpriteRenderer>();
            sr.Size = new Vector2(0.36f, 0.48f);
            sr.Order = 6;
            return sr;
        }

        number.ones = MakeDigit("Ones");
        number.tens = MakeDigit("Tens");
        number.hundreds = MakeDigit("Hundreds");
        number.thousand = MakeDigit("Thousand");
        obj.AddComponent(number);
        // Scaling the parent sizes the digits together: 0.36 by 0.48 becomes 0.45 by 0.6 at size
        // 1.25, and 0.27 by 0.36 at 0.75, before the cell's own scale.
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        return number;
    }

    private static SceneObject BuildItem3D()
    {
        SceneObject obj = new("Cell");
        // The same layer as the tabs and apart from the drag surface.
        obj.Layer = EndingLevelPanel3D.ItemLayer;

        // A cell made while scrolling is not grown in: it starts at the size the grow-in ends at.
        obj.Transform.LocalScale = new Vector3(ELItem3D.FullSize, ELItem3D.FullSize, ELItem3D.FullSize);
        // Reaches 0.05 past the 1.8 face on each side; the cell's scale applies to both.
        obj.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.9f, 0f);
        Sprite?[] digits = Digits();
        ELItem3D item = new()
        {
            sprites = [GameUi.Sprite("Cell_Open"), GameUi.Sprite("Cell_Locked"), GameUi.Sprite("Cell_Current")],
        };
        item.bg = obj.AddComponent<SpriteRenderer>();
        item.bg.Sprite = item.sprites[0];
        item.bg.Size = new Vector2(1.8f, 1.8f);
        item.bg.Order = 4;

        SceneObject open = new("Unlock", obj);
        item.unlockObj = open;
        item.unlockSn = Number(open, "Number", new Vector3(0f, 0.06f, -0.01f), 1.25f, digits);

        SceneObject locked = new("Lock", obj);
        item.lockObj = locked;
        SpriteRenderer lockIcon = new SceneObject("LockIcon", locked).AddComponent<SpriteRenderer>();
        lockIcon.Sprite = GameUi.Sprite("Lock");
        lockIcon.Size = new Vector2(0.8f, 0.8f);
        lockIcon.Order = 6;
        lockIcon.Transform.LocalPosition = new Vector3(0f, 0.25f, -0.01f);
        item.lockRt = lockIcon.Transform;
        // The icon covers y from -0.15 to 0.65 and the number's digits from -0.68 to -0.32, so
        // they stay apart.
        item.lockSn = Number(locked, "Number", new Vector3(0f, -0.5f, -0.01f), 0.75f, digits);

        SpriteRenderer tick = new SceneObject("Tick", obj).AddComponent<SpriteRenderer>();
        tick.Sprite = GameUi.Sprite("Tick");
        tick.Size = new Vector2(0.62f, 0.62f);
        tick.Order = 7;
        // The tick's outer edges lie at 0.55 + 0.31 = 0.86, inside the face's 0.9; its z and draw
        // order keep it in front of the number.
        tick.Transform.LocalPosition = new Vector3(0.55f, -0.55f, -0.02f);
        item.tick = tick.Owner;
        obj.AddComponent(item);
        return obj;
    }
}
