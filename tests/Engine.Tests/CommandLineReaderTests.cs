using System.Collections.Generic;
using System.IO;
using EngineConsole;

namespace Engine.Tests;

/// <summary>The engine console's line reader: lines as a text reader splits them, none held past the cap.</summary>
public sealed class CommandLineReaderTests
{
    private const int Cap = 8;

    public static TheoryData<string, string?[]> Inputs => new()
    {
        { "", [] },
        { "go\n", ["go"] },
        { "go", ["go"] },
        { "a\r\nb\rc\n\nd", ["a", "b", "c", "", "d"] },
        { "\r\n\r\n", ["", ""] },
        { "12345678\n", ["12345678"] },
        { "12345678", ["12345678"] },
        // One character past the cap: the line is refused once, its rest dropped, the next read whole.
        { "123456789\nisready\n", [null, "isready"] },
        { "123456789\r\nisready", [null, "isready"] },
        { "123456789\r\n\r\nisready", [null, "", "isready"] },
        { "1234567890123456789012345 stop\nquit\n", [null, "quit"] },
        { "123456789", [null] },
        { "12345678901234567890\r", [null] },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Lines_are_split_as_a_text_reader_splits_them_and_a_long_one_is_refused_once(string input, string?[] expected)
    {
        Assert.Equal(expected, ReadAll(new StringReader(input)));
    }

    [Fact]
    public void A_line_that_crosses_the_reader_blocks_is_kept_whole()
    {
        // The reader takes 8192 characters at a time; a text reader that hands out fewer per read
        // splits the line across many reads.
        string line = new string('m', CommandLineReader.MaxLength);
        string input = "a\n" + line + "\n" + line + "x\nb";
        var reader = new CommandLineReader(new TrickleReader(input, 1000));
        var lines = new List<string?>();
        while (reader.Next(out string? text))
        {
            lines.Add(text);
        }
        Assert.Equal(["a", line, null, "b"], lines);
    }

    private static List<string?> ReadAll(TextReader input)
    {
        var reader = new CommandLineReader(input, Cap);
        var lines = new List<string?>();
        while (reader.Next(out string? text))
        {
            lines.Add(text);
        }
        return lines;
    }

    // A text reader that hands out at most a few characters per read, as a pipe does.
    private sealed class TrickleReader(string text, int most) : TextReader
    {
        private int at;

        public override int Read(char[] buffer, int index, int count)
        {
            int n = System.Math.Min(System.Math.Min(count, most), text.Length - at);
            text.CopyTo(at, buffer, index, n);
            at += n;
            return n;
        }
    }
}
