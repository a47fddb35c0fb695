using System.Numerics;
using Platform.Host.Windowing;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;
using SkiaSharp;

namespace Platform.Tests;

/// <summary>
/// A window whose picture changes in part draws only the changed rectangle over the picture it
/// keeps, and shows the same pixels as a window that draws every frame whole.
/// </summary>
[Collection("Runtime")]
public sealed class ChangedAreaTests
{
    private static readonly int[] ShotFrames = [20, 33, 47, 61];

    [WindowFact]
    public void APartlyChangedPictureIsDrawnInItsAreaAndMatchesAWholeDrawingPixelForPixel()
    {
        InTempFolder("chess-area-", dir =>
        {
            var (kept, areas, fromHead, deeper) = Shots(Path.Combine(dir, "kept"), whole: false);
            var (whole, _, _, _) = Shots(Path.Combine(dir, "whole"), whole: true);
            Assert.True(areas > 20, "frames drawn in part: " + areas);
            Assert.True(fromHead > 10, "frames drawn over the kept layers: " + fromHead);
            Assert.True(deeper > 5, "frames drawn over kept layers past the first change: " + deeper);
            AssertSamePixels(kept, whole);
        });
    }

    [WindowFact]
    public void APictureOutOfDateAfterAOneOffChangeUnderAFadeIsMadeAgainAndStaysExact()
    {
        InTempFolder("chess-refresh-", dir =>
        {
            var (kept, served) = FadeShots(Path.Combine(dir, "kept"), whole: false);

            // The first picture kept under the shade found how this window's shades fold.
            Assert.True(DrawList.ShadeChecked && DrawList.FoldableAlphas > 128, "shade alphas that fold exactly: " + DrawList.FoldableAlphas);
            var (whole, _) = FadeShots(Path.Combine(dir, "whole"), whole: true);

            // The caption under the shade changes once at frame 12; the shade goes on fading.
            Assert.True(served >= 20, "frames of the fade after the change drawn over a kept picture: " + served);
            AssertSamePixels(kept, whole);
        });
    }

    [WindowFact]
    public void AFadeWhoseFirstFrameAlsoChangedWhatLiesUnderItKeepsOnePictureAtItsOwnDepth()
    {
        // A light glides until frame 20 and a picture is kept under it. At frame 30 the caption
        // changes once as the shade starts to fade in over it: the run's first frame reaches
        // down to the caption, the others only to the shade.
        var depths = new List<int>();
        var code = WindowHost.Run(new WindowOptions { ScriptLines = ["wait 80", "quit"], Width = 480, Height = 360, TargetFps = 0 }, () =>
        {
            var ui = Ui.Canvas(null, "Under", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 2);
            Ui.Image(Ui.Full(ui, "Back"), null, new Color(0.2f, 0.3f, 0.4f));
            Ui.Image(ui, "Band", null, new Color(0.5f, 0.2f, 0.2f), anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(1080, 300));
            var light = Ui.Image(ui, "Light", null, new Color(1, 1, 0.8f, 0.5f), anchor: Ui.Center, pos: new Vector2(-300, 300), size: new Vector2(120, 120));
            for (var i = 0; i < 6; i++)
            {
                Ui.Image(ui, "Dot" + i, null, new Color(0.9f, 0.1f * i, 0.5f), anchor: Ui.Center, pos: new Vector2(-300 + (i * 120), -100), size: new Vector2(60, 60));
            }

            var caption = Ui.Text(ui, "Count", value: "A", fontSize: 80, color: Color.White, align: TextAnchor.MiddleCenter, anchor: Ui.Center, pos: new Vector2(0, -300), size: new Vector2(400, 120));
            for (var i = 0; i < 12; i++)
            {
                // Marks between the caption and the shade, so a picture at the shade keeps more.
                Ui.Image(ui, "Mark" + i, null, new Color(0.1f * (i % 5), 0.6f, 0.3f), anchor: Ui.Center, pos: new Vector2(-440 + (i * 80), 120), size: new Vector2(60, 60));
            }

            var top = Ui.Canvas(null, "Shade", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 3);
            var shade = Ui.Image(Ui.Full(top, "Fill"), null, new Color(0, 0, 0, 0));
            Frame.AddHook(FramePhase.Update, () =>
            {
                var t = Time.FrameCount;
                RectTransform.Of(light.Owner).AnchoredPosition = new Vector2(-300 + (Math.Min(t, 20) * 10), 300);
                caption.Color = t < 30 ? Color.White : new Color(1f, 0.9f, 0.4f);
                shade.Color = new Color(0, 0, 0, t < 30 ? 0f : Math.Min(0.7f, (t - 29) * 0.012f));
            });
            Frame.AddHook(FramePhase.AfterFrame, () => depths.Add(Time.FrameCount > 30 && KeptPicture.Change == DrawList.Change.Area ? KeptPicture.KeptHead : -1));
        });
        Assert.Equal(0, code);

        // The light's picture serves the fade's first frames, then one picture at the shade.
        var kept = depths.Where(d => d > 0).Distinct().ToList();
        Assert.True(kept.Count == 2 && kept[1] > kept[0], "pictures serving the fade, by depth: " + string.Join(", ", kept));
        Assert.True(depths.Count(d => d == kept[1]) >= 35, "frames of the fade drawn over its own picture: " + depths.Count(d => d == kept[1]));
    }

    [WindowFact]
    public void ABlackShadeFadingOverAKeptPictureIsDrawnWithItsCopyAndMatchesBlendingPixelForPixel()
    {
        InTempFolder("chess-shade-", dir =>
        {
            var (kept, folded) = GradientShots(Path.Combine(dir, "kept"), whole: false);
            var foldable = DrawList.FoldableAlphas;
            var (whole, _) = GradientShots(Path.Combine(dir, "whole"), whole: true);
            Assert.True(foldable > 128, "shade alphas that fold exactly: " + foldable);
            Assert.True(folded >= 10, "shades drawn with the copy: " + folded);
            AssertSamePixels(kept, whole);
        });
    }

    [WindowFact]
    public void AnOpaquePanelSlidingOverAKeptPictureIsCopiedAroundAndMatchesAWholeDrawingPixelForPixel()
    {
        InTempFolder("chess-around-", dir =>
        {
            var (kept, around) = SlideShots(Path.Combine(dir, "kept"), whole: false);
            var (whole, _) = SlideShots(Path.Combine(dir, "whole"), whole: true);
            Assert.True(around >= 20, "copies left out under the panel: " + around);
            AssertSamePixels(kept, whole);
        });
    }

    /// <summary>
    /// An opaque panel with a see-through mark on it gliding by fractions of a pixel over every
    /// level of every channel, under a caption that blinks; screenshots at eight frames.
    /// </summary>
    private static (List<string> Files, int Around) SlideShots(string folder, bool whole)
    {
        Presenter.Disabled = whole;
        var frames = Enumerable.Range(0, 8).Select(i => 20 + (i * 5)).ToList();
        var files = frames.Select(f => Path.Combine(folder, "frame" + f + ".png")).ToList();
        var lines = ScreenshotScript(frames, files);
        var before = DrawList.CopiesAround;
        var code = WindowHost.Run(new WindowOptions { ScriptLines = lines, Width = 512, Height = 512, TargetFps = 0 }, () =>
        {
            Directory.CreateDirectory(folder);
            var levels = TestScene.MakeSprite(folder, "levels", 256, (x, y) => new SKColor((byte)x, (byte)y, (byte)(255 - ((x + y) / 2))));
            var board = TestScene.MakeSprite(folder, "board", 64, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? new SKColor(240, 217, 181) : new SKColor(181, 136, 99));
            var mark = TestScene.MakeSprite(folder, "mark", 32, (x, y) => (x - 15.5f) * (x - 15.5f) + ((y - 15.5f) * (y - 15.5f)) < 100 ? new SKColor(20, 120, 20, 160) : SKColors.Transparent);
            var under = Ui.Canvas(null, "Under", reference: new Vector2(512, 512), match: 0f, sortOrder: 2);
            Ui.Image(Ui.Full(under, "Levels"), levels, Color.White);
            var top = Ui.Canvas(null, "Top", reference: new Vector2(512, 512), match: 0f, sortOrder: 3);
            var panel = Ui.Image(top, "Board", board, Color.White, anchor: Ui.Center, pos: new Vector2(-120, 0), size: new Vector2(240, 240));
            Ui.Image(panel.Owner, "Mark", mark, Color.White, anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(60, 60));
            var caption = Ui.Text(top, "Caption", value: "A", fontSize: 40, color: new Color(1, 1, 1, 0.8f), align: TextAnchor.MiddleCenter, anchor: Ui.Center, pos: new Vector2(0, 200), size: new Vector2(200, 60));
            Frame.AddHook(FramePhase.Update, () =>
            {
                var t = Time.FrameCount;
                RectTransform.Of(panel.Owner).AnchoredPosition = new Vector2(-120 + (t * 1.37f), 0);
                caption.Value = t % 10 < 5 ? "A" : "B";
            });
        });
        Assert.Equal(0, code);
        return (files, DrawList.CopiesAround - before);
    }

    /// <summary>
    /// Every level of every channel under a black shade that fades in, then takes first the alphas
    /// this driver does not fold and then some it does, one a frame, a screenshot each, with a
    /// coloured panel fading in over it as a popup does.
    /// </summary>
    private static (List<string> Files, int Folded) GradientShots(string folder, bool whole)
    {
        Presenter.Disabled = whole;
        const int From = 20, Count = 40;
        var frames = Enumerable.Range(From, Count).ToList();
        var files = frames.Select(f => Path.Combine(folder, "frame" + f + ".png")).ToList();
        var lines = ScreenshotScript(frames, files);
        var before = DrawList.ShadesFolded;
        var code = WindowHost.Run(new WindowOptions { ScriptLines = lines, Width = 512, Height = 512, TargetFps = 0 }, () =>
        {
            // The same alphas in both runs (the whole drawing's window checks none), after two
            // that stand in for the frame or two the screenshots may start early or late.
            if (!whole)
            {
                DrawList.CheckShadeFold(512, 512);
                Unfolded = Enumerable.Range(0, 256).Where(a => !DrawList.FoldsExactlyAt(a)).Take(Count - 14).ToList();
            }

            List<int> alphas = [255, 254, .. Unfolded, 255, 254, 181, 128, 60, 1, 0, 200, 90, 30];
            Directory.CreateDirectory(folder);
            var levels = TestScene.MakeSprite(folder, "levels", 256, (x, y) => new SKColor((byte)x, (byte)y, (byte)(255 - ((x + y) / 2))));
            var panel = TestScene.MakeSprite(folder, "panel", 64, (x, y) => new SKColor((byte)(x * 4), 200, (byte)(y * 4), (byte)(128 + x)));
            var under = Ui.Canvas(null, "Under", reference: new Vector2(512, 512), match: 0f, sortOrder: 2);
            Ui.Image(Ui.Full(under, "Levels"), levels, Color.White);
            var top = Ui.Canvas(null, "Shade", reference: new Vector2(512, 512), match: 0f, sortOrder: 3);
            var shade = Ui.Image(Ui.Full(top, "Fill"), null, new Color(0, 0, 0, 0));
            var popup = Ui.Image(top, "Popup", panel, new Color(1, 1, 1, 0), anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(300, 200));
            Frame.AddHook(FramePhase.Update, () =>
            {
                var t = Time.FrameCount;
                var a = t < From - 2 ? t * 3 : alphas[Math.Min(t - (From - 2), alphas.Count - 1)];

                // A quarter over the level, so the byte it becomes is the level whichever way it rounds.
                shade.Color = new Color(0, 0, 0, (a + 0.25f) / 255f);
                popup.Color = new Color(1, 1, 1, Math.Min(1f, t * 0.02f));
            });
        });
        Assert.Equal(0, code);
        return (files, DrawList.ShadesFolded - before);
    }

    // The alphas the kept run's window found not to fold, for the whole run to take in turn.
    private static List<int> Unfolded = [];

    /// <summary>A script that takes screenshot <c>files[i]</c> at frame <c>frames[i]</c>, then quits.</summary>
    private static List<string> ScreenshotScript(IReadOnlyList<int> frames, IReadOnlyList<string> files)
    {
        List<string> lines = [];
        var at = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            lines.Add("wait " + (frames[i] - at));
            lines.Add("screenshot " + files[i]);
            at = frames[i];
        }

        lines.Add("quit");
        return lines;
    }

    private static void AssertSamePixels(List<string> kept, List<string> whole)
    {
        for (var i = 0; i < kept.Count; i++)
        {
            using var a = SKBitmap.Decode(kept[i]);
            using var b = SKBitmap.Decode(whole[i]);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var (pa, pb) = (a.Pixels, b.Pixels);
            var differ = 0;
            for (var k = 0; k < pa.Length; k++)
            {
                differ += pa[k] == pb[k] ? 0 : 1;
            }

            Assert.True(differ == 0, $"{differ} pixels differ in {Path.GetFileName(kept[i])}");
        }
    }

    /// <summary>Runs a window test in a fresh folder, removed after it, with the kept back buffer on again.</summary>
    private static void InTempFolder(string prefix, Action<string> test)
    {
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        try
        {
            test(dir);
        }
        finally
        {
            Presenter.Disabled = false;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A shade fading in over the whole window, with a caption under it that changes once.</summary>
    private static (List<string> Files, int Served) FadeShots(string folder, bool whole)
    {
        Presenter.Disabled = whole;
        var files = new[] { 16, 40 }.Select(f => Path.Combine(folder, "frame" + f + ".png")).ToList();
        List<string> lines = ["wait 16", "screenshot " + files[0], "wait 24", "screenshot " + files[1], "wait 10", "quit"];
        var served = 0;
        var code = WindowHost.Run(new WindowOptions { ScriptLines = lines, Width = 480, Height = 360, TargetFps = 0 }, () =>
        {
            TestScene.Build(folder);
            var ui = Ui.Canvas(null, "Under", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 2);
            var caption = Ui.Text(ui, "Count", value: "A", fontSize: 80, color: Color.White, align: TextAnchor.MiddleCenter, anchor: Ui.Center, pos: new Vector2(0, -500), size: new Vector2(400, 120));
            var top = Ui.Canvas(null, "Shade", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 3);
            var shade = Ui.Image(Ui.Full(top, "Fill"), null, new Color(0, 0, 0, 0));
            Frame.AddHook(FramePhase.Update, () =>
            {
                var t = Time.FrameCount;
                shade.Color = new Color(0, 0, 0, Math.Min(0.7f, t * 0.012f));
                caption.Value = t < 12 ? "A" : "B";
            });
            Frame.AddHook(FramePhase.AfterFrame, () =>
            {
                served += Time.FrameCount is > 12 and <= 48 && KeptPicture.Change == DrawList.Change.Area && KeptPicture.KeptHead > 0 ? 1 : 0;
            });
        });
        Assert.Equal(0, code);
        return (files, served);
    }

    /// <summary>Runs the moving scene, taking screenshots; the files and the frames drawn by area.</summary>
    private static (List<string> Files, int Areas, int FromHead, int Deeper) Shots(string folder, bool whole)
    {
        Presenter.Disabled = whole;
        var files = ShotFrames.Select(f => Path.Combine(folder, "frame" + f + ".png")).ToList();
        var lines = ScreenshotScript(ShotFrames, files);
        var areas = 0;
        var fromHead = 0;
        var deeper = 0;
        var code = WindowHost.Run(new WindowOptions { ScriptLines = lines, Width = 480, Height = 360, TargetFps = 0 }, () =>
        {
            TestScene.Build(folder);

            // A light sweeping through a clip mask, a caption that changes, a piece gliding in 3D.
            var ui = Ui.Canvas(null, "Top", reference: new Vector2(1080, 1920), match: 0f, sortOrder: 2);
            var field = Ui.Rect(ui, "Field", anchor: Ui.Center, pos: new Vector2(0, 40), size: new Vector2(500, 300));
            field.AddComponent<ClipMask>().ShowGraphic = false;
            var light = Ui.Image(
                field,
                "Light",
                sprite: null,
                color: new Color(1, 1, 0.8f, 0.5f),
                anchor: Ui.Center,
                pos: Vector2.Zero,
                size: new Vector2(120, 360),
                raycast: true);
            light.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
            var caption = Ui.Text(
                ui,
                "Count",
                value: "0",
                fontSize: 60,
                color: Color.White,
                align: TextAnchor.MiddleCenter,
                anchor: Ui.Center,
                pos: new Vector2(-300, -600),
                size: new Vector2(300, 100));
            var piece = World.FindByName("Quad1/Piece1")!;

            // A panel with rounded corners over the right of the light's way (it hides the light
            // there), and on it a glow that turns: a change far down the list, while the light
            // changes near its start.
            var rounded = TestScene.MakeSprite(folder, "panel", 64, (x, y) =>
            {
                float dx = Math.Max(0, Math.Max(14 - x, x - 49)), dy = Math.Max(0, Math.Max(14 - y, y - 49));
                return x >= 2 && y >= 2 && x < 62 && y < 62 && (dx * dx) + (dy * dy) <= 144 ? new SKColor(240, 230, 200) : SKColors.Transparent;
            });
            var panel = Ui.Image(ui, "Panel", sprite: rounded, color: Color.White, anchor: Ui.Center, pos: new Vector2(200, 40), size: new Vector2(420, 420));
            var glowSprite = TestScene.MakeSprite(folder, "glow", 64, (x, y) =>
            {
                var d = MathF.Sqrt(((x - 31.5f) * (x - 31.5f)) + ((y - 31.5f) * (y - 31.5f)));
                return new SKColor(255, 200, 60, (byte)Math.Clamp(255 - (d * 8), 0, 255));
            });
            var glow = Ui.Image(panel.Owner, "Glow", sprite: glowSprite, color: Color.White, anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(160, 160));
            Frame.AddHook(FramePhase.Update, () =>
            {
                var t = Time.FrameCount;
                RectTransform.Of(light.Owner).AnchoredPosition = new Vector2(-400 + (t * 13.3f), 0);
                light.Color = new Color(1, 1, 0.8f, 0.2f + (t % 10 * 0.05f));
                caption.Value = (t / 7).ToString(System.Globalization.CultureInfo.InvariantCulture);
                piece.Transform.LocalPosition = new Vector3(MathF.Sin(t * 0.1f) * 0.8f, 0, -0.01f);
                RectTransform.Of(glow.Owner).Rotation = t * 7f;

                // For a while the clip around the light sways, as a popup's does while it scales in.
                RectTransform.Of(field).AnchoredPosition = new Vector2(t < 28 ? MathF.Sin(t * 0.3f) * 30f : 0f, 40);
            });
            Frame.AddHook(FramePhase.AfterFrame, () =>
            {
                areas += KeptPicture.Change == DrawList.Change.Area ? 1 : 0;
                fromHead += KeptPicture.Change == DrawList.Change.Area && KeptPicture.KeptHead > 0 ? 1 : 0;
                deeper += KeptPicture.Change == DrawList.Change.Area && KeptPicture.KeptHead > KeptPicture.FirstChange ? 1 : 0;
            });
        });
        Assert.Equal(0, code);
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        return (files, whole ? 0 : areas, fromHead, deeper);
    }
}
