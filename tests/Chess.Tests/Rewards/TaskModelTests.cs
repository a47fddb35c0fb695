/*
 * Checks the daily-task model without any dialog: the draw of four tasks, its saving and
 * restoring, the refreshes, and the counting of game and video events. Tests prepare the store,
 * the clock and the random seed, call Tasks.Init directly or through StartWith, raise ShareEvent
 * events and then read back progress, flags and saved strings. Init decides between restoring the
 * saved list and drawing a new one, by the saved day and by whether the list can be read. Much of
 * the input is static state (ShareClass.mode, GameManager.level and fen, AdManager.rewardType),
 * which must be set before the event is raised.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Localization;
using Chess.Game;
using Chess.Rewards;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Tests.Rewards;

public sealed class TaskModelTests : RewardsTest
{
    /// <summary>
    /// The tier each slot must hold, by position. Slots 2 and 3 share tier 2, so a draw must also
    /// keep those two from being the same task.
    /// </summary>
    private static readonly int[] DrawTiers = [0, 1, 2, 2];

    [Fact]
    public void The_first_start_draws_one_task_per_tier_and_two_of_tier_two_without_the_late_ids()
    {
        // Forty seeds stand for forty first starts. The store is emptied each time, since a saved
        // list of the same day would be restored instead of drawn.
        for (int seed = 1; seed <= 40; seed++)
        {
            Store.DeleteAll();
            Rand.Seed(seed);
            Tasks.Init();
            Assert.Equal(DrawTiers, Levels());
            Assert.Equal(4, Ids().Distinct().Count());
            // This leaves 0 and 9 for tier 0, and 1, 3, 6 and 10 for tier 1.
            Assert.DoesNotContain(Ids(), id => id >= 12);
            Assert.Equal([0, 1, 2, 3], Tasks.tasks.Select(t => t.index));
            Assert.Equal("0000", Store.GetString(TaskManager.TaskCompletedKey));
            Assert.Equal(string.Join(';', Ids()), Store.GetString(TaskManager.TodayTaskIndexKey));
            // The day is saved as day:month:year without leading zeros, and the limit is the
            // midnight that ends it.
            Assert.Equal("5:3:2024", Store.GetString(TaskManager.DailyTimeKey));
            Assert.Equal(new DateTime(2024, 3, 6), GameData.TaskLimit);
        }
    }

    [Fact]
    public void A_restart_on_the_same_day_keeps_the_slots_progress_flags_and_box_and_counts_once()
    {
        Tasks.Init();
        int[] ids = Ids();
        Tasks.TaskProgressAdd(1);
        Tasks.TaskProgressAdd(1);
        Tasks.CollectTask(2);
        Tasks.CollectBoxReward();

        // The saved day still matches, so this second Init restores the list. It must bring back
        // progress, flags and the taken box along with the ids.
        Tasks.Init();
        Assert.Equal(ids, Ids());
        Assert.Equal(2, Tasks.GetTaskProgress(1));
        Assert.Equal("0010", Store.GetString(TaskManager.TaskCompletedKey));
        Assert.False(Tasks.BoxRewardCanCollect());

        // The second start dropped the first one's handlers: one finished video, one step.
        StartWith("0;3;12;5");
        // Init has now run several times on one manager. Had an earlier handler stayed subscribed,
        // this one video would add more than one step to slot 2.
        ShareEvent.RewardFinish();
        Assert.Equal(1, Tasks.GetTaskProgress(2));
    }

    [Fact]
    public void A_hundred_days_keep_the_tiers_and_never_repeat_the_day_before()
    {
        Tasks.Init();
        for (int day = 1; day <= 100; day++)
        {
            int[] yesterday = Ids();
            // Progress, a flag and the box are all used before the day changes, so the zeros
            // checked below come from the new day and not from an untouched one.
            Tasks.TaskProgressAdd(0);
            Tasks.CollectTask(0);
            Tasks.CollectBoxReward();
            Now = Now.AddDays(1);
            Tasks.Init();
            Assert.Equal(DrawTiers, Levels());
            // No id may return the next day, not even in another slot of its tier.
            Assert.Empty(Ids().Intersect(yesterday));
            Assert.Equal(4, Ids().Distinct().Count());
            Assert.Equal(0, Tasks.GetTaskProgress(0));
            Assert.Equal(0, Tasks.GetCompletetTaskCount());
            Assert.True(Tasks.BoxRewardCanCollect());
        }
    }

    [Fact]
    public void A_slot_refresh_brings_another_task_of_its_tier_from_nothing_and_keeps_flags_and_box()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            Store.DeleteAll();
            Rand.Seed(seed);
            Tasks.Init();
            int[] before = Ids();
            Tasks.TaskProgressAdd(2);
            // Slot 0's flag and the box are set so that the refresh of slot 2 can be seen to leave
            // them alone; just slot 2's progress goes back to 0.
            Tasks.CollectTask(0);
            Tasks.CollectBoxReward();
            ShareEvent.TaskRefreshBtnClick(2);
            int[] after = Ids();
            Assert.Equal(2, Tasks.tasks[2].level);
            Assert.Equal(2, Tasks.tasks[2].index);
            // The new task must differ from all four old ones: slot 3 has the same tier, so
            // excluding the replaced id alone could show one task twice.
            Assert.DoesNotContain(after[2], before);
            Assert.Equal(before.Where((_, i) => i != 2), after.Where((_, i) => i != 2));
            Assert.Equal(0, Tasks.GetTaskProgress(2));
            Assert.Equal(string.Join(';', after), Store.GetString(TaskManager.TodayTaskIndexKey));
            Assert.Equal("1000", Store.GetString(TaskManager.TaskCompletedKey));
            Assert.False(Tasks.BoxRewardCanCollect());
        }
    }

    [Fact]
    public void Refreshing_the_whole_list_draws_without_the_replaced_tasks_and_moves_the_day_on()
    {
        StartWith("0;3;12;5");
        Tasks.CollectTask(1);
        // Nine o'clock on the next day: the limit must become the following midnight, 7 March, and
        // not 24 hours from now.
        Now = Now.AddDays(1).Date.AddHours(9);
        Tasks.OnRefreshBtnClick();
        Assert.Equal(DrawTiers, Levels());
        Assert.Empty(Ids().Intersect([0, 3, 12, 5]));
        Assert.Equal("0000", Store.GetString(TaskManager.TaskCompletedKey));
        Assert.Equal("6:3:2024", Store.GetString(TaskManager.DailyTimeKey));
        Assert.Equal(new DateTime(2024, 3, 7), GameData.TaskLimit);

        // The replaced video task no longer counts.
        ShareEvent.RewardFinish();
        // Id 12 was among the replaced tasks, and the check above rules it out of the new list, so
        // each slot is expected to stay at 0.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Tasks.tasks[i].id == 12 ? 1 : 0, Tasks.GetTaskProgress(i)));
    }

    /// <summary>
    /// In order: too few ids, an id past the last one (15), an id that is no number, too many ids,
    /// too few flags, and a flag that is no digit. One bad element drops the whole list; the valid
    /// ids beside it are not kept.
    /// </summary>
    [Theory]
    [InlineData("1;2;3", "0000")]
    [InlineData("0;1;2;16", "0000")]
    [InlineData("0;x;2;5", "0000")]
    [InlineData("0;1;2;3;4", "0000")]
    [InlineData("0;1;2;5", "01")]
    [InlineData("0;1;2;5", "0a00")]
    public void An_unreadable_saved_list_is_a_new_days_draw(string ids, string flags)
    {
        StartWith(ids, flags);
        Assert.Equal(DrawTiers, Levels());
        Assert.Equal("0000", Store.GetString(TaskManager.TaskCompletedKey));
        Assert.Contains(Logged, l => l.Contains("cannot be restored", StringComparison.Ordinal));
    }

    [Fact]
    public void Collecting_marks_the_slot_and_the_badge_rule_follows_progress_and_flags()
    {
        StartWith("0;3;12;5");
        Assert.False(Tasks.HaveCanCollectTask());
        // Reaching the target alone makes the task collectable; id 3 needs one step in the
        // fixture's default table.
        for (int i = 0; i < Tasks.tasks[1].count; i++)
        {
            Tasks.TaskProgressAdd(1);
        }

        Assert.True(Tasks.HaveCanCollectTask());
        Tasks.CollectTask(1);
        Assert.True(Tasks.IsTaskComplete(1));
        Assert.False(Tasks.IsTaskComplete(0));
        Assert.False(Tasks.HaveCanCollectTask());
        // Progress is not capped at the target. A collected slot goes on counting, here to one
        // past it, so code that reads it must compare with "at least" and look at the flag too.
        Tasks.TaskProgressAdd(1);
        Assert.Equal(Tasks.tasks[1].count + 1, Tasks.GetTaskProgress(1));
        Assert.Equal(1, Tasks.GetCompletetTaskCount());
        Assert.Equal("Task_Progress_3", Tasks.TaskProgressKey(3));
    }

    /// <summary>
    /// Neighbouring rows differ in the one input that decides. Id 5 counts at turn 19 but not at
    /// 20, id 14 at level 4 but not at 3, and id 2 does not count a result of 0 while id 8 does.
    /// Ids 9 and 10 count in Mode.Ending, id 15 in a Double mode.
    /// </summary>
    [Theory]
    [InlineData(0, Mode.SingleNew, -1, 0, 40, true)]
    [InlineData(0, Mode.DoubleNew, 1, 0, 40, false)]
    [InlineData(1, Mode.SingleArchive, 1, 0, 40, true)]
    [InlineData(2, Mode.SingleNew, 0, 0, 40, false)]
    [InlineData(5, Mode.SingleNew, -1, 0, 19, true)]
    [InlineData(5, Mode.SingleNew, 1, 0, 20, false)]
    [InlineData(8, Mode.SingleNew, 0, 0, 40, true)]
    [InlineData(8, Mode.Ending, 0, 0, 40, false)]
    [InlineData(9, Mode.Ending, -1, 0, 40, true)]
    [InlineData(10, Mode.Ending, 1, 0, 40, true)]
    [InlineData(11, Mode.SingleNew, 1, 0, 40, false)]
    [InlineData(14, Mode.SingleNew, 1, 3, 40, false)]
    [InlineData(14, Mode.SingleNew, 1, 4, 40, true)]
    [InlineData(15, Mode.DoubleArchive, 0, 0, 40, true)]
    [InlineData(15, Mode.Teach, 1, 0, 40, false)]
    public void A_finished_game_counts_by_id_mode_result_level_and_move_number(int id, Mode mode, int result, int level, int turn, bool counts)
    {
        // The task under test sits in slot 0. The other three are of the Move and Other types.
        StartWith(id + ";3;12;6");
        ShareClass.mode = mode;
        GameManager.level = level;
        GameManager.fen = new Fen { turn = turn };
        ShareEvent.CompleteGame(result);
        Assert.Equal(counts ? 1 : 0, Tasks.GetTaskProgress(0));
    }

    [Theory]
    [InlineData(RewardType.Undo, 1, 0)]
    [InlineData(RewardType.Shop, 1, 0)]
    [InlineData(RewardType.UnlockTheme, 1, 1)]
    public void Every_finished_video_counts_for_the_video_task_and_a_theme_video_for_the_theme_task(RewardType purpose, int videos, int themes)
    {
        // Slot 0 holds the video task and slot 1 the theme task. A theme video counts for both,
        // other purposes for the first alone.
        StartWith("12;13;2;5");
        AdManager.rewardType = purpose;
        ShareEvent.RewardFinish();
        Assert.Equal(videos, Tasks.GetTaskProgress(0));
        Assert.Equal(themes, Tasks.GetTaskProgress(1));
    }

    [Fact]
    public void A_missing_or_unusable_table_falls_back_to_English_else_the_day_has_no_tasks()
    {
        // The German table is present but damaged, so the names must come from the English one.
        UseTables(("en", TaskFixture.Table("en")), ("de", null));
        LanguageService.Instance.CurrentLanguage = LanguageType.DE;
        try
        {
            Tasks.Init();
            Assert.Equal("en task " + Ids()[0], Tasks.tasks[0].name);

            // Records out of id order cannot be restored by position: unusable as well.
            string shuffled = TaskFixture.Table("de").Replace("\"id\":0,", "\"id\":1,", StringComparison.Ordinal);
            // The first record now claims id 1 at position 0. There is no English table this time,
            // and the French one must not be taken in its place.
            UseTables(("de", shuffled), ("fr", TaskFixture.Table("fr")));
            Store.DeleteAll();
            Tasks.Init();
            Assert.Empty(Tasks.tasks);
            Assert.Null(TaskManager.tcc);
            Assert.Contains(Logged, l => l.Contains("has the id", StringComparison.Ordinal));
            Assert.Contains(Logged, l => l.Contains("no daily tasks", StringComparison.Ordinal));

            // Nothing to count, collect or refresh, and nothing breaks.
            Assert.False(Tasks.HaveCanCollectTask());
            ShareEvent.TaskRefreshBtnClick(2);
            Tasks.OnRefreshBtnClick();
            Tasks.OnGoBtnClick(0);
            ShareEvent.CompleteGame(1);
            Assert.Empty(Tasks.tasks);
        }
        finally
        {
            // The language is held by a shared instance, so it is put back even when a check
            // fails.
            LanguageService.Instance.CurrentLanguage = LanguageType.EN;
        }
    }
}
