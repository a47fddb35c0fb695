/*
 * Checks the puzzle picker by loading its scene and reading the live cells, tabs and scroll root
 * of the portrait panel (Panel2D) and the landscape panel (Panel3D). Most tests go through
 * OpenPicker, which boots the game, writes the chosen group and its unlock count to the store, and
 * only then loads the scene that reads them. The layout is turned by setting ScreenManager.view
 * and raising ScreenRotation, followed by a short step of the host so the other panel can fill.
 * Portrait rows hold six cells 186 units high and landscape rows seven cells 2.2 units high, and
 * the expected lengths and positions follow from that. Taps are either direct calls of the click
 * handlers or, in landscape, scripted pointer input at projected cell positions.
 */
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Foundation.Scenes;
using Chess.Templates;
using Chess.Tests.Views;
using Chess.Training;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.Scene3D;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Tests.Training;

/// <summary>The puzzle picker in both layouts: windows of cells, their states, tabs, taps, scrolling and the stored progress.</summary>
public sealed class LevelPickerTests : TrainingTest
{
    /// <summary>
    /// Opens the picker on a group whose first `unlock` puzzles are solved, so the cell with index
    /// `unlock` is the current one. A count of zero keeps the group's shipped list; a positive
    /// count replaces it with that many copies of one position, which fixes the number of rows.
    /// </summary>
    private void OpenPicker(bool portrait, int group = 0, int unlock = 0, int count = 0)
    {
        Boot(portrait);
        if (count > 0)
        {
            // The list has to be replaced after the boot and before the load, since the panel
            // takes its number of cells from it when the scene opens.
            AssetManager.Instance.endings[group] = [.. Enumerable.Repeat("k7/8/1K6/8/8/8/8/7R w - - 0 1", count)];
        }

        Store.SetInt("Ending_Option_Select", group);
        Store.SetInt("Ending_Level_Unlock_" + group, unlock);
        ShareClass.mode = Mode.Ending;
        Load(LevelSceneTemplate.Scene);
    }

    /// <summary>
    /// Looked up afresh on each use, inactive objects included, because the panel of the layout not
    /// on show can still be asked for and a scene load replaces both.
    /// </summary>
    private static EndingLevelPanel2D Panel2D => World.FindFirst<EndingLevelPanel2D>(includeInactive: true)!;

    private static EndingLevelPanel3D Panel3D => World.FindFirst<EndingLevelPanel3D>(includeInactive: true)!;

    /// <summary>
    /// The mode starts as SingleNew so that finding Mode.Ending afterwards proves the button's
    /// handler set it.
    /// </summary>
    [Fact]
    public void The_puzzle_entry_records_the_mode_and_opens_the_picker()
    {
        Boot(portrait: true);
        ShareClass.mode = Mode.SingleNew;
        SceneManager.Instance!.OnEndingBtnClick();
        Host.StepSeconds(0.1f);
        Assert.Equal(Mode.Ending, ShareClass.mode);
        Assert.IsType<Level>(SceneManager.sc);
        Assert.True(World.FindByName("Vertical2D")?.ActiveSelf);
    }

    /// <summary>
    /// The last row counts whole even when partly filled. In portrait 100 puzzles need 17 rows of
    /// six, 17 * 186 = 3162, and 250 need 42 rows, 7812. In landscape they need 15 and 36 rows of
    /// seven, and the 21 rows between them at 2.2 each make the 46.2 between 27.3 and 73.5.
    /// </summary>
    [Theory]
    [InlineData(100, 3162f, 27.3f)]
    [InlineData(250, 7812f, 73.5f)]
    public void The_scrolled_length_follows_the_group_in_both_layouts(int count, float height, float maxY)
    {
        OpenPicker(portrait: true, count: count);
        Assert.Equal(height, Panel2D.itemRoot!.Height, 3);

        // Setting the flag alone moves nothing; the event makes the scene change layout, and the
        // step after it lets the landscape panel work out its bounds.
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);
        Assert.Equal(maxY, Panel3D.maxY, 3);
        Assert.Equal(3f, Panel3D.minY);
    }

    [Fact]
    public void The_first_opening_puts_the_row_of_the_current_puzzle_at_the_top()
    {
        OpenPicker(portrait: true, unlock: 40);
        // Puzzle 40 lies in row 40 / 6 = 6, counted from zero, and 6 * 186 = 1116.
        Assert.Equal(1116f, Panel2D.itemRoot!.AnchoredPosition.Y, 3);

        // The cells of that window exist, and only a window's worth of cells was ever made.
        Assert.Contains(Panel2D.items, i => i.index == 40);
        // Row 6 begins at index 36, so a lower index would mean that cells above the window were
        // made.
        Assert.DoesNotContain(Panel2D.items, i => i.index < 36);
        // Cells in use and cells waiting in the pool are counted together, since a cell that
        // leaves the window may go back to the pool; 48 to 60 cells are eight to ten rows.
        Assert.InRange(Panel2D.items.Count + Panel2D.itemPool.Count, 48, 60);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 300)]
    [InlineData(false, 0)]
    [InlineData(false, 300)]
    public void Cells_show_solved_current_and_locked(bool portrait, int unlock)
    {
        OpenPicker(portrait, unlock: unlock);
        if (portrait)
        {
            foreach (ELItem2D c in Panel2D.items)
            {
                // The sprite's index is 0 for a solved cell, 2 for the current one and 1 for a
                // locked one. With unlock 300, cell 299 takes 0, cell 300 takes 2 and cell 301
                // takes 1.
                int look = c.index < unlock ? 0 : c.index == unlock ? 2 : 1;
                Assert.Same(c.sprites[look], c.bg!.Sprite);
                Assert.Equal(c.index < unlock, c.tick!.ActiveSelf);
                Assert.Equal(c.index <= unlock, c.unlockObj!.ActiveSelf);
                Assert.Equal(c.index > unlock, c.lockObj!.ActiveSelf);
                Assert.Equal((c.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c.unlockText!.Value);
            }

            // With nothing solved, the first cell has to be open and without a tick; with 300
            // solved, no such cell may exist. The check also fails on an empty list when unlock is
            // 0, which the loop above would let through.
            Assert.Equal(unlock == 0, Panel2D.items.Any(c => c.index == 0 && c.unlock && !c.tick!.ActiveSelf));
        }
        else
        {
            Assert.NotEmpty(Panel3D.items);
            foreach (ELItem3D c in Panel3D.items)
            {
                int look = c.index < unlock ? 0 : c.index == unlock ? 2 : 1;
                Assert.Same(c.sprites[look], c.bg!.Sprite);
                Assert.Equal(c.index < unlock, c.tick!.ActiveSelf);
                Assert.Equal(c.index <= unlock, c.unlock);
            }
        }
    }

    /// <summary>In the flat picker a locked cell's number, of one to three digits, stands under its padlock, apart from it and above the cell's lip.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void A_locked_cells_number_stands_under_its_padlock(int unlock)
    {
        // The height of the lip at the cell's foot, in the cell's own units; the number has to
        // start above it.
        const float Lip = 14f;
        OpenPicker(portrait: true, unlock: unlock);
        Host.StepSeconds(1f);
        // The two unlock counts together bring locked numbers of one, two and three digits into
        // the window: 2 and up from the top of the list, 122 and up from puzzle 120.
        List<ELItem2D> locked = [.. Panel2D.items.Where(c => c.lockObj!.ActiveInHierarchy)];
        Assert.NotEmpty(locked);
        foreach (ELItem2D cell in locked)
        {
            SceneObject number = cell.lockText!.Owner;
            Views.LayoutAssert.Fits(cell.lockText, lines: 1);
            Views.LayoutAssert.Apart(number, cell.lockRt!.Owner);
            Assert.True(Views.LayoutAssert.Bounds(number).Bottom < Views.LayoutAssert.Bounds(cell.lockRt.Owner).Bottom, "the number is under the padlock");
            // Bounds come in window units, so the distance is divided by the size of one cell unit
            // in the window before it is compared with Lip.
            float above = (Views.LayoutAssert.Bounds(number).Bottom - Views.LayoutAssert.Bounds(cell.Owner).Bottom) / Views.LayoutAssert.Unit(cell.Owner);
            Assert.True(above >= Lip - 0.05f, $"number {cell.lockText.Value} starts {above:0.#} units above the cell's foot, in its lip");
        }
    }

    /// <summary>
    /// Digits and offsets run from the ones upward, so the first offset is the rightmost: 305 gives
    /// 5 at 0.3, 0 at 0 and 3 at -0.3. The offsets of each number add up to zero, which is what
    /// centres it. Four digits stand 0.28 apart instead of 0.3.
    /// </summary>
    public static TheoryData<int, string[], float[]> Numbers() => new()
    {
        { 7, ["7"], [0f] },
        { 42, ["2", "4"], [0.15f, -0.15f] },
        { 305, ["5", "0", "3"], [0.3f, 0f, -0.3f] },
        { 1234, ["4", "3", "2", "1"], [0.42f, 0.14f, -0.14f, -0.42f] },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Sprite_numbers_show_their_digits_centred(int number, string[] digits, float[] xs)
    {
        // The number is put together by hand, with no scene loaded, so the test depends only on
        // SpriteNumber, its ten sprites and its four renderers.
        using (World.Build())
        {
            var sn = new SceneObject("Number").AddComponent<SpriteNumber>();
            for (int d = 0; d < 10; d++)
            {
                // A sprite's place in the array must equal the digit it draws; the assertions
                // below recognise a digit by its sprite's name.
                sn.sprites[d] = Resources.LoadSprite("Sprite/UI/Digit_" + d);
            }

            SpriteRenderer Digit(string name) => new SceneObject(name, sn.Owner).AddComponent<SpriteRenderer>();
            (sn.ones, sn.tens, sn.hundreds, sn.thousand) = (Digit("o"), Digit("t"), Digit("h"), Digit("k"));
        }

        SpriteNumber n = World.FindFirst<SpriteNumber>()!;
        n.Set(number);
        // The same order as the test data, ones first, so index i means the same place in both.
        SpriteRenderer[] all = [n.ones!, n.tens!, n.hundreds!, n.thousand!];
        for (int i = 0; i < 4; i++)
        {
            // Renderers beyond the number's length must be switched off, or 7 would be drawn with
            // stray digits beside it.
            Assert.Equal(i < digits.Length, all[i].Owner.ActiveSelf);
            if (i < digits.Length)
            {
                Assert.Equal("Digit_" + digits[i], all[i].Sprite!.Name);
                Assert.Equal(xs[i], all[i].Transform.LocalPosition.X, 4);
            }
        }
    }

    /// <summary>
    /// A banner of 75 pixels only moves the panel, at full scale; one of 150 pixels also shrinks it
    /// to about 0.903 and moves it to a different height.
    /// </summary>
    [Theory]
    [InlineData(75, 0f, -45f, 1f)]
    [InlineData(150, 0f, 30f, 0.903f)]
    public void The_portrait_picker_makes_room_for_the_banner(int bannerPixels, float x, float y, float scale)
    {
        Ads.BannerPixels = bannerPixels;
        OpenPicker(portrait: true);
        // The size is fixed and the change announced by hand, so the expected place and scale
        // don't depend on the window the test host happens to have.
        ShareClass.screenSize = new Vector2(1080f, 1920f);
        ShareEvent.ScreenSizeChange();
        RectTransform panel = Panel2D.levelPanel!;
        Assert.Equal(new Vector2(x, y), panel.AnchoredPosition);
        Assert.Equal(scale, panel.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tap_on_an_open_cell_opens_its_puzzle_and_a_locked_one_only_shakes()
    {
        OpenPicker(portrait: true, group: 2, unlock: 3);
        // With three puzzles solved, index 3 is the current puzzle and still opens, while index 4
        // is the first locked one.
        ELItem2D locked = Panel2D.items.First(c => c.index == 4);
        Vector3 lockAt = locked.lockRt!.Transform.LocalPosition;
        locked.OnItemClick();
        Host.StepSeconds(0.1f);
        // A tenth of a second after the tap the padlock is caught in mid-shake; half a second
        // later it must be back exactly where it was, with the picker still on show.
        Assert.NotEqual(lockAt, locked.lockRt.Transform.LocalPosition);
        Host.StepSeconds(0.5f);
        Assert.Equal(lockAt, locked.lockRt.Transform.LocalPosition);
        Assert.IsType<Level>(SceneManager.sc);

        Panel2D.items.First(c => c.index == 3).OnItemClick();
        Host.StepSeconds(0.1f);
        Assert.IsType<Ending>(SceneManager.sc);
        Assert.Equal((2, 3), (ShareClass.endingLimit, ShareClass.endingLevel));
    }

    [Fact]
    public void A_group_chosen_in_one_layout_is_the_one_shown_in_the_other()
    {
        OpenPicker(portrait: true, group: 1);
        // Group 3 gets its own unlock count before it is chosen, so that its cell 5 is open for
        // the tap at the end. OpenPicker stored a count only for group 1.
        Store.SetInt("Ending_Level_Unlock_3", 5);
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);
        // The turn to landscape has to keep group 1 before a different group is chosen there;
        // group 3 then has to survive the turn back.
        Assert.Equal(1, ShareClass.endingLimit);
        Panel3D.OnOptionClick(3);
        ScreenManager.view = true;
        ShareEvent.ScreenRotation();
        Host.StepSeconds(0.1f);

        Assert.Equal(3, GameData.EndingOptionSelect);
        Assert.Same(Panel2D.options[3], Panel2D.selectOption);
        // A group's number is one less than its length of mate, so group 3 reads as mate in four.
        Assert.Equal("Checkmate in 4 moves", Panel2D.describe!.Value);
        Panel2D.items.First(c => c.index == 5).OnItemClick();
        Host.StepSeconds(0.1f);
        Assert.Equal((3, 5), (ShareClass.endingLimit, ShareClass.endingLevel));
    }

    /// <summary>
    /// Groups 7 and -1 lie outside 0 to 3 and fall back to group 0; a negative count reads as zero,
    /// which leaves cell 0 open without a tick and cell 1 locked. The count is stored under the
    /// group that will be shown, as that is the one read.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(2, -5, 2)]
    public void A_damaged_store_reads_as_the_first_group_or_no_puzzle_solved(int storedGroup, int storedUnlock, int shownGroup)
    {
        Boot(portrait: true);
        Store.SetInt("Ending_Option_Select", storedGroup);
        Store.SetInt("Ending_Level_Unlock_" + shownGroup, storedUnlock);
        Load(LevelSceneTemplate.Scene);
        Assert.Equal(shownGroup, ShareClass.endingLimit);
        Assert.Same(Panel2D.options[shownGroup], Panel2D.selectOption);
        ELItem2D first = Panel2D.items.First(c => c.index == 0);
        Assert.True(first.unlock && !first.tick!.ActiveSelf);
        Assert.False(Panel2D.items.First(c => c.index == 1).unlock);
    }

    // Scrolled a little from the top, the window's bottom edge has passed a row while its top
    // edge has not: the new bottom row must be made beside the rows that stay.
    [Theory]
    [InlineData(true, 180f, 54)]
    [InlineData(false, 4f, 42)]
    public void A_small_scroll_brings_in_the_next_row_below_the_cells_that_stay(bool portrait, float y, int last)
    {
        // Both offsets stop short of one full row from the top: 180 is under 186, and 4 is 1 above
        // the landscape rest of 3, under 2.2. Row 0 therefore stays, and the window holds nine
        // rows of six, 54 cells, or six rows of seven, 42 cells.
        OpenPicker(portrait, count: 100);
        Host.StepSeconds(0.2f);
        if (portrait)
        {
            RectTransform root = Panel2D.itemRoot!;
            root.AnchoredPosition = new Vector2(root.AnchoredPosition.X, y);
            Panel2D.OnValueChanged();
            // Sorted first because the order of the list doesn't matter; comparing with the full
            // range still catches a missing or a doubled index.
            Assert.Equal(Enumerable.Range(0, last), Panel2D.items.Select(c => c.index).Order());
        }
        else
        {
            Transform root = Panel3D.itemRoot!;
            root.LocalPosition = new Vector3(root.LocalPosition.X, y, 0f);
            Panel3D.OnValueChanged();
            Assert.Equal(Enumerable.Range(0, last), Panel3D.items.Select(c => c.index).Order());

            // The row made by the scroll has the size of the rows grown in.
            Host.StepSeconds(1f);
            Assert.All(Panel3D.items, c => Assert.Equal(ELItem3D.FullSize, c.Transform.LocalScale.X, 3));
        }
    }

    /// <summary>
    /// Projects a point of the scene to the pointer's screen position through the main camera and
    /// drops the depth, so the scripted input can aim at a cell or tab.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        Vector3 p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_landscape_picker_takes_a_tap_only_from_press_to_release_on_one_cell_and_springs_back_past_its_bounds()
    {
        OpenPicker(portrait: false, unlock: 20);
        Host.StepSeconds(0.5f);
        EndingLevelPanel3D panel = Panel3D;
        float rest = panel.itemRoot!.LocalPosition.Y;
        // The division is a whole-number one: 20 / 7 = 2 rows, 2 * 2.2 + 3 = 7.4, kept between 3
        // and maxY.
        Assert.Equal(Math.Clamp((20 / 7 * 2.2f) + 3f, 3f, panel.maxY), rest, 3);

        // From one cell to another: neither opens.
        ELItem3D a = panel.items.First(c => c.index == 15);
        // Cells 15 and 16 are both below the unlock count of 20, so either would open on a proper
        // tap; only the release on a different cell keeps the picker on show.
        ELItem3D b = panel.items.First(c => c.index == 16);
        Host.Script.Press(ScreenOf(a.Transform.Position)).MoveTo(ScreenOf(b.Transform.Position)).Release();
        Host.StepSeconds(0.2f);
        Assert.IsType<Level>(SceneManager.sc);

        // A drag far down past the top bound, released: back at the bound within a second.
        Vector2 start = ScreenOf(panel.items.First(c => c.index == 14).Transform.Position);
        Host.Script.Drag(start, start + new Vector2(0f, 900f), 20).Release();
        Host.StepSeconds(0.5f);
        Host.StepSeconds(1.2f);
        // The root rested at 7.4 before the drag, so ending at minY, 3, shows that the drag moved
        // it and the bound brought it back.
        Assert.Equal(panel.minY, panel.itemRoot.LocalPosition.Y, 2);

        // A tap on a tab regrows the cells; a tap on an open cell opens it.
        ELOption3D tab = panel.options[1];
        Host.Script.Click(ScreenOf(tab.Transform.Position));
        Host.StepSeconds(0.1f);
        Assert.Equal(1, ShareClass.endingLimit);
        // Shortly after the tab is tapped the last cell is still below the full scale of 1.2. The
        // second that follows lets growth finish, so the next tap lands on cells at rest.
        Assert.True(panel.items[^1].Transform.LocalScale.X < 1.2f);
        Host.StepSeconds(1f);
        // The count of 20 was stored for group 0 only; cell 0 is open whatever group 1's count is.
        ELItem3D first = panel.items.First(c => c.index == 0);
        Assert.Equal(1.2f, first.Transform.LocalScale.X, 3);
        Host.Script.Click(ScreenOf(first.Transform.Position));
        Host.StepSeconds(0.1f);
        Assert.IsType<Ending>(SceneManager.sc);
        Assert.Equal((1, 0), (ShareClass.endingLimit, ShareClass.endingLevel));
    }
}
