/*
 * Drives the daily-task dialog through its click handlers and checks three things against each
 * other: what is paid into GameData, what the model in Tasks records, and what the counters, rows,
 * box and badge show. A test picks the four slots by id with StartWith, fills progress in the
 * store, opens the dialog and then steps the Host, because payment happens inside the click while
 * icons, counters and stamp follow over later frames. The static ShareClass.closeIO is true while
 * a delivery runs, so steps that need a free dialog wait for it or for RewardScript.Still.
 */
using Chess.Foundation;
using Chess.Rewards;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Rewards;

/// <summary>
/// Two clocks run apart here: Now moves when a test sets it, Host steps move frames and animations.
/// A test about midnight or a limit must do both, first set Now and then step far enough for the
/// view to read it.
/// </summary>
public sealed class TaskDialogTests : PopupTest
{
    // Slots: finish a game (target 1, 1 undo), win 3 games (3, 3 undos), the video task (target 1 in this table, 1 hint), promote (2, 3 undos).
    private TaskDialog Start(string ids = "0;2;12;4")
    {
        // The ids are in place before the dialog opens, so its rows are drawn from them. Progress
        // filled in later is followed by RefreshView.
        StartWith(ids);
        return Open<TaskDialog>(DialogType.Task);
    }

    /// <summary>
    /// Writes the target straight into the store under the slot's progress key, going around
    /// TaskProgressAdd, so an open dialog or badge is refreshed by hand afterwards.
    /// </summary>
    private void Fill(int slot)
    {
        Store.SetInt(Tasks.TaskProgressKey(slot), Tasks.tasks[slot].count);
    }

    /// <summary>
    /// In the fixture's default table the reward type is id % 2 and the amount is the tier plus
    /// one, so these rows pay 1 hint (id 15), 3 undos (id 2) and 2 hints (id 13).
    /// </summary>
    [Theory]
    [InlineData("15;3;12;4", 0)]
    [InlineData("0;2;12;4", 1)]
    [InlineData("0;3;13;4", 2)]
    public void Collecting_pays_at_once_and_each_landing_counts_up_to_the_stored_count(string ids, int slot)
    {
        StartWith(ids);
        Fill(slot);
        TaskDialog dialog = Open<TaskDialog>(DialogType.Task);
        int n = Tasks.tasks[slot].rewardCount;
        int kind = Tasks.tasks[slot].rewardType;

        dialog.OnCollectBtnClick(slot);
        // The second click meets a running delivery and a slot already complete, so it must add
        // nothing: the balance below holds n once.
        dialog.OnCollectBtnClick(slot);
        Assert.Equal((5 + (kind == 1 ? n : 0), 5 + (kind == 1 ? 0 : n)), (GameData.Hint, GameData.Undo));
        Assert.True(ShareClass.closeIO);
        Assert.True(Tasks.IsTaskComplete(slot));

        // The counters start from the old balance and rise by one per landing, although the
        // balance itself is already paid. For 3 undos the list is (5, 5), (5, 6), (5, 7), (5, 8),
        // which is n + 1 entries.
        List<(int Hint, int Undo)> shown = ShownUntilStill(dialog.hintCount!, dialog.undoCount!);
        var expected = Enumerable.Range(0, n + 1).Select(i => kind == 1 ? (5 + i, 5) : (5, 5 + i));
        Assert.Equal(expected, shown);
        Assert.False(ShareClass.closeIO);
        Assert.Equal((5 + (kind == 1 ? n : 0), 5 + (kind == 1 ? 0 : n)), (GameData.Hint, GameData.Undo));
        Host.StepSeconds(0.4f);
        Assert.False(dialog.hintCount!.Owner.ActiveSelf);
        Assert.False(dialog.undoCount!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_stamp_comes_two_and_a_half_seconds_after_the_collection_and_a_later_show_has_it_at_once()
    {
        TaskDialog dialog = Start();
        Fill(0);
        dialog.RefreshView();
        TaskItem row = dialog.task[0];
        Assert.True(row.collectBtn!.Owner.ActiveSelf);
        dialog.OnCollectBtnClick(0);
        // The two waits bracket the moment: no stamp at 2.4 seconds, a stamp at 2.6. Half a second
        // later its alpha must have reached 1.
        Host.StepSeconds(2.4f);
        Assert.False(row.completed!.Owner.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.True(row.completed.Owner.ActiveSelf);
        Assert.False(row.collectBtn.Owner.ActiveSelf);
        Host.StepSeconds(0.5f);
        Assert.Equal(1f, row.completed.Alpha, 3);

        dialog.Hide();
        Host.StepSeconds(0.5f);
        // No frame is stepped after this opening, so the stamp has to come from the first drawing
        // and not from the delay.
        Open<TaskDialog>(DialogType.Task);
        Assert.True(row.completed.Owner.ActiveSelf);
        Assert.False(row.rewardIcon!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_new_list_drawn_before_the_stamp_comes_gets_no_stamp()
    {
        TaskDialog dialog = Start();
        // A limit in the past is what allows the whole list to be refreshed.
        GameData.TaskLimit = Now.AddSeconds(-1);
        dialog.RefreshView();
        Fill(0);
        dialog.RefreshView();
        TaskItem row = dialog.task[0];
        dialog.OnCollectBtnClick(0);
        // Waits until the delivery lets the input go, but not for the stamp, which is still due
        // for the old task when the list is replaced.
        Assert.True(Host.StepUntilWithin(() => !ShareClass.closeIO, 10f));
        Assert.True(dialog.sr!.refreshBtn!.Interactable);
        dialog.OnRefreshBtnClick();
        Assert.False(Tasks.IsTaskComplete(0));

        // The same row object now stands for a new task. A stamp that remembered just the row
        // would land on it, so the row must still offer its go button.
        Host.StepSeconds(1.5f);
        Assert.False(row.completed!.Owner.ActiveSelf);
        Assert.True(row.goBtn!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_box_opens_at_three_collected_and_its_ten_icons_alternate_from_an_undo()
    {
        TaskDialog dialog = Start();
        for (int i = 0; i < 3; i++)
        {
            Fill(i);
        }

        dialog.RefreshView();
        dialog.OnCollectBtnClick(0);
        Assert.True(Host.StepUntilWithin(RewardScript.Still, 10f));
        dialog.OnCollectBtnClick(1);
        Assert.True(Host.StepUntilWithin(RewardScript.Still, 10f));
        Assert.False(dialog.sr!.boxBtn!.Interactable);
        dialog.OnBoxBtnClick();
        // BoxRewardCanCollect tells that the box has not been taken, not that it is earned: it is
        // true here with two tasks collected. Its staying true shows that the click did nothing.
        Assert.True(Tasks.BoxRewardCanCollect());

        // The third collection enables the box within the click itself. Its delivery is then
        // waited out, so that the icons counted below are the box's alone.
        dialog.OnCollectBtnClick(2);
        Assert.True(dialog.sr.boxBtn.Interactable);
        Assert.NotNull(dialog.sr.sequence);
        Assert.True(Host.StepUntilWithin(RewardScript.Still, 10f));
        int hints = GameData.Hint, undos = GameData.Undo;

        dialog.OnBoxBtnClick();
        Assert.False(Tasks.BoxRewardCanCollect());
        Assert.Equal((hints + 5, undos + 5), (GameData.Hint, GameData.Undo));
        // At this point all ten icons are out and none has landed, so the list of shown numbers
        // can still begin at the old balance.
        Host.StepSeconds(0.55f);
        Assert.Equal(10, IconsInFlight());
        List<(int Hint, int Undo)> shown = ShownUntilStill(dialog.hintCount!, dialog.undoCount!);
        var expected = new List<(int, int)> { (hints, undos) };
        for (int i = 0; i < 10; i++)
        {
            (int h, int u) = expected[^1];
            // Even steps land an undo and odd ones a hint: (h, u), (h, u + 1), (h + 1, u + 1) and
            // so on, eleven entries ending 5 up on both.
            expected.Add(i % 2 == 0 ? (h, u + 1) : (h + 1, u));
        }

        Assert.Equal(expected, shown);
        dialog.OnBoxBtnClick();
        Assert.Equal((hints + 5, undos + 5), (GameData.Hint, GameData.Undo));

        // Shown again: the lid straight in its opened pose.
        dialog.Hide();
        Host.StepSeconds(0.5f);
        Open<TaskDialog>(DialogType.Task);
        Assert.Equal(TaskReward.LidOpen, dialog.sr.boxTopRt!.AnchoredPosition);
        Assert.Equal(TaskReward.LidOpenAngle, dialog.sr.boxTopRt.Rotation, 3);
        Assert.False(dialog.sr.boxBtn.Interactable);
    }

    [Fact]
    public void A_row_refresh_takes_a_video_or_tells_there_is_none()
    {
        TaskDialog dialog = Start();
        int before = Tasks.tasks[3].id;
        // One step is added first, so that the "0/" read later proves the new task starts from
        // nothing.
        Tasks.TaskProgressAdd(3);
        dialog.OnRewardBtnClick(3);
        Host.Step(3);
        Assert.Equal(1, Ads.RewardsShown);
        Assert.NotEqual(before, Tasks.tasks[3].id);
        // The replacement comes from the tier of the task it replaces; id 4 is of tier 2.
        Assert.Equal(2, Tasks.tasks[3].level);
        Assert.Equal(Tasks.tasks[3].name, dialog.task[3].taskName!.Value);
        Assert.Equal("0/" + Tasks.tasks[3].count, dialog.task[3].barText!.Value);

        // The video also counted for the video task in slot 2, which shows it at once.
        Assert.Equal("1/1", dialog.task[2].barText!.Value);
        Assert.True(dialog.task[2].collectBtn!.Owner.ActiveSelf);

        Ads.RewardReady = false;
        dialog.OnRewardBtnClick(1);
        Host.Step(3);
        Assert.Equal(1, Ads.RewardsShown);
        Assert.Equal(["No ads available"], Tips);
    }

    [Fact]
    public void The_whole_list_refresh_waits_for_midnight_and_then_rebuilds_the_strip()
    {
        // With an emptied store, Init draws a list whose limit is the coming midnight, two seconds
        // away.
        Now = new DateTime(2024, 3, 5, 23, 59, 58);
        Store.DeleteAll();
        Tasks.Init();
        TaskDialog dialog = Open<TaskDialog>(DialogType.Task);
        Assert.Equal("00:00:02", dialog.sr!.time!.Value);
        Assert.False(dialog.sr.refreshBtn!.Interactable);
        int[] before = Ids();
        // The call goes past the disabled button, so the handler itself must refuse before the
        // limit.
        dialog.OnRefreshBtnClick();
        Assert.Equal(before, Ids());

        Now = new DateTime(2024, 3, 6, 0, 0, 1);
        // Now is already a second past the limit, and the text must stop at zero instead of going
        // negative.
        Host.StepSeconds(1.1f);
        Assert.Equal("00:00:00", dialog.sr.time.Value);
        Assert.True(dialog.sr.refreshBtn.Interactable);
        dialog.OnRefreshBtnClick();
        Assert.Empty(Ids().Intersect(before));
        // Host steps do not move Now, which is still 00:00:01, so the next midnight is exactly
        // 23:59:59 away.
        Assert.Equal("23:59:59", dialog.sr.time.Value);
        Assert.False(dialog.sr.refreshBtn.Interactable);
        Assert.Equal(TaskReward.LidClosed, dialog.sr.boxTopRt!.AnchoredPosition);
        Assert.Equal(0f, dialog.sr.boxTopRt.Rotation, 3);
        Assert.Equal(0f, dialog.sr.bar!.FillAmount, 3);
    }

    [Fact]
    public void The_badge_shows_a_task_ready_to_collect_after_the_task_counted_the_event()
    {
        StartWith("0;2;12;4");
        SceneObject canvas = PopupCanvas.Make();
        SceneObject button = new("TaskBtn", canvas);
        RectTransform.Of(button).SetSize(120f, 120f);
        button.AddComponent<Image>();
        TaskBadge badge = TaskBadge.Attach(button);
        Host.Step();
        Assert.False(badge.badge!.ActiveSelf);

        // The video task counts the finished video; the badge reads once the event is over.
        ShareEvent.RewardFinish();
        Host.Step();
        Assert.True(badge.badge.ActiveSelf);
        // The button's picture changes with the badge: sprites[1] while a task can be collected,
        // sprites[0] otherwise.
        Assert.Same(badge.sprites[1], badge.icon!.Sprite);

        TaskDialog dialog = Open<TaskDialog>(DialogType.Task);
        dialog.OnCollectBtnClick(2);
        Host.Step();
        Assert.False(badge.badge.ActiveSelf);
        Assert.Same(badge.sprites[0], badge.icon.Sprite);
    }

    [Fact]
    public void A_whole_list_refresh_puts_out_the_badge_of_a_task_it_took_away()
    {
        StartWith("0;2;12;4");
        SceneObject canvas = PopupCanvas.Make();
        SceneObject button = new("TaskBtn", canvas);
        RectTransform.Of(button).SetSize(120f, 120f);
        button.AddComponent<Image>();
        TaskBadge badge = TaskBadge.Attach(button);
        Fill(0);
        Host.Step();
        badge.UpdateBadge();
        Assert.True(badge.badge!.ActiveSelf);

        GameData.TaskLimit = Now.AddSeconds(-1);
        TaskDialog dialog = Open<TaskDialog>(DialogType.Task);
        Assert.True(Host.StepUntilWithin(() => !ShareClass.closeIO, 10f));
        dialog.OnRefreshBtnClick();
        // The filled task was never collected but left with its list, so the badge has to follow a
        // refresh as well as a collection.
        Host.Step();
        Assert.False(Tasks.HaveCanCollectTask());
        Assert.False(badge.badge.ActiveSelf);
        Assert.Same(badge.sprites[0], badge.icon!.Sprite);
    }

    [Fact]
    public void A_day_without_tasks_shows_no_rows_and_nothing_can_be_collected()
    {
        // Only a French table exists, so there is neither an English one to use nor one to fall
        // back to, and the list stays empty.
        UseTables(("fr", TaskFixture.Table("fr")));
        Tasks.Init();
        TaskDialog dialog = Open<TaskDialog>(DialogType.Task);
        Assert.All(dialog.task, row => Assert.False(row.Owner.ActiveSelf));
        // Slot 0 does not exist in an empty list: the click must return without reading it,
        // paying, or taking the input.
        dialog.OnCollectBtnClick(0);
        dialog.OnBoxBtnClick();
        Assert.Equal((5, 5), (GameData.Hint, GameData.Undo));
        Assert.False(ShareClass.closeIO);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delivery_cut_short_keeps_the_payment_and_frees_the_input(bool box)
    {
        TaskDialog dialog = Start();
        for (int i = 0; i < 3; i++)
        {
            Fill(i);
            if (box)
            {
                // Collecting in the model plays no delivery, so the one cut short below is the
                // box's.
                Tasks.CollectTask(i);
            }
        }

        dialog.RefreshView();
        if (box)
        {
            dialog.OnBoxBtnClick();
        }
        else
        {
            dialog.OnCollectBtnClick(1);
        }

        // After 0.8 seconds the delivery still holds the input. Destroying the scene stops it
        // midway, so the teardown has to free the input or it would stay blocked for good.
        Host.StepSeconds(0.8f);
        Assert.True(ShareClass.closeIO);
        DestroyScene();
        Assert.False(ShareClass.closeIO);
        Host.StepSeconds(2f);
        // The box adds 5 to both balances; slot 1 (id 2) adds 3 undos, 5 to 8. The two seconds
        // before this show that nothing is paid twice.
        Assert.Equal(box ? (10, 10) : (5, 8), (GameData.Hint, GameData.Undo));

        // A new start of the app finds the collection as it was made.
        Tasks.Init();
        Assert.Equal(box, !Tasks.BoxRewardCanCollect());
        Assert.True(Tasks.IsTaskComplete(1));
    }

    [Fact]
    public void Go_on_the_video_task_closes_the_list_and_opens_the_shop()
    {
        TaskDialog dialog = Start("0;2;12;4");
        dialog.OnGoBtnClick(2);
        Host.StepSeconds(0.5f);
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.IsType<ShopDialog>(Dialogs.CurrentDialog);

        // While a delivery holds the input, Go does nothing.
        ShareClass.closeIO = true;
        Dialogs.CurrentDialog!.Hide();
        Host.StepSeconds(0.5f);
        TaskDialog again = Open<TaskDialog>(DialogType.Task);
        again.OnGoBtnClick(2);
        Host.StepSeconds(0.5f);
        Assert.Same(again, Dialogs.CurrentDialog);
        ShareClass.closeIO = false;
    }
}
