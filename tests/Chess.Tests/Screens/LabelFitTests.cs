using System.Globalization;
using System.Numerics;
using Platform;
using Xunit.Abstractions;

namespace Chess.Tests.Screens;

/// <summary>
/// Every button caption of every screen and popup, in each language, in the game's own window
/// upright and sideways (540 by 960, its smallest usual shape): inside the face it is drawn on
/// (on a round face, inside the disc within its rim), never below the readable floor, and at one
/// size with the captions of the other buttons of its row.
/// </summary>
public sealed class LabelFitTests(ITestOutputHelper output) : PopupsTest
{
    /// <summary>The readable floor: the size of a desktop's own interface text.</summary>
    private const float FloorPixels = 12f;

    // A round face's rim: the caption keeps to the disc within nine tenths of its radius.
    private const float RimFraction = 0.9f;

    private static readonly Dictionary<string, bool> RoundSprites = [];

    private readonly List<string> faults = [];
    private readonly List<(float Pixels, string Where)> seen = [];

    public static TheoryData<LanguageType, int, int> Cases()
    {
        TheoryData<LanguageType, int, int> data = [];
        foreach (LanguageType language in Enum.GetValues<LanguageType>())
        {
            data.Add(language, 960, 540);
            data.Add(language, 540, 960);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryCaptionFitsItsFaceReadsAboveTheFloorAndMatchesItsRow(LanguageType language, int width, int height)
    {
        bool portrait = height > width;
        LanguageService.Instance.CurrentLanguage = language;
        Store.SetInt("LockTestUser", 1);
        StartScene(single: true, portrait: portrait, width: width, height: height);
        Host.FrameSeconds = 0.1f;
        Walk("game");
        foreach (DialogType type in Enum.GetValues<DialogType>())
        {
            if (type != DialogType.End)
            {
                WalkPopup(type);
            }
        }

        // The prize view of the wheel, shown after a spin.
        Dialog wheel = DialogManager.Instance!.LoadDialog(DialogType.Wheel)!;
        DialogManager.Instance.Show(DialogType.Wheel);
        Host.StepSeconds(0.5f);
        wheel.Owner.Find("WheelPanel")!.SetActive(false);
        wheel.Owner.Find("RewardPanel")!.SetActive(true);
        Host.Step();
        Walk("Wheel prize", wheel.Owner);
        wheel.Hide();
        Host.StepSeconds(0.5f);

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

        // Home with both saved games, so that the Continue buttons show.
        const string board = "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1";
        Store.SetString(GameData.ChessBoardArchiveSingle, board);
        Store.SetString(GameData.ChessBoardArchiveDouble, board);
        Store.SetInt(FirstGuideDialog.Key, 1);
        WheelDialog.haveOpen = true;
        SignDialog.haveOpen = true;
        Scenes.LoadNow(HomeTemplate.Scene);
        Host.StepSeconds(0.5f);
        Walk("home");

        ShareClass.mode = Mode.DoubleNew;
        Scenes.LoadNow(GameSceneTemplate.Double);
        Host.StepSeconds(0.5f);
        Walk("two players");

        ShareClass.mode = Mode.Teach;
        Scenes.LoadNow(LessonTemplates.LearnScene);
        Host.StepSeconds(0.5f);
        Walk("lessons");
        Scenes.LoadNow(LessonTemplates.TeachScene);
        Host.StepSeconds(0.5f);
        Walk("lesson");

        (float least, string where) = seen.MinBy(s => s.Pixels);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{language} {width}x{height}: {seen.Count} captions, the smallest {least:0.0} px: {where}"));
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

    /// <summary>
    /// The captions of the buttons under the root (the whole scene by default) whose parent shows,
    /// the button itself shown or not (the alternatives of a place: Continue, collect, next).
    /// </summary>
    private void Walk(string screen, SceneObject? root = null)
    {
        Host.Step();
        Dictionary<(SceneObject?, float, float, string), List<(float Pixels, string Where)>> rows = [];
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

                (float px, string where) = Check(screen, button, text);

                // A row: shown buttons side by side under one parent; their fitted captions of one part (by name) compare.
                if (button.Owner.ActiveInHierarchy && text.BestFit)
                {
                    Vector3[] c = RectTransform.Of(button.Owner).GetWorldCorners();
                    var row = (button.Owner.Parent, MathF.Round((c[0].Y + c[1].Y) / 2f), MathF.Round(c[1].Y - c[0].Y), text.Owner.Name);
                    if (!rows.TryGetValue(row, out var list))
                    {
                        rows[row] = list = [];
                    }

                    list.Add((px, where));
                }
            }
        }

        foreach (var row in rows.Values)
        {
            if (row.Max(r => r.Pixels) - row.Min(r => r.Pixels) > 0.1f)
            {
                faults.Add("one row at several sizes: " + string.Join(", ", row.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Where} {r.Pixels:0.0} px"))));
            }
        }
    }

    private (float Pixels, string Where) Check(string screen, Selectable button, Text text)
    {
        RectTransform rt = RectTransform.Of(text.Owner);
        TextLayout layout = text.CurrentLayout;
        UiRect r = rt.Rect;

        // The laid-out block as the renderer places it in the text's rectangle.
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
        Vector2[] block =
        [
            ToWorld(m, left, top - layout.Height),
            ToWorld(m, left + layout.Width, top - layout.Height),
            ToWorld(m, left, top),
            ToWorld(m, left + layout.Width, top),
        ];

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

        Vector3 scale = rt.Transform.LossyScale;
        float px = text.DrawnFontSize * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        string where = $"{screen} {Path(button.Owner)} \"{text.Value.Replace('\n', ' ')}\"";
        seen.Add((px, where));
        if (px < FloorPixels - 0.05f)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {px:0.0} px, below {FloorPixels} px"));
        }

        Vector3[] c = RectTransform.Of(face).GetWorldCorners();
        float fl = c.Min(p => p.X), fr = c.Max(p => p.X), fb = c.Min(p => p.Y), ft = c.Max(p => p.Y);
        bool round = Round(face.GetComponent<Image>()?.Sprite);
        Vector2 centre = new((fl + fr) / 2f, (fb + ft) / 2f);
        float radius = (fr - fl) / 2f * RimFraction;
        bool inside = round
            ? block.All(p => Vector2.Distance(p, centre) <= radius + 0.5f)
            : block.All(p => p.X >= fl - 0.5f && p.X <= fr + 0.5f && p.Y >= fb - 0.5f && p.Y <= ft + 0.5f);
        if (!inside)
        {
            float bl = block.Min(p => p.X), br = block.Max(p => p.X), bb = block.Min(p => p.Y), bt = block.Max(p => p.Y);
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {bl:0}..{br:0} x {bb:0}..{bt:0} leaves its {(round ? "round " : "")}face {fl:0}..{fr:0} x {fb:0}..{ft:0}"));
        }

        return (px, where);
    }

    private static Vector2 ToWorld(Matrix4x4 m, float x, float y)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }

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
