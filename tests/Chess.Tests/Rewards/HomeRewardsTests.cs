using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Rewards;
using Chess.Screens;
using Chess.Tests.Screens;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Tests.Rewards;

/// <summary>The rewards on the home screen: the daily bonus offered at its start, the task badge, the wheel's cooldown label.</summary>
public sealed class HomeRewardsTests : ScreensTest
{
    private Home Start(int bonus = 0)
    {
        Store.SetInt("BonusTestUser", bonus);
        WheelDialog.haveOpen = false;
        SignDialog.haveOpen = false;
        Home home = OpenHome();
        Host.StepSeconds(0.4f);
        return home;
    }

    [Theory]
    [InlineData(0, DialogType.Wheel)]
    [InlineData(1, DialogType.Sign)]
    public void The_home_screen_offers_the_days_bonus_at_its_start_and_only_once_a_run(int bonus, DialogType offered)
    {
        Start(bonus);
        Assert.Equal(offered == DialogType.Wheel ? typeof(WheelDialog) : typeof(SignDialog), OpenDialog?.GetType());
        OpenDialog!.Hide();
        Host.StepSeconds(0.5f);
        Assert.False(Home.PromptChain());
        Assert.Null(OpenDialog);
    }

    [Fact]
    public void The_task_button_shows_a_task_to_collect_and_the_wheel_buttons_count_the_cooldown_down()
    {
        Home home = Start();
        OpenDialog!.Hide();
        Host.StepSeconds(0.5f);
        TaskBadge[] badges = [.. World.FindAll<TaskBadge>(includeInactive: true)];
        Assert.Equal(2, badges.Length);
        Assert.All(badges, b => Assert.False(b.badge!.ActiveSelf));

        // The first task reaches its target; the badge reads it at the next event, once the event is over.
        Store.SetInt(Tasks().TaskProgressKey(0), Tasks().tasks[0].count);
        ShareEvent.RewardFinish();
        Host.Step(2);
        Assert.All(badges.Where(b => b.Owner.ActiveInHierarchy), b => Assert.True(b.badge!.ActiveSelf));

        // The task popup opens from the button and collecting clears the badge.
        Click("TaskBtn");
        TaskDialog tasks = Assert.IsType<TaskDialog>(OpenDialog);
        tasks.OnCollectBtnClick(0);
        Host.StepSeconds(3f);
        tasks.OnCloseBtnClick();
        Host.StepSeconds(0.5f);
        Assert.All(badges.Where(b => b.Owner.ActiveInHierarchy), b => Assert.False(b.badge!.ActiveSelf));

        // A video spin starts the hour's cooldown: the labels on both wheel buttons show it.
        WheeCountDown[] labels = [.. World.FindAll<WheeCountDown>(includeInactive: true)];
        Assert.Equal(2, labels.Length);
        Assert.All(labels, l => Assert.False(l.Owner.ActiveInHierarchy));
        Click("WheelBtn");
        WheelDialog wheel = Assert.IsType<WheelDialog>(OpenDialog);
        GameData.Sigin();

        // The spin's video has paid, as the frame loop tells it.
        AdManager.rewardType = RewardType.WheelSpin;
        ShareEvent.RewardFinish();
        Host.Step(2);
        Assert.All(labels, l => Assert.True(l.Owner.ActiveSelf));
        Host.StepSeconds(3.2f);
        wheel.OnBackBtnClick();
        Host.StepSeconds(0.5f);
        WheeCountDown shown = Assert.Single(labels, l => l.Owner.ActiveInHierarchy);
        Assert.Equal("60:00", shown.time!.Value);
        Assert.True(home.wheelBtns.All(b => b.Find("Face/WheeCountDown") != null));
    }

    private static TaskManager Tasks() => TaskManager.Instance;
}
