using System.Numerics;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Game.View3D;
using Chess.Testing;
using Platform.Host.Scripts;
using Platform.Host.Windowing;
using SkiaSharp;

namespace Chess.EndToEnd;

/// <summary>
/// A single-player game played through the real window, by scripted clicks and drags, in both
/// views, and read back from its pictures. The flows whose pictures are not read run headless, on
/// the stepped clock, in the game's own tests.
/// </summary>
[Collection("Window")]
public sealed class GameWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-").FullName;

    /// <summary>Screen points of squares, noted by the script while a board is on show.</summary>
    private readonly Dictionary<string, Vector2> points = [];

    // As the game's start-up does: the verbs are known before the script is checked.
    public GameWindowTests() => Registration.RegisterScriptVerbs();

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    [WindowFact]
    public void AGameIsPlayedOnTheFlatBoardThenOnTheThreeDBoardWithPromotionUndoAndHint()
    {
        string[] script =
        [
            "wait 30",
            "click PlayBtn",
            "wait 30",
            "board view 2d",
            "note2d e2 e4 g1 f3 a1",
            "screenshot " + Shot("start2d"),

            // The player moves by clicks, then by a drag; the engine answers each.
            "board click e2 e4",
            "board wait",
            "board expect e4 P",
            "board expect e2 -",
            "board drag g1 f3",
            "board wait",
            "board expect f3 N",
            "board expect g1 -",
            "wait 5",
            "screenshot " + Shot("moves2d"),

            // Turned sideways: the same position on the 3D board, a move there by ray cast.
            "turn",
            "wait 20",
            "board view 3d",

            // The engine's replies vary (its weak levels pick among moves): only squares no reply
            // can reach are expected, and a move no two replies can stop is played (a pawn's may
            // be blocked, as by a knight on d4, or pinned, as by a bishop on b4).
            "board expect f3 N",
            "note3d b1 c3 h1",
            "screenshot " + Shot("before3d"),
            "board click b1 c3",
            "board wait",
            "board expect b1 -",
            "wait 5",
            "screenshot " + Shot("after3d"),

            // An undo takes back the move and the engine's answer.
            "click UndoBtn",
            "board wait",
            "wait 5",
            "board expect c3 -",
            "board expect b1 N",
            "screenshot " + Shot("undo3d"),

            // A hint is shown.
            "click HintBtn",
            "board wait",
            "board hint",

            // A promotion through the chooser.
            "board fen 4k3/1P6/8/8/8/8/8/4K3 w - - 0 1",
            "wait 3",
            "note3d b7 b8",
            "board click b7 b8",
            "wait 25",
            "screenshot " + Shot("chooser3d"),
            "click QueenBtn",
            "board wait",
            "board expect b8 Q",
            "wait 5",
            "screenshot " + Shot("promoted3d"),
            "quit",
        ];

        ScriptRunner? runner = null;
        void Noted(ScriptRunner r, string[] squares)
        {
            runner = r;
            Note(r, squares);
        }

        ScriptRunner.Register("note2d", Noted);
        ScriptRunner.Register("note3d", Noted);
        WindowOptions options = new() { ScriptLines = script };
        int code = WindowHost.Run(options, () => StraightIntoGame.Start(two: false));
        Assert.True(code == 0, "exit code " + code + ": " + string.Join("; ", runner?.Failures ?? []) + " " + runner?.LineFailure);

        using SKBitmap start = SKBitmap.Decode(Shot("start2d"));
        using SKBitmap moves = SKBitmap.Decode(Shot("moves2d"));
        Assert.Equal(540, start.Width);
        Assert.Equal(960, start.Height);

        // The moved pieces left their squares and stand on their targets; the rook did not move.
        Assert.True(Change(start, moves, points["2d e2"]) > 12, "e2 emptied");
        Assert.True(Change(start, moves, points["2d e4"]) > 12, "pawn on e4");
        Assert.True(Change(start, moves, points["2d g1"]) > 12, "g1 emptied");
        Assert.True(Change(start, moves, points["2d f3"]) > 12, "knight on f3");
        Assert.True(Change(start, moves, points["2d a1"]) < 4, "a1 unchanged");

        using SKBitmap before3d = SKBitmap.Decode(Shot("before3d"));
        using SKBitmap after3d = SKBitmap.Decode(Shot("after3d"));
        using SKBitmap undo3d = SKBitmap.Decode(Shot("undo3d"));
        Assert.Equal(960, before3d.Width);
        Assert.True(Change(before3d, after3d, points["3d c3"]) > 8, "knight on c3 in 3D");
        Assert.True(Change(before3d, after3d, points["3d h1"]) < 4, "h1 unchanged in 3D");

        // After the undo the knight stands on b1 again as it did before the move.
        Assert.True(Change(after3d, undo3d, points["3d c3"]) > 8, "c3 emptied by the undo");

        using SKBitmap chooser = SKBitmap.Decode(Shot("chooser3d"));
        using SKBitmap promoted = SKBitmap.Decode(Shot("promoted3d"));
        Assert.True(Change(chooser, promoted, new Vector2(480, 270)) > 8, "the chooser covered the board");
    }

    private void Note(ScriptRunner runner, string[] squares)
    {
        string view = GameManager.Instance?.gp is GamePanel3D ? "3d" : "2d";
        foreach (string s in squares)
        {
            points[view + " " + s] = BoardScript.SquarePoint(s);
        }
    }

    /// <summary>The mean colour difference (0..255) of a small box around a point in two screenshots.</summary>
    private static double Change(SKBitmap a, SKBitmap b, Vector2 at)
    {
        int cx = (int)at.X;
        int cy = (int)at.Y;
        double sum = 0;
        int n = 0;
        for (int y = cy - 14; y <= cy + 14; y++)
        {
            for (int x = cx - 14; x <= cx + 14; x++)
            {
                SKColor p = a.GetPixel(x, y);
                SKColor q = b.GetPixel(x, y);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                n++;
            }
        }

        return sum / n;
    }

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
