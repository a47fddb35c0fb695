using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Install;
using Platform.Logging;
using Platform.Typesetting;
using Waits;

namespace Platform.Host.Start;

/// <summary>
/// What a run checks before its first scene: the window library (without it no window opens) and
/// whether text can be drawn. The text check runs beside the window's opening, which it would
/// otherwise hold up: fontconfig's first look at the fonts is the slow part of either. A check
/// that does not end (a font configuration that reads without end) ends the run at its time-out.
/// </summary>
public sealed class StartCheck
{
    private readonly StartProblem? _found;
    private readonly Task<StartProblem?>? _text;
    private StartProblem? _textResult;
    private bool _textTaken;

    private StartCheck(StartProblem? found, Task<StartProblem?>? text)
    {
        _found = found;
        _text = text;
    }

    /// <summary>The window library's file.</summary>
    internal const string WindowLibraryFile = "libraylib.so";

    /// <summary>
    /// How long the start waits for the text check. fontconfig's first look at a large font
    /// collection on a slow disk takes seconds; tests shorten it.
    /// </summary>
    internal static TimeSpan TextTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Set when the window library itself does not load: nothing can be shown in a window.</summary>
    public StartProblem? NoWindow { get; private init; }

    /// <summary>
    /// Begins comparing the game's native libraries (the window's and the text path's) with the
    /// build's list, beside what the program does before its window opens; the checks take the
    /// verdicts. A program that does not call it has them compared where they are needed.
    /// </summary>
    public static void CompareLibrariesAhead()
    {
        // Without a query: its first use is compiled as the start waits.
        var files = new string[1 + TextCheck.NativeLibraries.Length];
        files[0] = WindowLibraryFile;
        for (var i = 0; i < TextCheck.NativeLibraries.Length; i++)
        {
            files[i + 1] = TextCheck.NativeLibraries[i].Library + ".so";
        }

        NativeLibraryCheck.CompareAhead(files);
    }

    /// <summary>Starts the checks; <paramref name="found"/> is what the program found before (it wins).</summary>
    public static StartCheck Begin(StartProblem? found) => Begin(found, TextCheck.Run);

    /// <summary>As <see cref="Begin(StartProblem?)"/>, with <paramref name="text"/> as the text check (tests give one that does not end).</summary>
    internal static StartCheck Begin(StartProblem? found, Func<StartProblem?> text)
    {
        if (WindowLibrary() is { } missing)
        {
            return new StartCheck(found ?? missing, null) { NoWindow = missing };
        }

        return found != null ? new StartCheck(found, null) : new StartCheck(null, Task.Run(text));
    }

    /// <summary>What stops the game from starting; null when nothing does (waits for the text check, at most <see cref="TextTimeout"/>).</summary>
    public StartProblem? Result
    {
        get
        {
            if (_found != null || _text == null)
            {
                return _found;
            }

            if (!_textTaken)
            {
                _textResult = TextResult(_text);
                _textTaken = true;
            }

            return _textResult;
        }
    }

    /// <summary>Tells what stops the game where no window can show it; the run's exit code.</summary>
    public int TellWithoutWindow()
    {
        var first = NoWindow ?? Result!;
        Tell(first);
        if (Result is { } other && other != first)
        {
            Tell(other);
        }

        return first.ExitCode;
    }

    // As StartFailure tells it, but not through it: its drawing's types are the window library's,
    // which may be the one whose types do not load.
    private static void Tell(StartProblem problem)
    {
        ErrorOutput.Tell(problem.Message);
        Log.Error("The game cannot start: " + problem.Logged);
    }

    private static StartProblem? TextResult(Task<StartProblem?> text)
    {
        // A check still running at its time-out ends the run.
        return BoundedWait.Result(text, TextTimeout, out var result) ? result : TextCheck.TimedOut(TextTimeout);
    }

    private static StartProblem? WindowLibrary()
    {
        try
        {
            return NativeLibraryCheck.Problem("raylib", WindowLibraryFile, WindowAssembly());
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException
            or System.Runtime.InteropServices.COMException)
        {
            // Its types that do not load (damaged signatures: the type loader's error, or the
            // runtime's where its code was compiled ahead) are its own fault, not the caller's.
            return StartProblem.Library("Raylib-cs.dll", AppContext.BaseDirectory, e is TypeLoadException or System.Runtime.InteropServices.COMException
                ? e.GetType().Name + ": " + e.Message.Split('\n')[0].TrimEnd('.')
                : null);
        }
    }

    // Apart, so that a missing managed library fails inside the check rather than at its call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Assembly WindowAssembly() => typeof(Raylib_cs.Raylib).Assembly;
}
