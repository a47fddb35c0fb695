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

    /// <summary>Where the portrait picker keeps its cells.</summary>
    private const string Cells2D = "Vertical2D/LevelPanel/ScrollView/ItemRoot/";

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

    /// <summary>
    /// A run from the start-up scene, as a player starts the game. With <paramref name="tall"/> the
    /// data folder holds an install whose view is the flat board and whose tour offer was made, so the
    /// home screen opens tall with no prompt; otherwise the run is a first install (wide, offer due).
    /// </summary>
    private int Run(string[] script, bool tall, bool offered = true)
    {
        string data = Directory.CreateTempSubdirectory("chess-e2e-data-").FullName;
        try
        {
            if (tall)
            {
                KeyValueStore store = new(Path.Combine(data, Store.FileName));
                store.SetInt("FirstEnterGame", 1);
                store.SetInt("View", (int)ScreenDir.Ver2D);
                if (offered)
                {
                    store.SetInt("First_Guide", 1);
                }

                store.Save();
            }

            // Both start tall: a first install's saved view is the 3D board, which turns the window wide.
            WindowOptions options = new() { ScriptLines = script, DataDir = data, Width = 540, Height = 960 };
            return WindowHost.Run(options, () =>
            {
                // The day's bonus counts as offered in this run: the home screen opens on its buttons
                // or on the tour's offer.
                WheelDialog.haveOpen = true;
                Program.Start();
                ScriptRunner.Register("play", Puzzle);
            });
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void A_mate_in_one_is_solved_from_the_tall_picker()
    {
        string[] script =
        [
            "wait 60",
            "expect Home active",
            "click EndingBtn",
            "wait 30",
            "expect Level active",
            "expect Vertical2D active",
            "expect Cell2 active",
            "screenshot " + Shot("picker_tall"),
            "click Cell2",
            "wait 10",
            "expect Level active",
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
            "expect VictoryDialog active",
            "store expect Ending_Level_Unlock_0 1",
            "store expect Game_Won_In_0_Move 1",
            "screenshot " + Shot("solved_tall"),

            // The next puzzle, then the leave prompt back to the picker: the first cell solved,
            // the second current.
            "click next",
            "wait 40",
            "puzzle expect 0 1",
            "board over none",
            "click HomeBtn",
            "wait 30",
            "expect BackDialog active",
            "expect saveBtn inactive",
            "click yesBtn",
            "wait 40",
            "expect Level active",
            "expect " + Cells2D + "Cell1/Tick active",
            "expect " + Cells2D + "Cell2/Tick inactive",
            "expect " + Cells2D + "Cell3/Lock active",
            "screenshot " + Shot("picker_after_tall"),
            "quit",
        ];

        Assert.Equal(0, Run(script, tall: true));
        using SKBitmap picker = SKBitmap.Decode(Shot("picker_tall"));
        Assert.True(picker.Height > picker.Width);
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
            "wait 60",
            "expect Home active",
            "expect Horizontal3D active",

            // A first start offers the tour first.
            "wait 20",
            "expect FirstGuideDialog active",
            "click NoBtn",
            "wait 30",
            $"puzzle unlock 1 {index}",
            "click EndingBtn",
            "wait 40",
            "expect Level active",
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
            "expect DefeatDialog active",
            $"store expect Ending_Level_Unlock_1 {index}",
            "screenshot " + Shot("lost_wide"),
            "quit",
        ];

        Assert.Equal(0, Run(script, tall: false));
    }

    [WindowFact]
    public void The_tours_first_exercise_through_the_help_entry_in_the_wide_window()
    {
        string[] script =
        [
            "wait 60",
            "expect Home active",
            "expect Vertical2D active",
            "click HelpBtn",
            "wait 40",
            "expect Guide active",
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

            // Home gives the orientation back to the view setting: the home screen is tall again.
            "click HomeBtn",
            "wait 40",
            "expect Home active",
            "expect Vertical2D active",
            "screenshot " + Shot("home_after_tour"),
            "quit",
        ];

        // The help entry turns the tall window wide before the tour shows, and back on leaving.
        Assert.Equal(0, Run(script, tall: true));
        using SKBitmap start = SKBitmap.Decode(Shot("tour_wide_start"));
        Assert.True(start.Width > start.Height, $"{start.Width} x {start.Height}");
        using SKBitmap home = SKBitmap.Decode(Shot("home_after_tour"));
        Assert.True(home.Height > home.Width, $"{home.Width} x {home.Height}");
    }

    [WindowFact]
    public void The_first_start_offer_opens_the_tour_in_the_tall_window()
    {
        string[] script =
        [
            "wait 60",
            "expect Home active",
            "expect Vertical2D active",
            "wait 20",
            "expect FirstGuideDialog active",
            "store expect First_Guide 1",
            "screenshot " + Shot("offer_tall"),
            "click YesBtn",
            "wait 40",
            "expect Guide active",
            "tour expect 0 0",
            "board click a1 a5",
            "wait 30",
            "board click a5 e5",
            "wait 60",
            "tour expect 1 0",
            "screenshot " + Shot("tour_tall"),
            "quit",
        ];

        Assert.Equal(0, Run(script, tall: true, offered: false));
        using SKBitmap tour = SKBitmap.Decode(Shot("tour_tall"));
        Assert.True(tour.Height > tour.Width);
    }
}
