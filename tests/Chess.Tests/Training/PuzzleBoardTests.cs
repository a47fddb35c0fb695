/*
 * Checks the puzzle board from its set-up to its result, with the player's moves sent through the
 * game's own move handling and the outcome read from Results, where 1 is a win, 0 a draw and -1 a
 * loss. Group g holds mates in g + 1 moves, and that number is also the player's move limit. Most
 * tests put a short hand-made line in a group through StartPuzzle and play both sides with Pair,
 * quickly enough that the engine stays out. The last test lets the engine defend shipped puzzles
 * and takes the player's moves from MateProver. The chosen mode, group and puzzle are static
 * state, so they are set before the scene is loaded.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Game.View2D;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Content;
using Chess.Training;
using MateProof;
using Platform.SceneLoading;
using TarrowickPortApp_5._0;

namespace Chess.Tests.Training;

/// <summary>The puzzle board: set-up, move limit, restart, rotation, and real puzzles won against the engine.</summary>
public sealed class PuzzleBoardTests : TrainingTest
{
    // The player shuffles a rook between two squares until it mates on the back rank; the other
    // side shuffles a bishop that can neither check nor defend. Mirrored for black.
    private const string WhiteShuffle = "k7/8/1K6/8/8/8/8/2b4R w - - 0 1";
    /// <summary>
    /// The white position with its ranks turned over and its colours swapped; files stay the same,
    /// so h1 becomes h8 and the mate falls on the first rank.
    /// </summary>
    private const string BlackShuffle = "2B4r/8/8/8/8/1k6/8/K7 b - - 0 1";

    // A king step that leaves the lone king no move and no check.
    private const string WhiteStalemate = "k7/8/1PK5/8/8/8/8/8 w - - 0 1";
    /// <summary>
    /// After c3c2 the pawn on b3 guards a2 and the king guards b1 and b2, so the king on a1 has no
    /// move and is not in check.
    /// </summary>
    private const string BlackStalemate = "8/8/8/8/8/1pk5/8/K7 b - - 0 1";

    /// <summary>Starts the puzzle board on one line of group <paramref name="group"/>.</summary>
    private void StartPuzzle(int group, string line, bool portrait = true)
    {
        // The group's list is replaced after the boot and before the load, because the scene sets
        // up its board from it. The list has one line, so the puzzle's index is 0.
        Boot(portrait);
        AssetManager.Instance.endings[group] = [line];
        ShareClass.mode = Mode.Ending;
        ShareClass.endingLimit = group;
        ShareClass.endingLevel = 0;
        Load(EndingSceneTemplate.Scene);
    }

    // The defender answers at once, before the engine's request is due, so the engine never plays.
    private void Pair(string player, string? defender)
    {
        Move(player);
        // No reply is played when none is given or when the player's own move has already ended
        // the game.
        if (defender != null && !ShareClass.gameOver)
        {
            Move(defender);
        }

        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Four groups, two colours and three outcomes make 24 cases.
    /// </summary>
    public static TheoryData<int, bool, string> LimitCases()
    {
        var data = new TheoryData<int, bool, string>();
        for (int g = 0; g < 4; g++)
        {
            foreach (bool black in new[] { false, true })
            {
                foreach (string outcome in new[] { "mate on the last move", "one move more", "stalemate" })
                {
                    data.Add(g, black, outcome);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void The_move_limit_lets_a_mate_on_the_last_move_win_ends_one_move_later_and_a_stalemate_draws(int group, bool black, string outcome)
    {
        // A stalemate comes on the first move whatever the group's limit is, and has to count as a
        // draw even in group 0, where that move is also the last one allowed.
        if (outcome == "stalemate")
        {
            StartPuzzle(group, black ? BlackStalemate : WhiteStalemate);
            Pair(black ? "c3c2" : "c6c7", null);
            Assert.Equal([0], Results);
            Assert.Equal(DrawType.Stalemate, DrawDialog.type);
            return;
        }

        StartPuzzle(group, black ? BlackShuffle : WhiteShuffle);
        Assert.Equal(black, GameManager.invert);
        (string a, string b) = black ? ("h8", "g8") : ("h1", "g1");
        (string da, string db) = black ? ("c8", "d7") : ("c1", "d2");
        // In group 2, with a limit of three moves, the winning case shuffles twice and mates on
        // the third move; the losing case spends the third move on a shuffle too.
        int shuffles = outcome == "one move more" ? group + 1 : group;
        for (int k = 0; k < shuffles; k++)
        {
            // True on the first, third and later odd moves, counted from one, when the pieces step
            // out (h1g1, c1d2); on the others they step back.
            bool odd = k % 2 == 0;
            Pair(odd ? a + b : b + a, odd ? da + db : db + da);
            // Nothing may be decided while k is below the group's number; the shuffle with k equal
            // to it uses the last move and loses.
            Assert.True(k < group ? Results.Count == 0 : Results.SequenceEqual([-1]), $"after move {k + 1}: [{string.Join(", ", Results)}]");
        }

        if (outcome == "mate on the last move")
        {
            // After an even number of shuffles the rook is back on its first square. One shuffle
            // leaves it on g1, and the move is built as g1 + g + 8, so g1g8.
            string rook = shuffles % 2 == 0 ? a : b;
            Pair(rook + rook[0] + (black ? "1" : "8"), null);
            Assert.Equal([1], Results);
        }

        Assert.True(ShareClass.gameOver);
    }

    /// <summary>
    /// Black is the player and is to move at once, so the engine has nothing to think about, and
    /// the turn count of 1 in the line becomes 0. In the last check b3 has file 1 and rank 2 from
    /// zero; turned round they are 6 and 5, and less 3.5 they give (2.5, 1.5) cells from the
    /// centre.
    /// </summary>
    [Fact]
    public void A_black_puzzle_is_drawn_from_black_starts_one_move_lower_and_asks_nothing_of_the_engine()
    {
        StartPuzzle(1, BlackShuffle);
        Assert.True(GameManager.invert);
        Assert.Equal(0, GameManager.fen!.turn);
        Assert.False(ShareClass.AIThinking);
        Assert.False(ShareClass.gameOver);
        Assert.Equal(1, GameData.NewGameCount);

        // Drawn from black's side: the square b3 sits where g6 would from white's.
        Assert.Equal(new System.Numerics.Vector2(2.5f, 1.5f) * 125f, ((Grid2D)Board.grids[1, 2]!).rt!.AnchoredPosition);
    }

    /// <summary>
    /// Group 0 allows a single move, so undo is hidden there. The buttons of both layouts are
    /// checked before the turn as well, though only one layout is on show.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Undo_is_offered_only_beyond_mate_in_one_in_both_layouts_and_a_turn_rebuilds_the_same_position(int group, bool undo)
    {
        StartPuzzle(group, WhiteShuffle, portrait: true);
        var ending = (Ending)SceneManager.sc!;
        Assert.Equal(undo, ending.undoBtn2D!.ActiveSelf);
        Assert.Equal(undo, ending.undoBtn3D!.ActiveSelf);
        Assert.Same(ending.gp2d, Gm.gp);

        // In group 0 this rook step already uses up the only move, so the turn is also tried on a
        // lost game.
        Pair("h1g1", "c1d2");
        string position = GameManager.fen!.ToString();
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);
        Assert.Same(ending.gp3d, Gm.gp);
        Assert.True(ending.horizontal3D!.ActiveSelf);
        Assert.False(ending.vertical2D!.ActiveSelf);
        Assert.Equal(position, GameManager.fen!.ToString());
        // Column 6 and row 0 are g1, where the rook went: the pieces on the new board follow the
        // moves played, besides the position's text being equal.
        Assert.Equal(ChessType.Rook, Board.chesses[6, 0]!.type);
        Assert.Equal(undo, ending.undoBtn3D.ActiveSelf);
    }

    [Fact]
    public void A_restart_loads_the_puzzle_in_play_again_and_keeps_the_level_the_scene_started_with()
    {
        Boot(portrait: true);
        GameData.Level = 3;
        // Two different lines, so that the position after the restart tells which index was read.
        AssetManager.Instance.endings[1] = [WhiteShuffle, BlackShuffle];
        ShareClass.mode = Mode.Ending;
        ShareClass.endingLimit = 1;
        ShareClass.endingLevel = 0;
        Load(EndingSceneTemplate.Scene);
        Pair("h1g1", "c1d2");
        Pair("g1h1", "d2c1");
        Assert.Equal([-1], Results);

        // Both values change after the scene has started. The restart has to pick up the new
        // puzzle index but keep the level 3 that was in force at the load.
        GameData.Level = 6;
        ShareClass.endingLevel = 1;
        Gm.NewGame();
        Assert.False(ShareClass.gameOver);
        // The expected text ends in 0 0 because a puzzle with black to move starts its turn count
        // one lower.
        Assert.Equal(BlackShuffle.Replace(" 0 1", " 0 0", StringComparison.Ordinal), GameManager.fen!.ToString());
        Assert.True(GameManager.invert);
        Assert.Equal(3, GameManager.level);
        Assert.Equal(default, GameManager.mt);
        Assert.Empty(ArchiveManager.Instance.record.fen);
    }

    [Fact]
    public void A_set_up_still_queued_when_the_scene_goes_does_nothing()
    {
        Boot(portrait: true);
        ShareClass.mode = Mode.Ending;
        Scenes.LoadNow(EndingSceneTemplate.Scene);
        Host.Step();
        // Makes sure the set-up is still waiting in the queue; had it already run, the rest of the
        // test would prove nothing.
        Assert.Contains(InvokeManager.callList, c => c.handle?.Method.Name == nameof(GameManagerEnding.Ending));
        Scenes.LoadNow(LevelSceneTemplate.Scene);
        // The position is static and outlives a scene, so it is cleared here; a late set-up would
        // fill it again and raise the count of new games.
        GameManager.fen = null;
        Host.StepSeconds(0.1f);
        Assert.Null(GameManager.fen);
        Assert.Equal(0, GameData.NewGameCount);
    }

    [Fact]
    public void The_packed_groups_read_back_through_the_game_equal_their_sources()
    {
        // The source texts lie in a content folder beside the resource root.
        string content = Path.Combine(Path.GetDirectoryName(Content.ResourceFiles.Root)!, "content", "EndingLevel");
        for (int g = 0; g < 4; g++)
        {
            string source = File.ReadAllText(Path.Combine(content, $"level_{g}.txt"));
            Assert.Equal(source, ChessTool.GetFileString($"EndingLevel/level_{g}"));
        }

        Boot(portrait: true);
        // The first part compares whole texts; this one checks that the boot also splits a group
        // into the same lines.
        Assert.Equal(File.ReadAllLines(Path.Combine(content, "level_3.txt")), AssetManager.Instance.endings[3]);
    }

    public static TheoryData<int, bool> GroupsAndColours()
    {
        var data = new TheoryData<int, bool>();
        for (int g = 0; g < 4; g++)
        {
            data.Add(g, false);
            data.Add(g, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GroupsAndColours))]
    public void A_shipped_puzzle_is_won_against_the_engine_at_its_strongest_within_the_limit(int group, bool black)
    {
        Boot(portrait: false);
        // Set before the load, since the board keeps the level its scene started with.
        GameData.Level = 8;
        List<string> lines = AssetManager.Instance.endings[group];
        // The second field of a line is the side to move, so this takes the group's first puzzle
        // for the wanted colour.
        int index = lines.FindIndex(l => l.Split(' ')[1] == (black ? "b" : "w"));
        ShareClass.mode = Mode.Ending;
        ShareClass.endingLimit = group;
        ShareClass.endingLevel = index;
        Load(EndingSceneTemplate.Scene);

        var prover = new MateProver();
        for (int moves = 0; moves <= group && !ShareClass.gameOver; moves++)
        {
            // Waits until the engine is idle and the side to move is the player's: invert is true
            // when the player has black, so the two flags agree on the player's turn.
            Assert.True(Host.StepUntil(() => ShareClass.gameOver || (!ShareClass.AIThinking && GameManager.fen!.black == GameManager.invert)), "the engine did not answer");
            if (ShareClass.gameOver)
            {
                break;
            }

            string fen = GameManager.fen!.ToString();
            // The prover gets only the moves that are left: in group 3 it is asked for a mate
            // within 4, 3, 2 and then 1. Zero would mean that the forced mate was lost on the way.
            int m = prover.FindMate(fen, group + 1 - moves);
            Assert.NotEqual(0, m);
            Play(m);
        }

        Assert.True(Host.StepUntil(() => Results.Count > 0));
        Assert.Equal([1], Results);
    }

    // The player's side of an engine move number: a promotion through the chooser's hand-off.
    private void Play(int m)
    {
        Point from = ChessTool.IntToPoint(Types.from_sq(m));
        Point to = ChessTool.IntToPoint(Types.to_sq(m));
        Gm.ChessPick(from);
        Gm.TwicePick(to);
        if (Types.type_of_move(m) == MoveKind.Promotion)
        {
            // PromoteOver carries no arguments, so the squares and the chosen piece have to be in
            // the dialog's static fields before it is raised.
            PromoteDialog.from = from;
            PromoteDialog.to = to;
            PromoteDialog.type = Types.promotion_type(m) switch
            {
                PieceKind.Knight => ChessType.Knight,
                PieceKind.Bishop => ChessType.Bishop,
                PieceKind.Rook => ChessType.Rook,
                _ => ChessType.Queen,
            };
            DialogManager.Instance?.Hide();
            ShareEvent.PromoteOver();
        }
    }
}
