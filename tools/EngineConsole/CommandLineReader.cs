using System.IO;

namespace EngineConsole;

/// <summary>
/// Reads command lines from a text stream without ever holding more than <see cref="MaxLength"/>
/// characters of one: a longer line is answered as soon as the cap is passed, and the rest of it
/// is read and dropped, so a runaway input (one endless line, or /dev/zero) costs no memory.
/// A line ends at "\n", "\r\n" or "\r", as <see cref="TextReader.ReadLine"/> has it.
/// </summary>
public sealed class CommandLineReader
{
    /// <summary>
    /// The longest command line taken: "position startpos moves …" of a game of 25,000 plies (far
    /// beyond any real game) at five characters a move fits.
    /// </summary>
    public const int MaxLength = 131_072;

    private readonly TextReader input;
    private readonly int maxLength;
    private readonly char[] line;
    private readonly char[] block = new char[8192];
    private int next;
    private int end;

    // After a "\r", a "\n" that follows belongs to the same line end.
    private bool afterReturn;

    // Set once a line passed the cap: the next read first drops the rest of it.
    private bool dropping;

    public CommandLineReader(TextReader input, int maxLength = MaxLength)
    {
        this.input = input;
        this.maxLength = maxLength;
        line = new char[maxLength];
    }

    /// <summary>
    /// Reads the next line: false at the end of input, else true with its text, or with null for a
    /// line longer than the cap (the following call passes over the rest of that line first).
    /// </summary>
    public bool Next(out string? text)
    {
        text = null;
        if (dropping)
        {
            dropping = false;
            if (!SkipLine())
            {
                return false;
            }
        }
        int length = 0;
        bool any = false;
        while (Fill())
        {
            char c = block[next++];
            if (afterReturn)
            {
                afterReturn = false;
                if (c == '\n')
                {
                    continue;
                }
            }
            any = true;
            if (c is '\n' or '\r')
            {
                afterReturn = c == '\r';
                text = new string(line, 0, length);
                return true;
            }
            if (length == maxLength)
            {
                dropping = true;
                next--;
                return true;
            }
            line[length++] = c;
        }
        // A last line without its line end is still a line.
        if (any)
        {
            text = new string(line, 0, length);
            return true;
        }
        return false;
    }

    // Reads up to and past the end of the current line; false when the input ended first.
    private bool SkipLine()
    {
        while (Fill())
        {
            char c = block[next++];
            if (c is '\n' or '\r')
            {
                afterReturn = c == '\r';
                return true;
            }
        }
        return false;
    }

    private bool Fill()
    {
        if (next < end)
        {
            return true;
        }
        next = 0;
        end = input.Read(block, 0, block.Length);
        if (end <= 0)
        {
            end = 0;
            return false;
        }
        return true;
    }
}
