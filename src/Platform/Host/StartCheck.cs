using System.Reflection;
using System.Runtime.CompilerServices;
using Waits;

namespace Platform;

/// <summary>
/// What a run checks before its first scene: the window library (without it no window opens) and
/// whether text can be drawn. The text check runs beside the window's opening, which it would
/// otherwise hold up: fontconfig's first look at the fonts is the slow part of either.
/// </summary>
internal sealed class StartCheck
{
    private readonly StartProblem? _found;
    private readonly Task<StartProblem?>? _text;
    private readonly long _begun = System.Diagnostics.Stopwatch.GetTimestamp();

    private StartCheck(StartProblem? found, Task<StartProblem?>? text)
    {
        _found = found;
        _text = text;
    }

    /// <summary>Set when the window library itself does not load: nothing can be shown in a window.</summary>
    public StartProblem? NoWindow { get; private init; }

    /// <summary>Starts the checks; <paramref name="found"/> is what the program found before (it wins).</summary>
    public static StartCheck Begin(StartProblem? found)
    {
        if (WindowLibrary() is { } missing)
        {
            return new StartCheck(found ?? missing, null) { NoWindow = missing };
        }

        return found != null ? new StartCheck(found, null) : new StartCheck(null, Task.Run(TextCheck.Run));
    }

    /// <summary>What stops the game from starting; null when nothing does (waits for the text check, at most a minute from its start).</summary>
    public StartProblem? Result => _found ?? (_text == null ? null : BoundedWait.Result(_text, BoundedWait.Left(TimeSpan.FromMinutes(1), _begun), out var text) ? text
        : new StartProblem("Text cannot be drawn: the check of the fonts did not end within a minute.", StartProblem.TextExitCode));

    /// <summary>Tells what stops the game where no window can show it; the run's exit code.</summary>
    public int TellWithoutWindow()
    {
        var first = NoWindow ?? Result!;
        StartFailure.Tell(first);
        if (Result is { } other && other != first)
        {
            StartFailure.Tell(other);
        }

        return first.ExitCode;
    }

    private static StartProblem? WindowLibrary()
    {
        try
        {
            return NativeLibraryCheck.Problem("raylib", "libraylib.so", WindowAssembly());
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return StartProblem.Library("Raylib-cs.dll", AppContext.BaseDirectory);
        }
    }

    // Apart, so that a missing managed library fails inside the check rather than at its call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Assembly WindowAssembly() => typeof(Raylib_cs.Raylib).Assembly;
}
