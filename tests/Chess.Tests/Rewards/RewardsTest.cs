using Chess.Foundation;
using Chess.Rewards;
using Chess.Tests.Foundation;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Rewards;

/// <summary>
/// Base of the reward tests: the foundation's clean state, a resource root with the test's own
/// task tables, and the reward statics put back.
/// </summary>
public abstract class RewardsTest : FoundationTest
{
    private readonly List<string> roots = [];

    protected RewardsTest()
    {
        UseTables(("en", TaskFixture.Table("en")));
        RewardsRegistration.Register();
        logged = HeardLines.OfThisTest();
    }

    protected TaskManager Tasks => TaskManager.Instance;

    private readonly HeardLines logged;

    /// <summary>The test's lines of the log so far.</summary>
    protected IReadOnlyList<string> Logged => logged.Lines;

    public override void Dispose()
    {
        logged.Dispose();
        RewardStatics.Reset();
        base.Dispose();
        foreach (string root in roots)
        {
            TaskFixture.Leave(root);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>From now on the resources hold these task tables (a null text: a damaged file) and no others.</summary>
    protected void UseTables(params (string Code, string? Text)[] tables)
    {
        string root = TaskFixture.MakeRoot(tables);
        roots.Add(root);
        TaskFixture.Use(root);
    }

    protected int[] Ids() => [.. Tasks.tasks.Select(t => t.id)];

    protected int[] Levels() => [.. Tasks.tasks.Select(t => t.level)];

    /// <summary>Today's list as given, restored by a start of the app.</summary>
    protected void StartWith(string ids, string flags = "0000")
    {
        Store.SetString(TaskManager.DailyTimeKey, GameData.timeString);
        Store.SetString(TaskManager.TodayTaskIndexKey, ids);
        Store.SetString(TaskManager.TaskCompletedKey, flags);
        Tasks.Init();
    }
}

/// <summary>The process-wide reward state that a run starts without.</summary>
internal static class RewardStatics
{
    public static void Reset()
    {
        TaskManager.ResetForTests();
        GUIBezierPathTool.ResetForTests();
        WheelDialog.ResetForTests();
        SignDialog.ResetForTests();
    }
}
