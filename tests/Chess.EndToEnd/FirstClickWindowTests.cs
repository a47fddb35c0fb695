using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Rewards;
using Chess.Training;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Waits;

namespace Chess.EndToEnd;

/// <summary>
/// The first click on a puzzle's board, two seconds after it started (as the 3D board rescales),
/// pressed and released by the X server within one frame: a frame that runs long, as a scene's
/// first ones can, must not swallow it. In both window shapes.
/// </summary>
[Collection("Window")]
public sealed class FirstClickWindowTests : IDisposable
{
    private const int FramesIn = 120;

    private readonly string data = Directory.CreateTempSubdirectory("chess-e2e-click-").FullName;

    [RealInputTheory]
    [InlineData(ScreenDir.Ver2D)]
    [InlineData(ScreenDir.Hor3D)]
    public void TheFirstClickOnAPuzzleTwoSecondsInTakesThePiece(ScreenDir view)
    {
        KeyValueStore store = new(Path.Combine(data, Store.FileName));
        store.SetInt("FirstEnterGame", 1);
        store.SetInt("First_Guide", 1);
        store.SetInt("View", (int)view);
        store.Save();
        string[] script = ["wait 60", "expect Home active", "click EndingBtn", "wait 40", "click Cell1", "wait 30", "puzzle expect 0 0", "wait 150", "quit"];

        string? square = null;
        string problem = "";
        bool taken = false;
        int started = 0;
        // A process of its own: the screen policy and the start-up offers are made anew.
        typeof(Singleton<ScreenManager>).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
        int code = WindowHost.Run(new WindowOptions { ScriptLines = script, DataDir = data }, () =>
        {
            WheelDialog.haveOpen = true;
            Program.Start();
            Frame.AddHook(FramePhase.AfterFrame, () =>
            {
                if (started == 0 && SceneManager.sc is Ending && GameManager.fen != null)
                {
                    started = Time.FrameCount;
                }

                if (started == 0)
                {
                    return;
                }

                int n = Time.FrameCount - started;
                if (n == FramesIn - 10)
                {
                    // From here on the window's own mouse is the game's.
                    Input.Source = new RaylibInput();
                }
                else if (n == FramesIn)
                {
                    square = PieceToMove();
                    Vector2 at = BoardScript.SquarePoint(square);
                    problem = Press(at);
                }
                else if (n == FramesIn + 10)
                {
                    taken = GameManager.Find()?.pickChess is { } picked && picked.grid?.p == Square(square!);
                }
            });
        });

        Assert.Equal(0, code);
        Assert.Equal("", problem);
        Assert.True(started > 0, "the puzzle did not start");
        Assert.True(taken, "the click on " + square + " did not take the piece");
    }

    /// <summary>A square holding a piece of the side to move.</summary>
    private static string PieceToMove()
    {
        bool black = GameManager.fen!.black;
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                if (Board.chesses[x, y] is { } piece && piece.black == black)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"{(char)('a' + x)}{(char)('1' + y)}");
                }
            }
        }

        throw new InvalidOperationException("no piece to move");
    }

    private static Point Square(string name) => new(name[0] - 'a', name[1] - '1');

    /// <summary>
    /// A 50 ms click at the window point, raised over any other window of the shared display; the
    /// frame ends only once the button is up again. What went wrong, or nothing.
    /// </summary>
    private static string Press(Vector2 at)
    {
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        string x = ((int)at.X).ToString(CultureInfo.InvariantCulture);
        string y = ((int)at.Y).ToString(CultureInfo.InvariantCulture);
        ProcessStartInfo info = new("xdotool", $"search --onlyvisible --pid {pid} --name . windowraise %1 windowfocus %1 mousemove --window %1 {x} {y} mousedown 1 sleep 0.05 mouseup 1")
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process run = Process.Start(info)!;
        string errors = run.StandardError.ReadToEnd();
        Assert.True(BoundedWait.Exit(run, TimeSpan.FromSeconds(30)), "xdotool did not end");
        return run.ExitCode == 0 ? "" : "xdotool: " + errors.Trim();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
