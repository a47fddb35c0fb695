/*
 * Runs each language's task table in the resource folder through the loader and checks that it has
 * no problem, logs nothing and holds 16 tasks. Codes supplies the cases from the file names, so a
 * new table is tested without being listed here.
 */
using Chess.Rewards;
using Chess.Tests.Foundation;
using Platform.Assets;
using Task = Chess.Rewards.Task;

namespace Chess.Tests.Rewards;

/// <summary>The shipped task tables, read by the model as the game reads them.</summary>
public sealed class ShippedTablesTests : FoundationTest
{
    public static TheoryData<string> Codes()
    {
        var codes = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(Path.Combine(Resources.Root, "TaskConfig"), "*.bytes"))
        {
            codes.Add(Path.GetFileNameWithoutExtension(path));
        }

        return codes;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_shipped_table_serves_the_daily_draw_as_it_stands(string code)
    {
        using var logged = HeardLines.OfThisTest("Task table");
        TaskConfigClass? table = TaskManager.LoadTable(code);
        Assert.NotNull(table);
        Assert.Null(table.Problem());
        Assert.Equal(16, table.tasks.Count);
        Assert.Empty(logged);
        Assert.All(table.tasks, t => Assert.IsType<Task>(TaskManager.Instance.GetTaskChildType(t), exactMatch: false));
        // The check above also accepts a plain Task; this one rules it out, so each entry must map
        // to a subclass of its own kind.
        Assert.All(table.tasks, t => Assert.NotEqual(typeof(Task), TaskManager.Instance.GetTaskChildType(t).GetType()));
    }
}
