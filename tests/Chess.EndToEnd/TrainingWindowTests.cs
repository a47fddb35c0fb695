using Chess;
using MateProof;
using Platform;
using SkiaSharp;
using TarrowickPortApp_5._0;

namespace Chess.EndToEnd;

/// <summary>
/// Puzzles and the tour in a real window, by script: a puzzle solved in the tall window, a black
/// puzzle lost on the move limit in the wide one, and the tour's first exercise from its two entries.
/// The screenshots go to a temporary folder, or to CHESS_E2E_SHOTS when it is set.
/// </summary>
[Collection("Window")]
public sealed class TrainingWindowTests : IDisposable
{
    private readonly string dir = Environment.GetEnvironmentVariable("CHESS_E2E_SHOTS") is { Length: > 0 } shots
        ? Directory.CreateDirectory(shots).FullName
        : Directory.CreateTempSubdirectory("chess-e2e-training-").FullName;

    private readonly MateProver prover = new();

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("CHESS_E2E_SHOTS") is not { Length: > 0 })
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // "solve": the shortest forced mate's next move; "blunder": a move that neither mates nor
    // stalemates, so the limit runs out. Both tap the squares as the board commands do.
    private string? Puzzle(ScriptRunner runner, string[] w)
    {
        string fen = GameManager.fen!.ToString();
        int move = 0;
        if (w[0] == "solve")
        {
            for (int n = 1; n <= 4 && move == 0; n++)
            {
                move = prover.FindMate(fen, n);
            }
        }
        else
        {
            var pos = new Position(fen, false, null);
            var list = new ExtMove[MoveList.MaxMoves];
            var answers = new ExtMove[MoveList.MaxMoves];
            int count = MoveList.generate_legal(pos, list, 0);
            for (int i = 0; i < count && move == 0; i++)
            {
                var st = new StateInfo();
                pos.do_move(list[i].move, st);
                bool goesOn = MoveList.generate_legal(pos, answers, 0) > 0 && Types.type_of_move(list[i].move) != MoveKind.Promotion;
                pos.undo_move(list[i].move);
                move = goesOn ? list[i].move : 0;
            }
        }

        if (move == 0 || Types.type_of_move(move) == MoveKind.Promotion)
        {
            return "no move to play in " + fen;
        }

        string from = Types.square_to_string(Types.from_sq(move));
        string to = Types.square_to_string(Types.to_sq(move));
        return BoardScript.Run(runner, ["click", from, to]);
    }

    private int Run(string[] script, int width, int height, params string[] args) =>
        WindowHost.Run(new WindowOptions { ScriptLines = script, Width = width, Height = height }, () =>
        {
            GameStart.Start(args);
            ScriptRunner.Register("play", Puzzle);
        });

    [WindowFact]
    public void A_mate_in_one_is_solved_from_the_tall_picker()
    {
        string[] script =
        [
            "wait 30",
            "expect Vertical2D active",
            "expect Cell2 active",
            "screenshot " + Shot("picker_tall"),
            "click Cell2",
            "wait 10",
            "expect Vertical2D active",
            "click Cell1",
            "wait 20",
            "puzzle expect 0 0",
            "board view 2d",
            "board over none",
            "screenshot " + Shot("puzzle_tall"),
            "play solve",
            "board wait",
            "board over win",
            "wait 80",
            "screenshot " + Shot("solved_tall"),
            "quit",
        ];

        Assert.Equal(0, Run(script, 540, 960, "puzzles"));
        using SKBitmap picker = SKBitmap.Decode(Shot("picker_tall"));
        Assert.Equal(540, picker.Width);
    }

    /// <summary>The index of the first black-to-move puzzle of a group, from the shipped source.</summary>
    private static int FirstBlack(int group)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "content", "EndingLevel", $"level_{group}.txt");
            if (File.Exists(path))
            {
                return Array.FindIndex(File.ReadAllLines(path), l => l.Split(' ')[1] == "b");
            }
        }

        throw new FileNotFoundException("no puzzle source");
    }

    [WindowFact]
    public void A_black_mate_in_two_is_lost_on_the_move_limit_in_the_wide_window()
    {
        int index = FirstBlack(1);
        string[] script =
        [
            $"puzzle unlock 1 {index}",
            "wait 40",
            "expect Horizontal3D active",
            "click Tab2",
            "wait 40",
            "screenshot " + Shot("picker_wide"),
            $"click Cell{index + 1}",
            "wait 30",
            $"puzzle expect 1 {index}",
            "board view 3d",
            "screenshot " + Shot("puzzle_wide"),
            "play blunder",
            "board wait",
            "board over none",
            "play blunder",
            "board wait",
            "board over lose",
            "wait 80",
            "screenshot " + Shot("lost_wide"),
            "quit",
        ];

        Assert.Equal(0, Run(script, 960, 540, "puzzles"));
    }

    [WindowFact]
    public void The_tours_first_exercise_through_the_help_entry_in_the_wide_window()
    {
        string[] script =
        [
            "wait 40",
            "board view 3d",
            "tour expect 0 0",
            "screenshot " + Shot("tour_wide_start"),
            "board click a1 a3",
            "wait 30",
            "board expect a1 R",
            "board click a1 a5",
            "wait 30",
            "tour expect 0 1",
            "board expect a5 R",
            "screenshot " + Shot("tour_wide_flag"),
            "board click a5 e5",
            "wait 60",
            "tour expect 1 0",
            "board expect c1 B",
            "screenshot " + Shot("tour_wide_bishop"),
            "quit",
        ];

        // The help entry turns a tall window wide before the tour shows.
        Assert.Equal(0, Run(script, 540, 960, "tour"));
        using SKBitmap start = SKBitmap.Decode(Shot("tour_wide_start"));
        Assert.True(start.Width > start.Height, $"{start.Width} x {start.Height}");
    }

    [WindowFact]
    public void The_first_start_offer_opens_the_tour_in_the_tall_window()
    {
        string[] script =
        [
            "wait 20",
            "tour offer",
            "wait 40",
            "expect FirstGuideDialog active",
            "screenshot " + Shot("offer_tall"),
            "click YesBtn",
            "wait 40",
            "tour expect 0 0",
            "expect Horizontal3D active",
            "board click a1 a5",
            "wait 30",
            "board click a5 e5",
            "wait 60",
            "tour expect 1 0",
            "screenshot " + Shot("tour_tall"),
            "quit",
        ];

        Assert.Equal(0, Run(script, 540, 960, "puzzles"));
    }
}
