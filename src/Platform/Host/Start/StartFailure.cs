using System.Diagnostics;
using Platform.Host.End;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Host.Start;

/// <summary>
/// A start that cannot go on: the problem on the error output, in the log and in the window, in
/// the window library's own built-in font (the game's text may be what is broken), until the
/// player closes the window or presses Escape or Enter. A scripted run shows it for two frames
/// (its screenshot is of the second) and ends. Either way the run ends with the problem's code.
/// </summary>
internal static class StartFailure
{
    public const string Title = "The game cannot start";
    public const string Hint = "Close this window, or press Escape, to quit.";

    private static readonly Raylib_cs.Color Backdrop = new(28, 30, 38, 255);
    private static readonly Raylib_cs.Color Plate = new(140, 20, 15, 255);
    private static readonly Raylib_cs.Color Ink = new(245, 245, 245, 255);
    private static readonly Raylib_cs.Color Faint = new(190, 194, 204, 255);

    /// <summary>Tells the problem on the error output and in the log (also where no window opens).</summary>
    public static void Tell(StartProblem problem)
    {
        ErrorOutput.Tell(problem.Message);
        Log.Error("The game cannot start: " + problem.Logged);
    }

    /// <summary>Tells the problem, also in the open window, until the window is closed; the run's exit code.</summary>
    public static int Show(StartProblem problem, WindowOptions options, CloseSignals signals)
    {
        Tell(problem);
        return Keep(problem, options, signals);
    }

    /// <summary>Shows a problem already told in the open window until the window is closed; the run's exit code.</summary>
    public static int Keep(StartProblem problem, WindowOptions options, CloseSignals signals)
    {
        var drawn = 0;
        var size = (Width: 0, Height: 0);
        var clock = Stopwatch.StartNew();
        var lastDrawn = 0.0;
        while (!Raylib.WindowShouldClose() && !signals.Requested && !DisplayLoss.WindowLost)
        {
            var now = clock.Elapsed.TotalSeconds;
            var window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // A still picture: drawn again on a resize, and now and then for a desktop that uncovered it.
            if (drawn < 2 || window != size || now - lastDrawn >= 1)
            {
                Raylib.BeginDrawing();
                Draw(problem.Message, window.Item1, window.Item2);
                if (options.Scripted && drawn == 1 && options.Screenshot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    Capture(options.Screenshot);
                }

                Raylib.EndDrawing();
                drawn++;
                size = window;
                lastDrawn = now;
            }
            else
            {
                Raylib.PollInputEvents();
            }

            if ((options.Scripted && drawn >= 2) || QuitKeyPressed())
            {
                break;
            }

            if (!options.Scripted)
            {
                Thread.Sleep(30);
            }
        }

        return problem.ExitCode;
    }

    /// <summary>Escape or Enter among the keys pressed since the last look (the queue keeps a press shorter than a frame).</summary>
    private static bool QuitKeyPressed()
    {
        var quit = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            quit |= key is (int)KeyboardKey.Escape or (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
        }

        return quit;
    }

    private static void Draw(string message, int width, int height)
    {
        // The built-in font has no "…" (a long path is named by its start, then "…").
        message = message.Replace("…", "...", StringComparison.Ordinal);
        Raylib.ClearBackground(Backdrop);
        var unit = Math.Max(10, Math.Min(width, height) / 27);
        var margin = Math.Max(12, width / 16);
        var titleSize = unit * 3 / 2;
        var textWidth = Math.Max(40, width - (2 * margin));
        var lines = Wrap(message, unit, textWidth);
        var gap = unit / 2;
        var blockHeight = titleSize + (2 * gap) + (lines.Count * (unit + gap)) + gap + unit;
        var y = Math.Max(margin / 2, (height - blockHeight) / 2);

        Raylib.DrawRectangle(0, y - gap, width, titleSize + (2 * gap), Plate);
        Raylib.DrawText(Title, margin, y, titleSize, Ink);
        y += titleSize + (3 * gap);
        foreach (var line in lines)
        {
            Raylib.DrawText(line, margin, y, unit, Ink);
            y += unit + gap;
        }

        Raylib.DrawText(Hint, margin, y + gap, unit, Faint);
    }

    /// <summary>The message in lines at most <paramref name="width"/> pixels wide; a word wider than that (a path) is cut.</summary>
    internal static List<string> Wrap(string message, int size, int width) => Wrap(message, size, width, Raylib.MeasureText);

    /// <summary>
    /// As <see cref="Wrap(string, int, int)"/>, measured by <paramref name="measure"/> (tests count
    /// what it measures). A line measures its words as it grows; a word cut into lines is measured
    /// in prefixes that double, then halve, so a path of any length costs in proportion to it.
    /// </summary>
    internal static List<string> Wrap(string message, int size, int width, Func<string, int, int> measure)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate, size) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            // The word's lines are cut from where the last one ended, the rest never copied.
            var from = 0;
            for (var cut = Fitting(word, from, size, width, measure); from + cut < word.Length; cut = Fitting(word, from, size, width, measure))
            {
                lines.Add(word.Substring(from, cut));
                from += cut;
            }

            line = word[from..];
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    // The length of the longest start of the word from <from> that fits (all the rest when all of
    // it does), at least one character, never half of a pair.
    private static int Fitting(string word, int from, int size, int width, Func<string, int, int> measure)
    {
        var left = word.Length - from;
        var fits = 0;
        var over = left + 1;
        for (var probe = 1; ; probe *= 2)
        {
            var length = Math.Min(probe, left);
            if (measure(word.Substring(from, length), size) > width)
            {
                over = length;
                break;
            }

            fits = length;
            if (length == left)
            {
                return length;
            }
        }

        while (over - fits > 1)
        {
            var middle = (fits + over) / 2;
            if (measure(word.Substring(from, middle), size) <= width)
            {
                fits = middle;
            }
            else
            {
                over = middle;
            }
        }

        if (fits > 0 && char.IsHighSurrogate(word[from + fits - 1]))
        {
            fits--;
        }

        return fits > 0 ? fits : Math.Min(left, char.IsHighSurrogate(word[from]) ? 2 : 1);
    }

    private static void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, Path.GetFullPath(path)))
            {
                Log.Warning("Screenshot could not be written: " + path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
