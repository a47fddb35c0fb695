/*
 * Covers the setup shown before a single-player game: the side, the strip of nine levels with its
 * locks and video unlock, and the ways to start or leave. A helper starts the scene without
 * pressing play and returns the setup dialog, whose handlers the tests call before stepping time
 * and reading tiles, saved values and tips. Level tiles also appear in the settings panel, so the
 * frame and medal tests run against both. The locks follow from stored values, so a test that
 * writes them refreshes the dialog before looking.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Game.PlayScene;
using Chess.Screens;
using Chess.Tests.Views;
using Chess.Training;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>The single-player setup: side, level strip, locks, the video unlock, play and the ways out.</summary>
public sealed class SetupTests : PopupsTest
{
    /// <summary>The scene in mode SingleNew with its setup open (the play button not pressed).</summary>
    private OpeningDialog Setup(bool portrait = true)
    {
        // Play is left unpressed because pressing it would start a game and close the dialog. The
        // 0.3 s lets the popup finish opening before a test touches it.
        StartScene(portrait: portrait, play: false);
        Host.StepSeconds(0.3f);
        return World.FindFirst<OpeningDialog>()!;
    }

    [Fact]
    public void ANewSelectionFinishesTheScrollUnderWayBeforeItsOwnStarts()
    {
        Setup();
        RectTransform content = new SceneObject("Content").AddComponent<RectTransform>();
        // The strip gets its parts through functions, so it can be driven here with no tiles and a
        // bare content rectangle, apart from the dialog's own strip.
        LevelStrip strip = new(() => [], () => content, () => null);
        GameData.Level = 3;
        // Begins at rest on level 3, so the move to level 5 has a distance to cover and can be
        // caught part way.
        content.AnchoredPosition = new Vector2(LevelStrip.ContentX(3), 0f);
        strip.Select(5);
        Host.StepSeconds(LevelStrip.ScrollSeconds / 4);
        Assert.NotEqual(LevelStrip.ContentX(5), content.AnchoredPosition.X);

        // Selecting during a scroll puts the content at the first target at once; the new scroll
        // then starts from that exact place and not from a point between.
        strip.Select(7);
        Assert.Equal(LevelStrip.ContentX(5), content.AnchoredPosition.X);
        Host.StepSeconds(LevelStrip.ScrollSeconds + 0.1f);
        Assert.Equal(LevelStrip.ContentX(7), content.AnchoredPosition.X);
    }

    [Fact]
    public void TheSceneOpensTheSetupWithNoGameInPlay()
    {
        OpeningDialog setup = Setup();
        Assert.True(setup.Owner.ActiveSelf);
        Assert.Null(GameManager.fen);
        // The type is written with its namespaces because Chess alone names a namespace here. The
        // cast flattens the two-dimensional board so that all squares are checked.
        Assert.True(Board.chesses.Cast<global::Chess.Game.Chess?>().All(c => c == null));
    }

    /// <summary>
    /// The strip moves 300 to the left for each level after 1, held between 0 and -1800: level 5
    /// gives (5 - 1) * -300 = -1200, while levels 0 and 8 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, -300f)]
    [InlineData(3, -600f)]
    [InlineData(4, -900f)]
    [InlineData(5, -1200f)]
    [InlineData(6, -1500f)]
    [InlineData(7, -1800f)]
    [InlineData(8, -1800f)]
    public void ALevelScrollsTheStripToItsPlace(int level, float x)
    {
        OpeningDialog setup = Setup();
        setup.OnLevelBtnClick(level);
        Host.StepSeconds(0.25f);
        // Half-way through the wait the strip must still be moving. Levels 0 and 1 are left out
        // because their place is 0, where the strip already stands.
        if (level > 1)
        {
            Assert.NotEqual(x, setup.content!.AnchoredPosition.X);
        }

        Host.StepSeconds(0.3f);
        Assert.Equal(x, setup.content!.AnchoredPosition.X, 1);
        Assert.Equal(level, GameData.Level);

        // A refresh puts it there at once.
        setup.content.AnchoredPosition = Vector2.Zero;
        // The content was just moved to zero by hand, so a correct place afterwards can come from
        // the refresh alone, with no time stepped.
        setup.Refresh();
        Assert.Equal(x, setup.content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void TheSelectedTileIsLargerAndFramed()
    {
        OpeningDialog setup = Setup();
        setup.OnLevelBtnClick(5);
        // All nine tiles are compared, so a tile left large or framed from an earlier selection
        // would fail as well.
        for (int i = 0; i < 9; i++)
        {
            LevelItem tile = setup.levels[i]!;
            Assert.Equal(i == 5 ? LevelItem.SelectedSize : LevelItem.NormalSize, tile.rt!.Size);
            Assert.Equal(i == 5, tile.frame!.ActiveSelf);
        }
    }

    /// <summary>
    /// Tall and wide, in the setup and in the settings, the selected tile's frame shows whole in
    /// the strip's view at either end and in the middle, and the arrows stand beside the view.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(true, false, 8)]
    [InlineData(false, false, 0)]
    [InlineData(false, false, 4)]
    [InlineData(false, false, 8)]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 8)]
    public void TheSelectedTilesFrameShowsWholeAndTheArrowsStandBesideTheTiles(bool portrait, bool settings, int level)
    {
        OpeningDialog setup = Setup(portrait);
        // The tiles and the select handler are held in variables, so the same checks serve the
        // setup and, after the switch below, the settings panel.
        LevelItem?[] levels = setup.levels;
        Action<int> select = setup.OnLevelBtnClick;
        if (settings)
        {
            // The setup is hidden before the settings are shown, and the 0.4 s covers the slide,
            // so positions are measured at rest.
            setup.Hide();
            DialogManager.Instance!.Show(DialogType.Setting);
            Host.StepSeconds(0.4f);
            SettingDialog panel = World.FindFirst<SettingDialog>()!;
            (levels, select) = (panel.levels, panel.OnLevelBtnClick);
        }

        select(level);
        Host.StepSeconds(LevelStrip.ScrollSeconds + 0.1f);
        SceneObject view = levels[level]!.Owner.Parent!.Parent!;
        // The view is reached as the tile's grandparent. Checking its name makes a changed
        // hierarchy fail here instead of measuring against the wrong object.
        Assert.Equal("sr", view.Name);
        Views.LayoutAssert.Inside(levels[level]!.frame!, view);
        foreach (string arrow in new[] { "LeftBtn", "RightBtn" })
        {
            Views.LayoutAssert.Apart(view.Parent!.Find(arrow)!, view);
        }
    }

    /// <summary>
    /// Tall and wide, in the setup and in the settings, the selected tile's medal shows whole: in
    /// the strip's view, and drawn over everything of the strip that it lies on (the tile's frame
    /// among them), as an unselected tile's medal is.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(true, false, 4)]
    [InlineData(true, false, 8)]
    [InlineData(false, false, 4)]
    [InlineData(true, true, 0)]
    [InlineData(true, true, 4)]
    [InlineData(false, true, 8)]
    public void TheSelectedTilesMedalShowsWhole(bool portrait, bool settings, int level)
    {
        // Written before the scene starts, with all nine levels in the list, so whichever level a
        // row selects has a medal to show.
        Store.SetString(GameData.MedalArchive, "0;1;2;3;4;5;6;7;8");
        OpeningDialog setup = Setup(portrait);
        LevelItem?[] levels = setup.levels;
        Action<int> select = setup.OnLevelBtnClick;
        if (settings)
        {
            setup.Hide();
            DialogManager.Instance!.Show(DialogType.Setting);
            Host.StepSeconds(0.4f);
            SettingDialog panel = World.FindFirst<SettingDialog>()!;
            (levels, select) = (panel.levels, panel.OnLevelBtnClick);
        }

        select(level);
        Host.StepSeconds(LevelStrip.ScrollSeconds + 0.1f);
        LevelItem tile = levels[level]!;
        SceneObject badge = tile.badge!;
        // This also guards the search below: a hidden medal would be absent from the draw list,
        // its index would be -1, and the skip would begin at the first object.
        Assert.True(badge.ActiveInHierarchy, "the won level shows its medal");
        SceneObject view = tile.Owner.Parent!.Parent!;
        Assert.Equal("sr", view.Name);
        Views.LayoutAssert.Inside(badge, view);

        // Whatever the strip draws after the medal lies off it.
        var drawn = new List<SceneObject>();
        InDrawOrder(view, drawn);
        // Later in the list means drawn on top, so objects before the medal may overlap it and
        // those after it may not.
        foreach (SceneObject later in drawn.Skip(drawn.IndexOf(badge) + 1))
        {
            // A fully transparent image hides nothing and is passed over.
            if (later.GetComponent<Image>() is { Color.A: > 0f })
            {
                Views.LayoutAssert.Apart(later, badge);
            }
        }
    }

    // The shown objects under the root, in the order they are drawn: each before its children, siblings in turn.
    private static void InDrawOrder(SceneObject obj, List<SceneObject> into)
    {
        // A hidden object ends its whole branch, since its children are not shown either.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Adding the parent before going down gives the drawing order: A with children B and C,
        // where B holds B1, yields A, B, B1, C.
        into.Add(obj);
        foreach (SceneObject child in obj.Children)
        {
            InDrawOrder(child, into);
        }
    }

    /// <summary>
    /// A locked tile's cover darkens the plate in the plate's own shape (its art, its rectangle and
    /// its slicing), so no band of the cover shows beside or under the plate.
    /// </summary>
    [Fact]
    public void ALockedTilesCoverTakesThePlatesShape()
    {
        OpeningDialog setup = Setup();
        // A value of 1 turns the level locks on; a fresh run has one level open, so tile 2 is
        // locked once the dialog is refreshed.
        Store.SetInt("LockTestUser", 1);
        setup.Refresh();
        Host.Step();
        LevelItem tile = setup.levels[2]!;
        Assert.True(tile.mask!.Owner.ActiveInHierarchy);
        Image plate = tile.Owner.GetComponent<Image>()!;
        Image cover = tile.mask.Owner.GetComponent<Image>()!;
        Assert.NotNull(plate.Sprite);
        Assert.Same(plate.Sprite, cover.Sprite);
        Assert.Equal(plate.Type, cover.Type);
        // Equal bounds rule out a cover that is shifted or larger than the plate, which the shared
        // sprite and type would not show.
        Assert.Equal(Views.LayoutAssert.Bounds(tile.Owner), Views.LayoutAssert.Bounds(tile.mask.Owner));
        Assert.True(cover.Color.R + cover.Color.G + cover.Color.B < 0.01f && cover.Color.A is > 0.3f and < 0.8f, "the cover darkens what is under it");
    }

    /// <summary>Each tile as o (open), a (locked with the video button) or l (locked).</summary>
    private static string Locks(OpeningDialog setup) => string.Concat(setup.levels.Select(t =>
        t!.display!.ActiveSelf && !t.mask!.Owner.ActiveSelf ? "o" : t.adBtn!.Owner.ActiveSelf ? "a" : "l"));

    /// <summary>
    /// The unlocked number counts open tiles from the left, so 3 opens tiles 0 to 2. The next tile
    /// carries the video button once a first game has been started, and a plain lock before that.
    /// With the cohort at 0 the number is ignored and all nine are open.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, "ollllllll")]
    [InlineData(1, 1, true, "oalllllll")]
    [InlineData(1, 3, true, "oooalllll")]
    [InlineData(0, 1, false, "ooooooooo")]
    public void TheLevelLockCohortOpensTheLevelsOneByOne(int cohort, int unlocked, bool startedBefore, string locks)
    {
        OpeningDialog setup = Setup();
        Store.SetInt("LockTestUser", cohort);
        GameData.LevelUnlock = unlocked;
        if (startedBefore)
        {
            Store.SetInt(OpeningDialog.FirstStartNewGameKey, 1);
        }

        setup.Refresh();
        Assert.Equal(locks, Locks(setup));
    }

    [Fact]
    public void ALockedLevelTellsWhy_NextStopsAtIt_PreviousAtZeroSelectsZeroAgain()
    {
        OpeningDialog setup = Setup();
        Store.SetInt("LockTestUser", 1);
        // Two unlocked levels means tiles 0 and 1, so the first step right succeeds and the second
        // meets the lock on tile 2, leaving the level at 1 with a tip.
        GameData.LevelUnlock = 2;
        setup.Refresh();
        string locked = LanguageService.Instance.GetStringByKey("Win the previous level to unlock.", "");

        setup.OnRightBtnClick();
        Assert.Equal(1, GameData.Level);
        setup.OnRightBtnClick();
        Assert.Equal(1, GameData.Level);
        setup.levels[3]!.mask!.OnClick.Invoke();
        Assert.Equal([locked, locked], Tips);

        // While this flag is set a tap on a lock is ignored, so the count of tips stays at two. It
        // is a static, so it is put back at once for the taps that follow.
        ShareClass.closeIO = true;
        setup.levels[3]!.mask!.OnClick.Invoke();
        ShareClass.closeIO = false;
        Assert.Equal(2, Tips.Count);

        // The first press goes from 1 to 0 and the second has nowhere to go: the level stays 0 and
        // its tile stays framed.
        setup.OnLeftBtnClick();
        setup.OnLeftBtnClick();
        Assert.Equal(0, GameData.Level);
        Assert.True(setup.levels[0]!.frame!.ActiveSelf);

        // Set directly, past the locks, to try the right end of the strip: there is no level 9 to
        // move to.
        GameData.Level = 8;
        setup.OnRightBtnClick();
        Assert.Equal(8, GameData.Level);
    }

    [Fact]
    public void AVideoOpensTheFirstLockedLevelAndSelectsIt()
    {
        OpeningDialog setup = Setup();
        Store.SetInt("LockTestUser", 1);
        // Without this key the first locked tile would have a plain lock and no video button to
        // press.
        Store.SetInt(OpeningDialog.FirstStartNewGameKey, 1);
        setup.Refresh();

        // No reward video is ready yet, so the press gives a tip and unlocks nothing.
        setup.levels[1]!.adBtn!.OnClick.Invoke();
        Assert.Equal([LanguageService.Instance.GetStringByKey("No ads available", "")], Tips);

        Ads.RewardReady = true;
        setup.levels[1]!.adBtn!.OnClick.Invoke();
        // Leaves time for the reward to arrive and for the strip to settle before the results are
        // read.
        Host.StepSeconds(0.6f);
        Assert.Equal(RewardType.UnlockLevel, AdManager.rewardType);
        // The number goes from 1 to 2, which opens the tile with index 1, and that same index
        // becomes the selected level.
        Assert.Equal(2, GameData.LevelUnlock);
        Assert.Equal(1, GameData.Level);
        Assert.True(setup.levels[1]!.display!.ActiveSelf);
        Assert.Equal(-0f, setup.content!.AnchoredPosition.X, 1);

        // The next tile keeps its plain lock until the next refresh.
        Assert.False(setup.levels[2]!.adBtn!.Owner.ActiveSelf);
    }

    [Fact]
    public void TheSideButtonsStoreTheSideAndSwapTheirLooks()
    {
        OpeningDialog setup = Setup();
        setup.OnColoredBtnClick();
        Assert.True(GameData.Color);
        // The first sprite is the chosen look and the second the other, and the two buttons trade
        // them, so one side looks chosen at a time.
        Assert.Same(setup.sprites[0], setup.colored!.Sprite);
        Assert.Same(setup.sprites[1], setup.white!.Sprite);
        setup.OnWhiteBtnClick();
        Assert.False(GameData.Color);
        Assert.Same(setup.sprites[0], setup.white.Sprite);
    }

    [Fact]
    public void PlayingBlackStartsTheGameInItsStepsAndTheEngineOpensOneSecondLater()
    {
        OpeningDialog setup = Setup();
        GameData.Color = true;
        GameData.Level = 2;
        // From here on leftovers of an earlier game are planted: a set flag, a finished game, a
        // stale check and a recorded position. Starting must clear them all.
        GameManager.dontAsk = true;
        ShareClass.gameOver = true;
        Simulator.Instance.checkList.Add("stale");
        ArchiveManager.Instance.record.fen.Push(new Fen());
        int started = GameData.NewGameCount;
        float pressed = Time.FrameTime;
        float asked = -1f;
        // Keeps the time of the first move alone; -1 means that none has been made, so later moves
        // do not overwrite it.
        ShareEvent.OnAfterChessMove += () =>
        {
            if (asked < 0f)
            {
                asked = Time.FrameTime;
            }
        };

        setup.OnPlayBtnClick();
        Assert.False(GameManager.dontAsk);
        Assert.Equal(2, GameManager.level);
        Assert.True(GameManager.invert);
        // The position has White to move while the player holds Black, which is why the engine
        // counts as thinking from the press on.
        Assert.Equal("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", GameManager.fen!.ToString());
        Assert.True(ShareClass.AIThinking);
        // The engine's request waits in the delayed call list. It is found by its method name, and
        // exactly one must be queued, or the engine would be asked twice.
        InvokeManager.CallLate call = Assert.Single(InvokeManager.callList, c => c.handle?.Method.Name == nameof(AI.SendFen));
        Assert.Equal(OpeningDialog.EngineOpensAfter, call.delayTime);
        Assert.False(ShareClass.gameOver);
        Assert.Equal(started + 1, GameData.NewGameCount);
        Assert.Empty(ArchiveManager.Instance.record.fen);
        Assert.Empty(Simulator.Instance.checkList);
        Assert.NotNull(Board.chesses[4, 0]);
        // Starting a game stores the key that later lets the first locked tile offer its video.
        Assert.Equal(1, Store.GetInt(OpeningDialog.FirstStartNewGameKey));

        Host.StepSeconds(0.4f);
        Assert.False(setup.Owner.ActiveSelf);

        // The engine's opening move comes after the 1 s wait and its own 0.5 s.
        Assert.True(Host.StepUntil(() => asked > 0f));
        Assert.True(asked - pressed >= 1.5f, "the engine moved " + (asked - pressed) + " s after the press");
        // Black to move shows that the engine's opening move for White has been played on the
        // position itself.
        Assert.True(GameManager.fen.black);
    }

    [Fact]
    public void BackAndATapOutsideLeaveForTheHomeScreenWithNoGameSetUp()
    {
        OpeningDialog setup = Setup();
        setup.OnESCBtnClick();
        Host.Step();
        Assert.True(setup.Owner.ActiveSelf);

        // Home is registered as a scene with one plain object, so that leaving has something to
        // load without building the real home screen.
        Scenes.Register(SceneLinks.Home, () => new SceneObject("HomeProbe"));
        // A point near the window's corner, clear of the dialog, so the tap counts as one outside
        // it.
        Host.Script.Click(new Vector2(5f, 5f));
        Host.StepSeconds(0.1f);
        Assert.Equal(SceneLinks.Home, Scenes.Current);
        // No position and an unchanged game count show that leaving did not pass through the start
        // of a game.
        Assert.Null(GameManager.fen);
        Assert.Equal(0, GameData.NewGameCount);
    }
}
