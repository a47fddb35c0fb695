using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Chess.Game.View3D;
using Chess.Rewards;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Saves;
using Platform.UI;
using SkiaSharp;
using Xunit.Abstractions;

namespace Chess.EndToEnd;

/// <summary>
/// The capture lesson's target stars, read from the window's pictures: each starred square shows
/// its star beside the piece standing on it, on the flat board and on the 3D one, in every theme.
/// </summary>
[Collection("Window")]
public sealed class LessonStarWindowTests(ITestOutputHelper output) : IDisposable
{
    // The chapters whose targets are pieces still on the board at their start.
    private static readonly int[] Chapters = [2, 3];

    private const int Themes = 12;

    private const int PieceSets = 4;

    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-star-").FullName;

    /// <summary>By shot name: each starred square's box on the screen.</summary>
    private readonly Dictionary<string, List<(string Square, Rect Box)>> boxes = [];

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    /// <summary>
    /// In a tall window the flat board, in a wide one the 3D board: the pixels a star changes in
    /// its square's box, star shown against star hidden with the piece in place, are many in
    /// every theme (in the other two sizes, the first theme's) and on the 3D board with every piece set.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960, true)]
    [InlineData(1000, 600, true)]
    [InlineData(600, 1000, false)]
    [InlineData(1280, 720, false)]
    public void EveryStarredPieceShowsItsStarBesideItInEveryTheme(int width, int height, bool everyTheme)
    {
        // The themes, and on the 3D board the four piece sets (a new install draws one at random).
        bool flat = height > width;
        List<(int Theme, int Set)> looks = [];
        for (int theme = 0; theme < (everyTheme ? Themes : 1); theme++)
        {
            looks.Add((theme, 0));
        }

        for (int set = 1; set < (flat ? 1 : PieceSets); set++)
        {
            looks.Add((0, set));
        }

        Registration.RegisterScriptVerbs();
        ScriptRunner.Register("stars", Stars);
        List<string> script =
        [
            "wait 60",
            "expect Home active",
            "click TeachBtn",
            "wait 20",
            "click CaptureBtn",
            "wait 30",
            "click EnterBtn",
            "wait 40",
            "board view " + (flat ? "2d" : "3d"),
        ];
        foreach (int chapter in Chapters)
        {
            script.Add("click NextBtn");
            script.Add("wait 30");
            script.Add("lesson expect chapter " + chapter);
            foreach (var (theme, set) in looks)
            {
                string name = chapter + "-" + theme + "-" + set;
                script.AddRange(
                [
                    "stars look " + theme + " " + set,
                    "wait 3",
                    "stars note " + name,
                    "screenshot " + Shot(name + "-on"),
                    "stars hide",
                    "wait 3",
                    "screenshot " + Shot(name + "-off"),
                    "stars show",

                    // The same stars on their squares without the pieces: the whole star.
                    "stars bare",
                    "wait 3",
                    "screenshot " + Shot(name + "-bare-on"),
                    "stars hide",
                    "wait 3",
                    "screenshot " + Shot(name + "-bare-off"),
                    "stars show",
                    "stars dress",
                ]);
            }
        }

        script.Add("quit");
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        KeyValueStore store = new(Path.Combine(data, Store.FileName));
        store.SetInt("FirstEnterGame", 1);
        store.SetInt(FirstGuideDialog.Key, 1);
        store.SetInt("View", (int)ScreenDir.Auto);
        store.Save();
        // Uncapped: the scripted frames keep their fixed length, they only come sooner.
        WindowOptions options = new() { ScriptLines = script, DataDir = data, Width = width, Height = height, SizeGiven = true, TargetFps = 0 };
        Assert.Equal(0, WindowHost.Run(options, () =>
        {
            // The day's bonus counts as offered: the home screen opens on its buttons.
            WheelDialog.haveOpen = true;
            SignDialog.haveOpen = true;
            ScreenManager.view = Screen.IsPortrait;
            Program.Start();
        }));

        List<string> faults = [];
        foreach (var (name, squares) in boxes)
        {
            using SKBitmap on = SKBitmap.Decode(Shot(name + "-on"));
            using SKBitmap off = SKBitmap.Decode(Shot(name + "-off"));
            using SKBitmap bareOn = SKBitmap.Decode(Shot(name + "-bare-on"));
            using SKBitmap bareOff = SKBitmap.Decode(Shot(name + "-bare-off"));
            foreach (var (square, box) in squares)
            {
                int seen = Changed(on, off, box);
                int whole = Changed(bareOn, bareOff, box);

                // Most of the star beside its piece, not tips peeping out from under it.
                output.WriteLine($"{width}x{height} chapter-theme-set {name} {square}: {seen} star pixels beside the piece, {whole} without it");
                if (seen < whole * 0.6f || whole < box.Width * box.Height / 20f)
                {
                    faults.Add($"{name} {square}: {seen} of {whole}");
                }
            }
        }

        Assert.Equal(Chapters.Length * looks.Count, boxes.Count);
        Assert.True(faults.Count == 0, "stars hidden under their pieces: " + string.Join("; ", faults));
    }

    /// <summary>
    /// "stars look THEME SET" redraws the board and its stars in a theme and piece set, "stars note NAME" keeps the starred
    /// squares' boxes, "stars hide|show" the stars, "stars bare|dress" their squares' pieces.
    /// </summary>
    private void Stars(ScriptRunner runner, string[] w)
    {
        if (GameManager.Find() is not GameManagerTeach { captureTeach: { } teach })
        {
            throw new InvalidOperationException("no capture lesson on show");
        }

        switch (w[0])
        {
            case "look":
                GameData.Theme = int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture);
                Strategy.ChessPiecesUserMode = int.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture);
                foreach (Grid? g in Board.grids)
                {
                    // The stars take their colours when a square is built.
                    if (g is Grid2D flat)
                    {
                        flat.Init(g.p.x, g.p.y);
                    }
                    else if (g is Grid3D standing)
                    {
                        standing.Init(g.p.x, g.p.y);
                    }
                }

                ShareEvent.ThemeChange();
                break;
            case "note":
                boxes[w[1]] = [.. teach.stars.Select(p => (ChessTool.PointToFlag(p), Box(p)))];
                Assert.NotEmpty(boxes[w[1]]);
                Assert.All(teach.stars, p => Assert.NotNull(Board.grids[p.x, p.y]!.chess));
                break;
            case "bare" or "dress":
                foreach (Point p in teach.stars)
                {
                    Board.grids[p.x, p.y]!.chess!.Owner.SetActive(w[0] == "dress");
                }

                break;
            default:
                foreach (Point p in teach.stars)
                {
                    Board.grids[p.x, p.y]!.star!.SetActive(w[0] == "show");
                }

                break;
        }
    }

    /// <summary>A square's box on the screen: around its centre, as wide and tall as the squares lie apart there.</summary>
    private static Rect Box(Point p)
    {
        Vector2 centre = Centre(p);
        Vector2 across = Centre(new Point(p.x + (p.x < 7 ? 1 : -1), p.y)) - centre;
        Vector2 up = Centre(new Point(p.x, p.y + (p.y < 7 ? 1 : -1))) - centre;
        float w = Math.Abs(across.X), h = Math.Abs(up.Y);
        return new Rect(centre.X - (w / 2f), centre.Y - (h / 2f), w, h);
    }

    private static Vector2 Centre(Point p) => BoardScript.SquarePoint(ChessTool.PointToFlag(p));

    /// <summary>How many pixels of the box differ plainly between two pictures.</summary>
    private static int Changed(SKBitmap a, SKBitmap b, Rect box)
    {
        int n = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (int x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                SKColor p = a.GetPixel(x, y);
                SKColor q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private readonly record struct Rect(float X, float Y, float Width, float Height);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
