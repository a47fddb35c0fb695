using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Rewards;
using Chess.Screens;
using Chess.Templates;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Assets;
using Platform.Configuration;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.Typesetting;
using Platform.UI;
using Xunit.Abstractions;
using Task = Chess.Rewards.Task;

namespace Chess.Tests.Screens;

/// <summary>
/// Every text of every screen and popup, in each language, in the game's own window upright and
/// sideways (540 by 960, its smallest usual shape) and in a larger one (1280 by 720): never below
/// the readable floor, inside its box, its panel and the window, clear of the other texts, in the
/// states its screen shows (every daily task, every draw reason, the wheel's cooldown, each
/// statistics page, a tip). Every button caption besides: inside the face it is drawn on (on a round
/// face, inside the disc within its rim), at one size with the captions of the other buttons of its
/// row, and on one line with them: centred alike on faces of their own, their first lines level
/// where they stand on one strip.
/// </summary>
public sealed class LabelFitTests(ITestOutputHelper output) : PopupsTest
{
    /// <summary>
    /// The readable floor in canvas units: 12 px (the size of a desktop's own interface text) in the
    /// game's own window, 540 by 960 either way up, where a unit is half a pixel. It grows with the
    /// window as the whole layout does: 16 px at 1280 by 720.
    /// </summary>
    private const float FloorUnits = GameUi.ReadableSize;

    // A round face's rim: the caption keeps to the disc within nine tenths of its radius.
    private const float RimFraction = 0.9f;

    // Half a pixel either way: the renderer's own rounding.
    private const float Slack = 0.5f;

    private static readonly Dictionary<string, bool> RoundSprites = [];

    private readonly SortedSet<string> faults = new(StringComparer.Ordinal);
    private readonly List<(float Pixels, string Where)> captions = [];
    private readonly List<(float Pixels, float Floor, string Where)> texts = [];

    public static TheoryData<LanguageType, int, int> Cases()
    {
        TheoryData<LanguageType, int, int> data = [];
        foreach (LanguageType language in Enum.GetValues<LanguageType>())
        {
            data.Add(language, 960, 540);
            data.Add(language, 540, 960);
            data.Add(language, 1280, 720);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextReadsAboveTheFloorInItsPlaceAndEveryCaptionFitsItsFaceAndRow(LanguageType language, int width, int height)
    {
        bool portrait = height > width;
        LanguageService.Instance.CurrentLanguage = language;
        Store.SetInt("LockTestUser", 1);
        StartScene(single: true, portrait: portrait, width: width, height: height);
        Host.FrameSeconds = 0.1f;

        // Counters of three figures.
        GameData.Hint = 999;
        GameData.Undo = 999;
        Host.Step();
        Walk("game");
        WalkTestPanel();
        foreach (DialogType type in Enum.GetValues<DialogType>())
        {
            if (type != DialogType.End)
            {
                WalkPopup(type);
            }
        }

        WalkStates();
        WalkTips();
        WalkTipsOverPopups();

        // The line over the board at every level, late in a game.
        Setup("4k3/8/8/8/8/8/8/4K2R w K - 0 150");
        for (int level = 0; level < ShareClass.levelDescribe.Length; level++)
        {
            GameManager.level = level;
            ShareEvent.RefreshByFen();
            Walk("game at level " + level);
        }

        // The puzzles' own popups offer the next puzzle.
        ShareClass.mode = Mode.Ending;
        AssetManager.Instance.ReadEndingLevel();
        Scenes.LoadNow(EndingSceneTemplate.Scene);
        Host.StepSeconds(0.5f);
        Walk("puzzle");
        foreach (DialogType type in (DialogType[])[DialogType.Victory, DialogType.Defeat, DialogType.Draw])
        {
            ShareClass.gameOver = true;
            WalkPopup(type, "puzzle ");
        }

        Scenes.LoadNow(LevelSceneTemplate.Scene);
        Host.StepSeconds(0.5f);
        Walk("picker");

        // Home with both saved games, so that the Continue buttons show, and the wheel's cooldown running.
        const string board = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";
        Store.SetString(GameData.ChessBoardArchiveSingle, board);
        Store.SetString(GameData.ChessBoardArchiveDouble, board);
        Store.SetInt(FirstGuideDialog.Key, 1);
        WheelDialog.haveOpen = true;
        SignDialog.haveOpen = true;
        GameData.WheelLimit = Clock.Now.AddMinutes(59);
        Scenes.LoadNow(HomeTemplate.Scene);
        Host.StepSeconds(0.5f);
        ShareEvent.WheelCountDown();
        Host.StepSeconds(1.5f);
        Walk("home");

        ShareClass.mode = Mode.DoubleNew;
        Scenes.LoadNow(GameSceneTemplate.Double);
        Host.StepSeconds(0.5f);
        Walk("two players");
        Setup("4k3/8/8/8/8/8/8/4K2R b K - 0 150");
        Walk("two players, black to move");
        ShareClass.gameOver = true;
        WalkPopup(DialogType.Victory, "two players ");

        ShareClass.mode = Mode.Teach;
        Scenes.LoadNow(LessonTemplates.LearnScene);
        Host.StepSeconds(0.5f);
        Walk("lessons");
        Scenes.LoadNow(LessonTemplates.TeachScene);
        Host.StepSeconds(0.5f);
        Walk("lesson");

        // Each card of the tour.
        Scenes.LoadNow(GuideSceneTemplate.Scene);
        Host.StepSeconds(1f);
        for (int card = 0; card < GameManagerGuide.guideOrder.Length; card++)
        {
            GameManagerGuide.step = card;
            ((GameManagerGuide)GameManager.Instance!).RefreshGuide();
            Host.StepSeconds(1f);
            Walk("tour card " + card);
        }

        (float least, string where) = captions.MinBy(s => s.Pixels);
        (float px, float floor, string text) = texts.MinBy(s => s.Pixels / s.Floor);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{language} {width}x{height}: {texts.Count} texts, the smallest {px:0.0} px (floor {floor:0}): {text}; {captions.Count} captions, the smallest {least:0.0} px: {where}"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private void WalkPopup(DialogType type, string prefix = "")
    {
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.5f);
        if (DialogManager.Instance.CurrentDialog is { } open)
        {
            Walk(prefix + type, open.Owner);
            open.Hide();
            Host.StepSeconds(0.5f);
        }
    }

    /// <summary>What the popups show beside their first look.</summary>
    private void WalkStates()
    {
        // The prize view of the wheel, shown after a spin, and its cooldown over the spin button.
        Dialog wheel = Show(DialogType.Wheel);
        wheel.Owner.Find("WheelPanel")!.SetActive(false);
        wheel.Owner.Find("RewardPanel")!.SetActive(true);
        Walk("Wheel prize", wheel.Owner);
        Hide(wheel);
        DateTime limit = GameData.WheelLimit;
        GameData.WheelLimit = Clock.Now.AddMinutes(59);
        Walk("Wheel cooldown", Show(DialogType.Wheel).Owner);
        Hide(wheel);
        GameData.WheelLimit = limit;

        // Every daily task, four at a time in the four slots.
        TaskDialog tasks = (TaskDialog)Show(DialogType.Task);
        List<Task> drawn = [.. TaskManager.Instance.tasks];
        List<Task> all = TaskManager.tcc!.tasks;
        for (int first = 0; first < all.Count; first += 4)
        {
            for (int slot = 0; slot < 4; slot++)
            {
                TaskManager.Instance.tasks[slot] = TaskManager.Instance.GetTaskChildType(all[(first + slot) % all.Count]);
            }

            foreach (TaskItem row in tasks.task2D.Concat(tasks.task3D))
            {
                row.Init();
            }

            Walk("Task " + first, tasks.Owner);
        }

        TaskManager.Instance.tasks.Clear();
        TaskManager.Instance.tasks.AddRange(drawn);
        Hide(tasks);

        // Each page of the statistics.
        StatisticsDialog statistics = (StatisticsDialog)Show(DialogType.Statistics);
        for (int tab = 1; tab < StatisticsDialog.TabCount; tab++)
        {
            statistics.OnSubTitleBtnClick(tab);
            Walk("Statistics " + tab, statistics.Owner);
        }

        Hide(statistics);

        // Each reason of a draw.
        foreach (DrawType reason in Enum.GetValues<DrawType>())
        {
            DrawDialog.type = reason;
            ShareClass.gameOver = true;
            WalkPopup(DialogType.Draw, reason + " ");
        }

        // The win's line as each level unlocks.
        VictoryDialog victory = (VictoryDialog)Show(DialogType.Victory);
        for (int level = 1; level < ShareClass.levelDescribe.Length; level++)
        {
            string title = LanguageService.Instance.GetStringByKey(ShareClass.levelDescribe[level], "Not Found");
            victory.singleText!.Value = LanguageService.Instance.GetStringByKey("{0}:unlocked!", "", title);
            Walk("Victory unlocking " + level, victory.Owner);
        }

        Hide(victory);
    }

    /// <summary>The developer's test panel over the play screen, with a long FEN typed, the command's placeholder and a long line.</summary>
    private void WalkTestPanel()
    {
        Settings.Set(Settings.DeveloperKey, "true");
        try
        {
            SceneObject canvas = TestModeTemplate.Build();
            TestMode mode = canvas.GetComponent<TestMode>()!;
            mode.panel!.SetActive(true);
            mode.input!.Value = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";
            mode.status!.Value = "Refused: FEN \"" + new string('x', 40) + "…\" (95 characters): a FEN needs six fields";
            Host.Step();
            Walk("test panel", canvas);
            canvas.Destroy();
            Host.Step();
        }
        finally
        {
            Settings.Set(Settings.DeveloperKey, null);
        }
    }

    /// <summary>The play screen's tips, short and long.</summary>
    private void WalkTips()
    {
        foreach (string key in (string[])["No ads available", "Win the previous level to unlock.", "The hint has been displayed.", AI.RefusedKey])
        {
            ShareEvent.GameTip(LanguageService.Instance.GetStringByKey(key, key));
            Host.StepSeconds(0.3f);
            Walk("game tip");
            Host.StepSeconds(GameTip.FadeSeconds + 1f);
        }
    }

    /// <summary>
    /// A tip over each popup (over the settings, the one its side buttons raise in a game): on
    /// the popup's panel clear of its texts and controls, or off the panel; never across a text.
    /// </summary>
    private void WalkTipsOverPopups()
    {
        string tip = LanguageService.Instance.GetStringByKey("You will change the play role in next game.", "");
        foreach (DialogType type in Enum.GetValues<DialogType>())
        {
            if (type == DialogType.End)
            {
                continue;
            }

            DialogManager.Instance!.Show(type);
            Host.StepSeconds(0.5f);
            if (DialogManager.Instance.CurrentDialog is not { } open)
            {
                continue;
            }

            if (open is SettingDialog settings)
            {
                settings.OnColoredBtnClick();
                GameData.Color = false;
            }
            else
            {
                ShareEvent.GameTip(tip);
            }

            Host.StepSeconds(0.3f);
            Walk("tip over " + type);
            CheckTip("tip over " + type, open);
            open.Hide();
            Host.StepSeconds(GameTip.FadeSeconds);
        }
    }

    private void CheckTip(string screen, Dialog dialog)
    {
        GameTip tip = World.FindAll<GameTip>().Single(t => t.Owner.ActiveInHierarchy);
        UiRect toast = Bounds(tip.Owner);
        string where = $"{screen}: the tip at {Show(toast)}";
        if (!Inside(toast, new UiRect(0f, 0f, Platform.UI.Screen.Width, Platform.UI.Screen.Height)))
        {
            faults.Add(where + " leaves the window");
        }

        foreach (Text text in dialog.Owner.GetComponentsInChildren<Text>())
        {
            if (string.IsNullOrWhiteSpace(text.Value) || !text.IsActiveAndEnabled || Alpha(text.Owner) * text.Color.A < 0.01f)
            {
                continue;
            }

            UiRect seen = Clipped(text.Owner, Block(text));
            if (Overlap(toast, seen))
            {
                faults.Add($"{where} covers the text {Path(text.Owner)} \"{text.Value.Replace('\n', ' ')}\" {Show(seen)}");
            }
        }

        foreach (Selectable control in dialog.Owner.GetComponentsInChildren<Selectable>())
        {
            UiRect seen = Clipped(control.Owner, Bounds(control.Owner));
            if (seen.Width > Slack && seen.Height > Slack && Overlap(toast, seen))
            {
                faults.Add($"{where} covers the control {Path(control.Owner)} {Show(seen)}");
            }
        }

        foreach (Image face in dialog.Owner.GetComponentsInChildren<Image>())
        {
            UiRect seen = Clipped(face.Owner, Bounds(face.Owner));
            if (face.RaycastTarget && face.Color.A > 0f && face.Owner.GetComponentInParent<Selectable>() == null && seen.Width > Slack && seen.Height > Slack
                && Overlap(toast, seen) && !Inside(toast, seen))
            {
                faults.Add($"{where} lies across the edge of the panel {Path(face.Owner)} {Show(seen)}");
            }
        }
    }

    private static bool Overlap(UiRect a, UiRect b)
    {
        UiRect both = Intersect(a, b);
        return both.Width > Slack && both.Height > Slack;
    }

    /// <summary>A rectangle cut by the masks it is drawn through.</summary>
    private static UiRect Clipped(SceneObject obj, UiRect rect)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ClipMask>() != null)
            {
                rect = Intersect(rect, Bounds(o));
            }
        }

        return rect;
    }

    private Dialog Show(DialogType type)
    {
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.5f);
        return DialogManager.Instance.CurrentDialog ?? throw new InvalidOperationException(type + " did not open");
    }

    private void Hide(Dialog dialog)
    {
        dialog.Hide();
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Every shown text under the root (the whole scene by default), and the captions of the
    /// buttons whose parent shows, the button itself shown or not (the alternatives of a place:
    /// Continue, collect, next).
    /// </summary>
    private void Walk(string screen, SceneObject? root = null)
    {
        Host.Step();
        WalkTexts(screen, root);
        Dictionary<(SceneObject?, float, float, string), List<(float Pixels, UiRect Block, bool OwnFace, string Where)>> rows = [];
        List<Selectable> buttons = root != null ? root.GetComponentsInChildren<Selectable>(includeInactive: true) : World.FindAll<Selectable>(includeInactive: true);
        foreach (Selectable button in buttons)
        {
            if (button.IsDestroyed || button.Owner.Parent is { ActiveInHierarchy: false })
            {
                continue;
            }

            foreach (Text text in button.Owner.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (string.IsNullOrWhiteSpace(text.Value) || !ActiveUnder(text.Owner, button.Owner) || OwnerOf(text) != button)
                {
                    continue;
                }

                (float px, bool ownFace, string where) = Check(screen, button, text);

                // A row: shown buttons side by side under one parent; their fitted captions of one part (by its path in the button) compare.
                if (button.Owner.ActiveInHierarchy && text.BestFit)
                {
                    Vector3[] c = RectTransform.Of(button.Owner).GetWorldCorners();
                    var row = (button.Owner.Parent, MathF.Round((c[0].Y + c[1].Y) / 2f), MathF.Round(c[1].Y - c[0].Y), Path(text.Owner)[(Path(button.Owner).Length + 1)..]);
                    if (!rows.TryGetValue(row, out var list))
                    {
                        rows[row] = list = [];
                    }

                    list.Add((px, Block(text), ownFace, where));
                }
            }
        }

        foreach (var row in rows.Values)
        {
            if (row.Max(r => r.Pixels) - row.Min(r => r.Pixels) > 0.1f)
            {
                faults.Add("one row at several sizes: " + string.Join(", ", row.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Where} {r.Pixels:0.0} px"))));
            }

            // Captions on faces of their own are centred on them; captions standing on one strip
            // (under their icons) keep their first lines level, a second line running below.
            bool centred = row.All(r => r.OwnFace);
            float Line((float Pixels, UiRect Block, bool OwnFace, string Where) r) => centred ? r.Block.Y + (r.Block.Height / 2f) : r.Block.YMax;
            if (row.Max(Line) - row.Min(Line) > Slack)
            {
                faults.Add((centred ? "one row's captions centred at several heights: " : "one row's captions with their first lines at several heights: ")
                    + string.Join(", ", row.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Where} at {Line(r):0.0}"))));
            }
        }
    }

    /// <summary>A shown text as the window shows it: its laid-out block, cut by the masks it is drawn through.</summary>
    private readonly record struct Drawn(Canvas? Canvas, UiRect Block, UiRect Visible, string Where);

    private void WalkTexts(string screen, SceneObject? root)
    {
        List<Text> all = root != null ? root.GetComponentsInChildren<Text>() : World.FindAll<Text>();
        Dictionary<SceneObject, int> order = [];
        List<Drawn> shown = [];
        foreach (Text text in all)
        {
            if (text.IsDestroyed || !text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Value) || Alpha(text.Owner) * text.Color.A < 0.01f)
            {
                continue;
            }

            UiRect block = Block(text);
            UiRect visible = block;
            SceneObject? panel = null;
            for (SceneObject? o = text.Owner.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<ClipMask>() != null)
                {
                    visible = Intersect(visible, Bounds(o));
                }

                if (panel == null && o.GetComponent<Image>() is { Enabled: true } face && (face.Sprite != null || face.Color.A > 0.01f))
                {
                    panel = o;
                }
            }

            if (visible.Width <= Slack || visible.Height <= Slack || Covered(text, visible, order))
            {
                continue;
            }

            string where = $"{screen} {Path(text.Owner)} \"{text.Value.Replace('\n', ' ')}\"";
            if (!GameUi.MadeHere(text))
            {
                faults.Add($"{where}: not made by GameUi.Text, under the one fitting rule");
            }

            if ((text.BestFit ? text.MinFontSize : text.FontSize) < FloorUnits - 0.05f)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: set to fit down to {(text.BestFit ? text.MinFontSize : text.FontSize):0.#} units, below the floor of {FloorUnits:0}"));
            }

            Vector3 scale = RectTransform.Of(text.Owner).Transform.LossyScale;
            float px = text.DrawnFontSize * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            float floor = FloorUnits * (text.Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
            texts.Add((px, floor, where));
            if (px < floor - 0.05f)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {px:0.0} px, below {floor:0.#} px"));
            }

            if (!Inside(block, Bounds(text.Owner)))
            {
                faults.Add($"{where}: {Show(block)} leaves its box {Show(Bounds(text.Owner))}");
            }

            UiRect room = panel != null ? Bounds(panel) : new UiRect(0f, 0f, Platform.UI.Screen.Width, Platform.UI.Screen.Height);
            if (!Inside(visible, room))
            {
                faults.Add($"{where}: {Show(visible)} leaves its {(panel != null ? "panel " + Path(panel) : "window")} {Show(room)}");
            }

            shown.Add(new Drawn(text.Owner.GetComponentInParent<Canvas>(), block, visible, where));
        }

        // Texts of one canvas; one drawn over another canvas (a tip over the board) is that canvas's placing.
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                if (shown[i].Canvas != shown[j].Canvas)
                {
                    continue;
                }

                UiRect both = Intersect(shown[i].Visible, shown[j].Visible);
                if (both.Width > Slack && both.Height > Slack)
                {
                    faults.Add($"{shown[i].Where} {Show(shown[i].Visible)} overlaps {shown[j].Where} {Show(shown[j].Visible)}");
                }
            }
        }
    }

    /// <summary>Under a picture drawn after it on its canvas that hides it whole (a chosen tab's face over the plain one's caption).</summary>
    private static bool Covered(Text text, UiRect block, Dictionary<SceneObject, int> order)
    {
        SceneObject? canvas = text.Owner.GetComponentInParent<Canvas>()?.Owner;
        if (canvas == null)
        {
            return false;
        }

        if (!order.ContainsKey(canvas))
        {
            int n = 0;
            void Number(SceneObject o)
            {
                order[o] = n++;
                foreach (SceneObject child in o.Children)
                {
                    Number(child);
                }
            }

            Number(canvas);
        }

        int at = order[text.Owner];
        foreach (Image image in canvas.GetComponentsInChildren<Image>())
        {
            if (image.Enabled && image.Sprite != null && image.Color.A * Alpha(image.Owner) > 0.99f && order[image.Owner] > at
                && !IsAncestor(image.Owner, text.Owner) && Inside(block, Bounds(image.Owner)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsAncestor(SceneObject maybe, SceneObject of)
    {
        for (SceneObject? o = of.Parent; o != null; o = o.Parent)
        {
            if (o == maybe)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The alpha the groups above an object multiply it by.</summary>
    private static float Alpha(SceneObject obj)
    {
        float a = 1f;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<AlphaGroup>() is { Enabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return a;
    }

    private (float Pixels, bool OwnFace, string Where) Check(string screen, Selectable button, Text text)
    {
        UiRect block = Block(text);

        // The face the caption is drawn on: the nearest picture under the button (a badge), else the button.
        SceneObject face = button.Owner;
        for (SceneObject? o = text.Owner.Parent; o != null && o != button.Owner; o = o.Parent)
        {
            if (o.GetComponent<Image>() != null)
            {
                face = o;
                break;
            }
        }

        Vector3 scale = RectTransform.Of(text.Owner).Transform.LossyScale;
        float px = text.DrawnFontSize * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float floor = FloorUnits * (text.Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
        string where = $"{screen} {Path(button.Owner)} \"{text.Value.Replace('\n', ' ')}\"";
        captions.Add((px, where));
        if (px < floor - 0.05f)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {px:0.0} px, below {floor:0.#} px"));
        }

        Image? faceImage = face.GetComponent<Image>();
        UiRect f = FaceOf(face, faceImage);
        bool round = Round(faceImage?.Sprite);
        Vector2 centre = new(f.X + (f.Width / 2f), f.Y + (f.Height / 2f));
        float radius = f.Width / 2f * RimFraction;
        Vector2[] corners = [new(block.X, block.Y), new(block.XMax, block.Y), new(block.X, block.YMax), new(block.XMax, block.YMax)];
        bool inside = round ? corners.All(p => Vector2.Distance(p, centre) <= radius + Slack) : Inside(block, f);
        if (!inside)
        {
            faults.Add($"{where}: {Show(block)} leaves its {(round ? "round " : "")}face {Show(f)}");
        }

        bool ownFace = faceImage is { } img && (img.Sprite != null || img.Color.A > 0.01f);

        // A caption alone on the face of a button picture (nine-sliced, to any size) is centred on
        // it, on one line or two: as much room above as below.
        bool alone = ownFace && face == button.Owner && faceImage!.Sprite is { HasBorder: true } && !button.Owner.GetComponentsInChildren<Image>(includeInactive: true).Any(i => i.Owner != face && i.Enabled && i.Sprite != null && ActiveUnder(i.Owner, button.Owner))
            && text.Alignment is TextAnchor.MiddleCenter or TextAnchor.MiddleLeft or TextAnchor.MiddleRight;
        float above = f.YMax - block.YMax, below = block.Y - f.Y;
        if (alone && !round && MathF.Abs(above - below) > 1f)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {Show(block)} not centred on its face {Show(f)} ({above:0.0} px above, {below:0.0} px below)"));
        }

        return (px, ownFace, where);
    }

    /// <summary>The laid-out block as the renderer places it in the text's rectangle, in window pixels.</summary>
    private static UiRect Block(Text text)
    {
        RectTransform rt = RectTransform.Of(text.Owner);
        TextLayout layout = text.CurrentLayout;
        UiRect r = rt.Rect;
        float left = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - layout.Width,
            _ => r.Center.X - (layout.Width / 2f),
        };
        float down = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        float top = r.YMax - ((r.Height - layout.Height) * down);
        Matrix4x4 m = rt.Transform.WorldMatrix;
        Vector2[] q =
        [
            ToWorld(m, left, top - layout.Height),
            ToWorld(m, left + layout.Width, top - layout.Height),
            ToWorld(m, left, top),
            ToWorld(m, left + layout.Width, top),
        ];
        float x0 = q.Min(p => p.X), y0 = q.Min(p => p.Y);
        return new UiRect(x0, y0, q.Max(p => p.X) - x0, q.Max(p => p.Y) - y0);
    }

    /// <summary>An object's rectangle in window pixels.</summary>
    private static UiRect Bounds(SceneObject obj)
    {
        Vector3[] c = RectTransform.Of(obj).GetWorldCorners();
        float x0 = c.Min(p => p.X), y0 = c.Min(p => p.Y);
        return new UiRect(x0, y0, c.Max(p => p.X) - x0, c.Max(p => p.Y) - y0);
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - Slack && inner.XMax <= outer.XMax + Slack && inner.Y >= outer.Y - Slack && inner.YMax <= outer.YMax + Slack;

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x0), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y0));
    }

    private static string Show(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0}");

    private static Vector2 ToWorld(Matrix4x4 m, float x, float y)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    private static readonly Dictionary<string, (int Left, int Top, int Right, int Bottom)> FaceInsets = [];

    /// <summary>
    /// Where on a button's picture its caption may stand, in window pixels: the picture's opaque
    /// face, without the clear margin round it nor the lip drawn under it (a flat band of one
    /// colour at its foot, the button's edge seen from the front).
    /// </summary>
    private static UiRect FaceOf(SceneObject face, Image? image)
    {
        UiRect f = Bounds(face);
        if (image?.Sprite is not { } sprite || !image.Enabled || string.IsNullOrEmpty(sprite.TexturePath) || !File.Exists(sprite.TexturePath))
        {
            return f;
        }

        (int left, int top, int right, int bottom) = Insets(sprite);
        UiRect local = RectTransform.Of(face).Rect;
        if (!(local.Width > 0f && local.Height > 0f))
        {
            return f;
        }

        float kx = f.Width / local.Width, ky = f.Height / local.Height;
        float sx, sy;
        if (image.Type == ImageType.Sliced && sprite.HasBorder)
        {
            // Border pixels draw at their own size, shrunk where the rectangle is smaller than two borders.
            float unit = 100f / sprite.PixelsPerUnit;
            Vector4 b = sprite.Border;
            sx = unit * ((b.X + b.Z) * unit > local.Width ? local.Width / ((b.X + b.Z) * unit) : 1f);
            sy = unit * ((b.Y + b.W) * unit > local.Height ? local.Height / ((b.Y + b.W) * unit) : 1f);
        }
        else
        {
            sx = local.Width / sprite.Width;
            sy = local.Height / sprite.Height;
        }

        float l = left * sx * kx, r = right * sx * kx, t = top * sy * ky, d = bottom * sy * ky;
        return new UiRect(f.X + l, f.Y + d, f.Width - l - r, f.Height - t - d);
    }

    /// <summary>The clear margin and the lip of a picture, in its pixels from each edge, read across its middle.</summary>
    private static (int Left, int Top, int Right, int Bottom) Insets(Sprite sprite)
    {
        lock (FaceInsets)
        {
            if (FaceInsets.TryGetValue(sprite.TexturePath, out var insets))
            {
                return insets;
            }

            using SkiaSharp.SKBitmap bitmap = SkiaSharp.SKBitmap.Decode(sprite.TexturePath);
            int w = bitmap.Width, h = bitmap.Height, x = w / 2, y = h / 2;
            bool Opaque(int px, int py) => bitmap.GetPixel(px, py).Alpha >= 128;
            int top = 0, foot = h - 1, left = 0, right = w - 1;
            while (top < h - 1 && !Opaque(x, top))
            {
                top++;
            }

            while (foot > top && !Opaque(x, foot))
            {
                foot--;
            }

            while (left < w - 1 && !Opaque(left, y))
            {
                left++;
            }

            while (right > left && !Opaque(right, y))
            {
                right--;
            }

            // A lip: the rows at the foot of one colour, up to less than half the face.
            SkiaSharp.SKColor lip = bitmap.GetPixel(x, foot);
            int lipTop = foot;
            while (lipTop > top && Near(bitmap.GetPixel(x, lipTop - 1), lip))
            {
                lipTop--;
            }

            int bottom = h - 1 - foot;
            if (foot - lipTop >= 2 && lipTop > (top + foot) / 2)
            {
                bottom = h - lipTop;
            }

            insets = (left, top, w - 1 - right, bottom);
            FaceInsets[sprite.TexturePath] = insets;
            return insets;
        }
    }

    private static bool Near(SkiaSharp.SKColor a, SkiaSharp.SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 6 && Math.Abs(a.Green - b.Green) <= 6 && Math.Abs(a.Blue - b.Blue) <= 6 && Math.Abs(a.Alpha - b.Alpha) <= 6;

    /// <summary>A square picture without a nine-slice border whose corner is clear: a disc.</summary>
    private static bool Round(Sprite? sprite)
    {
        if (sprite == null || sprite.HasBorder || sprite.Width != sprite.Height)
        {
            return false;
        }

        lock (RoundSprites)
        {
            if (!RoundSprites.TryGetValue(sprite.TexturePath, out bool round))
            {
                using SkiaSharp.SKBitmap bitmap = SkiaSharp.SKBitmap.Decode(sprite.TexturePath);
                round = bitmap.GetPixel(bitmap.Width / 10, bitmap.Height / 10).Alpha == 0;
                RoundSprites[sprite.TexturePath] = round;
            }

            return round;
        }
    }

    private static bool ActiveUnder(SceneObject obj, SceneObject button)
    {
        for (SceneObject? o = obj; o != null && o != button; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static Selectable? OwnerOf(Text text)
    {
        for (SceneObject? o = text.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is { } s)
            {
                return s;
            }
        }

        return null;
    }

    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
