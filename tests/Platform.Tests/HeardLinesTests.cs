using Platform.Logging;
using Waits;

namespace Platform.Tests;

/// <summary>
/// A test's listener hears the test's own lines only: the tests beside it log the same words
/// meanwhile. Scoped to the test's flow, it hears what the test and the work it starts log, never
/// another test's thread; scoped to a folder, any thread's line that names the folder (or the
/// folder's name with ".something" added), never a folder whose name only begins alike.
/// </summary>
public sealed class HeardLinesTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);

    private readonly string _about = "heard-" + Guid.NewGuid().ToString("N");

    // Made with the test class, as the tests that listen for their whole run make theirs.
    private readonly HeardLines _sinceMade;

    public HeardLinesTests()
    {
        _sinceMade = HeardLines.OfThisTest(_about);
    }

    public void Dispose() => _sinceMade.Dispose();

    [Fact]
    public void Two_tests_listening_for_the_same_words_at_once_each_hear_their_own_line_only()
    {
        using var listening = new SemaphoreSlim(0);
        using var logged = new SemaphoreSlim(0);
        IReadOnlyList<string>? otherHeard = null;

        // The test beside this one: a flow of its own, on a thread that ran before this test listened.
        var other = new Thread(() =>
        {
            using var heard = HeardLines.OfThisTest(_about);
            listening.Release();
            if (BoundedWait.Signal(logged, Bound))
            {
                Log.Warning(_about + ": the other test's line");
                otherHeard = heard.Lines;
            }
        });
        using (ExecutionContext.SuppressFlow())
        {
            other.Start();
        }

        Assert.True(BoundedWait.Signal(listening, Bound));

        IReadOnlyList<string> mine;
        using (var heard = HeardLines.OfThisTest(_about))
        {
            Log.Warning(_about + ": this test's line");
            logged.Release();
            Assert.True(BoundedWait.Join(other, Bound));
            mine = heard.Lines;
        }

        Assert.Equal([_about + ": this test's line"], mine);
        Assert.Equal([_about + ": the other test's line"], otherHeard);
    }

    [Fact]
    public async Task The_test_hears_what_the_threads_and_tasks_it_starts_log_and_what_comes_after_an_await()
    {
        IReadOnlyList<string> heard;
        using (var lines = HeardLines.OfThisTest(_about, LogLevel.Warning))
        {
            var thread = new Thread(() => Log.Warning(_about + " from a thread"));
            thread.Start();
            Assert.True(BoundedWait.Join(thread, Bound));
            Assert.True(BoundedWait.End(Task.Run(() => Log.Warning(_about + " from a task")), Bound));
            await Task.Yield();
            Log.Warning(_about + " after an await");
            Log.Info(_about + " of another level");
            heard = lines.Lines;
        }

        Assert.Equal([_about + " from a thread", _about + " from a task", _about + " after an await"], heard);
        Assert.Equal(4, _sinceMade.Count);
    }

    [Fact]
    public void A_listener_inside_another_leaves_it_hearing_and_a_disposed_one_hears_nothing_more()
    {
        var outer = HeardLines.OfThisTest(_about);
        using (var inner = HeardLines.OfThisTest(_about))
        {
            Log.Info(_about + " 1");
            inner.Dispose();
            Log.Info(_about + " 2");
            Assert.Equal([_about + " 1"], inner.Lines);
        }

        outer.Dispose();
        Log.Info(_about + " 3");
        Assert.Equal([_about + " 1", _about + " 2"], outer.Lines);
        Assert.Equal(3, _sinceMade.Count);
    }

    public static TheoryData<string, bool> Named => new()
    {
        // the line ({0}: the folder), heard
        { "store: {0}/store.json is damaged; set aside", true },
        { "the data folder is {0}", true },
        { "cannot lock ({0})", true },
        { "the folder {0}.", true },
        { "moved to {0}.old/x", true },
        { "store: {0}2/store.json is damaged; set aside", false },
        { "store: {0}-old/store.json is damaged; set aside", false },
        { "store: {0}_x is damaged", false },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void A_listener_of_a_folder_hears_any_threads_line_naming_it_or_a_path_in_it_and_no_other_folder(string line, bool heard)
    {
        using var dir = new TempFolder();
        string text = _about + " " + string.Format(System.Globalization.CultureInfo.InvariantCulture, line, dir.Path);
        using var lines = HeardLines.Naming(dir.Path, _about);

        // Such lines come from the store's writer and other threads outside the test's flow.
        var other = new Thread(() => Log.Warning(text));
        using (ExecutionContext.SuppressFlow())
        {
            other.Start();
        }

        Assert.True(BoundedWait.Join(other, Bound));
        Assert.Equal(heard ? [text] : [], lines.Lines);
    }
}
