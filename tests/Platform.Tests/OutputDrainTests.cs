using Platform.Logging;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The drain of the native libraries' outputs, on a pipe of the test's own: what is written comes
/// out as lines at once, a line's start without its end once nothing more came, a long line in
/// pieces; a read-out has everything written before it; a quiet stretch's lines go elsewhere; the
/// drain ends with the pipe's last writer.
/// </summary>
public sealed class OutputDrainTests
{
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(1);

    [Fact]
    public void What_is_written_comes_out_as_lines_a_start_without_its_end_after_a_moment_a_long_line_in_pieces()
    {
        using var pipe = new TestPipe();
        pipe.ReadWithoutWaiting();
        var lines = new Lines();
        var drain = new OutputDrain.Reader(pipe.Reader, lines.Add, lines.Add, thread: true);

        pipe.Say("Fontconfig warning: one\r\nlibGL: two\nno end yet");
        Assert.True(lines.WaitFor(3), string.Join(" | ", lines.All));
        Assert.Equal(["Fontconfig warning: one", "libGL: two", "no end yet"], lines.All);

        pipe.Say(new string('x', OutputDrain.Reader.MaxLine + 10) + "\n");
        pipe.Say([0xFF, (byte)'\n']);
        Assert.True(lines.WaitFor(6), string.Join(" | ", lines.All));
        Assert.Equal([new string('x', OutputDrain.Reader.MaxLine), new string('x', 10), "\uFFFD"], lines.All[3..]);
        Ended(pipe, drain);
    }

    /// <summary>A read-out returns once all that was written before it is passed on; the drain ends with the pipe's last writer.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_out_has_everything_written_before_it(bool thread)
    {
        using var pipe = new TestPipe();
        pipe.ReadWithoutWaiting();
        var lines = new Lines();
        var drain = new OutputDrain.Reader(pipe.Reader, lines.Add, lines.Add, thread);
        for (var i = 0; i < 2000; i++)
        {
            pipe.Say("line " + i + "\n");
        }

        pipe.Say("the last, without its end");
        Assert.True(drain.Drain(Long));
        Assert.Equal(2001, lines.All.Length);
        Assert.Equal("the last, without its end", lines.All[^1]);

        Ended(pipe, drain);
    }

    /// <summary>What a call writes in a quiet stretch goes to the kept lines alone, all of it read before the stretch ends.</summary>
    [Fact]
    public void A_quiet_stretchs_lines_are_kept_off_the_output()
    {
        using var pipe = new TestPipe();
        pipe.ReadWithoutWaiting();
        var passed = new Lines();
        var kept = new Lines();
        var drain = new OutputDrain.Reader(pipe.Reader, passed.Add, kept.Add, thread: true);
        pipe.Say("before\n");
        Assert.True(drain.Drain(Long));
        drain.Quiet(() => pipe.Say("ALSA lib: cannot find card '0'\nALSA lib: Unknown PCM default\n"), Long);
        pipe.Say("after\n");
        Assert.True(drain.Drain(Long));
        Assert.Equal(["before", "after"], passed.All);
        Assert.Equal(["ALSA lib: cannot find card '0'", "ALSA lib: Unknown PCM default"], kept.All);
        Ended(pipe, drain);
    }

    // The pipe's writer closed, the drain ends before its reading end is closed (and its number given to another file).
    private static void Ended(TestPipe pipe, OutputDrain.Reader drain)
    {
        pipe.CloseWriter();
        Assert.True(BoundedWait.Until(() => !drain.Reading, Long), "the drain did not end with the pipe's writer");
    }

    private sealed class Lines
    {
        private readonly List<string> _lines = [];

        public string[] All
        {
            get
            {
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public void Add(string line)
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        }

        public bool WaitFor(int count) => BoundedWait.Until(() => All.Length >= count, Long);
    }
}
