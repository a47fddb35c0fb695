using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Logging;
using Waits;

namespace Platform.Tests;

/// <summary>
/// The error output's writer on a pipe of the test's own: a line is written or dropped within its
/// bound, never waited for past it, never glued to one cut short; an output known stuck costs no
/// wait per line, and what it dropped is counted once it takes lines again.
/// </summary>
[Collection(DataStaticsCollection.Name)]
public sealed class ErrorOutputTests
{
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(1);

    /// <summary>An output that polls ready and still answers "would block" is asked no longer than the line's bound (it used to be asked for good, at a whole core).</summary>
    [Fact]
    public async Task An_output_that_polls_ready_and_answers_would_block_is_asked_no_longer_than_the_bound()
    {
        using var pipe = new TestPipe();
        unsafe
        {
            ErrorOutput.NoWaitSeam = (fd, buffer, count) =>
            {
                if (fd != pipe.Writer)
                {
                    return TestPipe.Write(fd, buffer, count);
                }

                Marshal.SetLastPInvokeError(11);
                return -1;
            };
        }

        try
        {
            var offered = Task.Run(() => ErrorOutput.TryWriteLine(pipe.Writer, "the line", TimeSpan.FromMilliseconds(200)));
            Assert.False(await offered.WaitAsync(Long));
        }
        finally
        {
            ErrorOutput.NoWaitSeam = null;
        }
    }

    /// <summary>A line its bound cut short is ended before the next line, which begins on a line of its own after the count of what was dropped.</summary>
    [Fact]
    public unsafe void A_line_cut_short_is_ended_before_the_next()
    {
        using var pipe = new TestPipe();
        var cutting = true;
        var begun = false;
        ErrorOutput.NoWaitSeam = (fd, buffer, count) =>
        {
            if (fd != pipe.Writer || !Volatile.Read(ref cutting))
            {
                return TestPipe.Write(fd, buffer, count);
            }

            if (!begun)
            {
                begun = true;
                return TestPipe.Write(fd, buffer, 5);
            }

            Marshal.SetLastPInvokeError(11);
            return -1;
        };
        try
        {
            var output = new ErrorOutput.Output(pipe.Writer, "the test's output", null, ErrorOutput.Output.NoWait);
            Assert.False(output.Add("a line cut short", TimeSpan.FromMilliseconds(200), waitForIt: true));
            Volatile.Write(ref cutting, false);
            Assert.True(output.Add("the next line", Long, waitForIt: true));
            Assert.Equal("a lin\n(1 line was dropped: the test's output did not take it in time)\nthe next line\n", pipe.Drain());
        }
        finally
        {
            ErrorOutput.NoWaitSeam = null;
        }
    }

    /// <summary>
    /// A pipe nobody reads: the first line waits its bound; from then on lines are only offered, so
    /// sixty lines that may each wait a minute all end within one minute; the standard output's
    /// dropped lines are counted on the error output, the error output's on itself, once each
    /// takes a line again.
    /// </summary>
    [Theory]
    [InlineData("the error output")]
    [InlineData("the standard output")]
    public void An_output_known_stuck_drops_the_lines_after_at_once_and_counts_them(string which)
    {
        using var error = new TestPipe();
        using var standard = new TestPipe();
        var errorOutput = new ErrorOutput.Output(error.Writer, "the error output", null);
        var output = which == "the error output" ? errorOutput : new ErrorOutput.Output(standard.Writer, "the standard output", errorOutput);
        var stuck = which == "the error output" ? error : standard;
        stuck.Fill();
        Assert.False(output.Add("the first line", TimeSpan.FromMilliseconds(200), waitForIt: true));

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 60; i++)
        {
            Assert.False(output.Add("line " + i, Long, waitForIt: true));
            Assert.True(watch.Elapsed < Long, "a line after the output was known stuck waited its bound");
        }

        stuck.Drain();
        Assert.True(output.Add("taken again", Long, waitForIt: true));
        Assert.True(errorOutput.Flush(Long));
        var counted = "(61 lines were dropped: " + which + " did not take them in time)\n";
        Assert.Equal(which == "the error output" ? counted + "taken again\n" : counted, error.Drain());
        if (which == "the standard output")
        {
            Assert.Equal("taken again\n", standard.Drain());
        }
    }

    /// <summary>
    /// A line whose caller stopped waiting before the writer came to it is dropped, as the caller
    /// was told, and counted: never written later, behind a reader that is slow but reads.
    /// </summary>
    [Fact]
    public void A_line_given_up_by_its_caller_is_counted_as_dropped_not_written_later()
    {
        using var pipe = new TestPipe();
        var output = new ErrorOutput.Output(pipe.Writer, "the test's output", null, ErrorOutput.Output.NoWait);
        pipe.Fill();
        Assert.True(output.Add("the line in hand", Long, waitForIt: false));

        // Its own wait is over at once; the writer's is the line in hand's, a minute.
        Assert.False(output.Add("given up", TimeSpan.Zero, waitForIt: true));

        var read = new System.Text.StringBuilder();
        Assert.True(BoundedWait.Until(
            () =>
            {
                read.Append(pipe.Drain());
                return output.Flush(TimeSpan.Zero);
            },
            Long));
        Assert.True(output.Add("after", Long, waitForIt: true));
        read.Append(pipe.Drain());
        string said = read.ToString();
        Assert.EndsWith("the line in hand\n(1 line was dropped: the test's output did not take it in time)\nafter\n", said, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain output (a file on a disk that stopped answering) holds its one writer in a write:
    /// the lines after it are dropped at once rather than each left waiting on a thread of its own,
    /// and once the write ends the output has the held line, the count, then the next, in order.
    /// </summary>
    [Fact]
    public void A_held_writer_drops_the_lines_after_it_at_once_and_keeps_their_order()
    {
        using var pipe = new TestPipe();
        var output = new ErrorOutput.Output(pipe.Writer, "the test's output", null, ErrorOutput.Output.Plain);
        var held = new string('x', 200_000);
        Assert.True(output.Add(held, Long, waitForIt: false));
        Assert.True(BoundedWait.Until(() => output.WriterHeld, Long), "the writer was not held");

        var told = Task.Run(() => output.Add("dropped while held", Long, waitForIt: true));
        Assert.True(BoundedWait.Result(told, Long / 2, out var taken) && !taken, "a line waited on the held writer");

        var read = new System.Text.StringBuilder();
        Assert.True(BoundedWait.Until(
            () =>
            {
                read.Append(pipe.Drain());
                return !output.WriterHeld && read.Length >= held.Length + 1;
            },
            Long));
        Assert.True(output.Add("after", Long, waitForIt: true));
        read.Append(pipe.Drain());
        Assert.Equal(held + "\n(1 line was dropped: the test's output did not take it in time)\nafter\n", read.ToString());
    }
}
