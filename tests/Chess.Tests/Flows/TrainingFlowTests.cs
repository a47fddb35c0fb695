using Chess.Foundation;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Rewards;
using MateProof;
using Platform.Host.Scripts;
using Platform.Saves;
using Platform.UI;
using TarrowickPortApp_5._0;

namespace Chess.Tests.Flows;

/// <summary>
/// Puzzles and the tour by script: a puzzle solved on the tall screen, a black puzzle lost on the
/// move limit on the wide one, and the tour's first exercise from its two entries.
/// </summary>
public sealed class TrainingFlowTests : FlowTest
{
    private readonly MateProver prover = new();

    /// <summary>The screen's size at the script's "shape" lines, by label.</summary>
    private readonly Dictionary<string, (int Width, int Height)> shapes = [];

    /// <summary>Where the portrait picker keeps its cells.</summary>
    private const string Cells2D = "Vertical2D/LevelPanel/ScrollView/ItemRoot/";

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
    private void Run(string[] script, bool tall, bool offered = true, ScreenDir view = ScreenDir.Ver2D)
    {
        if (tall)
        {
            KeyValueStore store = Saved();
            store.SetInt("FirstEnterGame", 1);
            store.SetInt("View", (int)view);
            if (offered)
            {
                store.SetInt("First_Guide", 1);
            }

            store.Save();
        }

        // Both start tall: a first install's saved view is the 3D board, which turns the screen wide.
        Run(script, () =>
        {
            // The day's bonus counts as offered in this run: the home screen opens on its buttons
            // or on the tour's offer.
            WheelDialog.haveOpen = true;
            Program.Start();
            ScriptRunner.Register("play", Puzzle);
            ScriptRunner.Register("shape", (_, w) => shapes[w[0]] = (Screen.Width, Screen.Height));
        });
    }

    [Fact]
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
            "shape picker",
            "click Cell2",
            "wait 10",
            "expect Level active",
            "click Cell1",
            "wait 20",
            "puzzle expect 0 0",
            "board view 2d",
            "board over none",
            "play solve",
            "board wait",
            "board over win",
            "wait 80",
            "expect VictoryDialog active",
            "store expect Ending_Level_Unlock_0 1",
            "store expect Game_Won_In_0_Move 1",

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
            "quit",
        ];

        Run(script, tall: true);
        Assert.True(shapes["picker"].Height > shapes["picker"].Width);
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

    [Fact]
    public void A_black_mate_in_two_is_lost_on_the_move_limit_on_the_wide_screen()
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
            $"click Cell{index + 1}",
            "wait 30",
            $"puzzle expect 1 {index}",
            "board view 3d",
            "play blunder",
            "board wait",
            "board over none",
            "play blunder",
            "board wait",
            "board over lose",
            "wait 80",
            "expect DefeatDialog active",
            $"store expect Ending_Level_Unlock_1 {index}",
            "quit",
        ];

        Run(script, tall: false);
    }

    /// <summary>
    /// From the tall home screen with the flat view or the automatic one: on leaving, the home
    /// screen is tall again, under the automatic view the window as it was before the tour turned it.
    /// </summary>
    [Theory]
    [InlineData(ScreenDir.Ver2D)]
    [InlineData(ScreenDir.Auto)]
    public void The_tours_first_exercise_through_the_help_entry_on_the_wide_screen(ScreenDir view)
    {
        string[] script =
        [
            "wait 60",
            "expect Home active",
            "expect Vertical2D active",
            "shape home_before",
            "click HelpBtn",
            "wait 40",
            "expect Guide active",
            "board view 3d",
            "tour expect 0 0",
            "shape tour_start",
            "board click a1 a3",
            "wait 30",
            "board expect a1 R",
            "board click a1 a5",
            "wait 30",
            "tour expect 0 1",
            "board expect a5 R",
            "board click a5 e5",
            "wait 60",
            "tour expect 1 0",
            "board expect c1 B",

            // Home gives the orientation back to the view setting: the home screen is tall again.
            "click HomeBtn",
            "wait 40",
            "expect Home active",
            "expect Vertical2D active",
            "shape home_after",
            "quit",
        ];

        // The help entry turns the tall screen wide before the tour shows, and back on leaving.
        Run(script, tall: true, view: view);
        Assert.True(shapes["tour_start"].Width > shapes["tour_start"].Height, $"{shapes["tour_start"]}");
        Assert.True(shapes["home_after"].Height > shapes["home_after"].Width, $"{shapes["home_after"]}");
        Assert.Equal(shapes["home_before"], shapes["home_after"]);
    }

    [Fact]
    public void The_first_start_offer_opens_the_tour_on_the_tall_screen()
    {
        string[] script =
        [
            "wait 60",
            "expect Home active",
            "expect Vertical2D active",
            "wait 20",
            "expect FirstGuideDialog active",
            "store expect First_Guide 1",
            "click YesBtn",
            "wait 40",
            "expect Guide active",
            "tour expect 0 0",
            "board click a1 a5",
            "wait 30",
            "board click a5 e5",
            "wait 60",
            "tour expect 1 0",
            "shape tour",
            "quit",
        ];

        Run(script, tall: true, offered: false);
        Assert.True(shapes["tour"].Height > shapes["tour"].Width);
    }
}
