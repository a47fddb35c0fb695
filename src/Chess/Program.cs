using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Chess.Foundation;
using Chess.Templates;
using Platform.Host.Start;
using Platform.Host.Windowing;
using Platform.Install;
using Platform.Logging;
using Platform.SceneLoading;

namespace Chess;

public static class Program
{
    /// <summary>Writes the list of the libraries in the game's folder as they are now, and ends.</summary>
    public const string ListLibrariesSwitch = "--list-libraries";

    // The program's own library, Chess.dll.
    private static readonly string ProgramFile = Path.GetFileName(typeof(Program).Assembly.Location);

    // The libraries the start takes the verdicts of first: the program's (compared on the start's
    // own thread while the platform's is compared beside it), then the platform's.
    private static readonly string[] FirstLibraries = [ProgramFile, "Platform.dll"];

    // The order the others are compared in beside the start: the platform's, the window's, the rest.
    private static readonly string[] SoonestLibraries = ["Platform.dll", "Raylib-cs.dll"];

    // How long the process may take to end once the entry point returns, where the platform's
    // watchdog cannot watch it (its library is not as built): the run's end's one deadline.
    private static readonly TimeSpan OwnDeadline = TimeSpan.FromSeconds(20);

    private static unsafe delegate* unmanaged<int, void> exitNow;
    private static int ownCode;

    // The platform's writer and drain have the outputs, and its watchdog the way out.
    private static bool handedOver;

    public static int Main(string[] args)
    {
        // Before anything else, before any library loads: the native libraries' writes to 1 and 2
        // go to a pipe the game drains, the real outputs to the game's own writer alone.
        OutputDrain.Redirect();
        int code;
        try
        {
            code = Begin(args);
        }
        catch (Exception) when (LastWords())
        {
            // Never taken: the filter puts the real outputs back for what the runtime says of the error.
            throw;
        }

        return End(code);
    }

    /// <summary>
    /// The start of every run: every scene, popup and script verb made known, the services the
    /// start-up stands on, and the start-up scene, which takes it from there.
    /// </summary>
    public static void Start()
    {
        Registration.RegisterAll();
        FoundationApp.StartServices();
        Scenes.LoadNow(SplashTemplate.Scene);
    }

    private static int Begin(string[] args)
    {
        if (args.Length > 0 && args[0] == ListLibrariesSwitch)
        {
            return ListLibraries(args);
        }

        // The game's managed libraries are compared with the build's list first: the program's
        // own, and the platform's before anything of it runs (a pipe in its place would hold the
        // start for good). Nothing without these can show a window.
        try
        {
            ManagedLibraryCheck.CompareAhead(SoonestLibraries);
            foreach (var first in FirstLibraries)
            {
                if (ManagedLibraryCheck.NotAsBuilt(first) is { } unlike)
                {
                    Tell(first, unlike);

                    return StartProblem.LibraryExitCode;
                }
            }

            // The platform's library is as built: its writer and its drain take the outputs over.
            TakeOver();
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidProgramException or TypeLoadException or MissingMemberException or COMException)
        {
            // Only the program's own code ran so far: its library is damaged where the check itself runs.
            Tell(ProgramFile, e.GetType().Name + ": " + e.Message.Split('\n')[0]);
            return StartProblem.LibraryExitCode;
        }

        try
        {
            // The native libraries are compared with the list while the rest of the start runs.
            CompareLibrariesAhead();

            // The game's own libraries are loaded before anything runs on them: one that is missing
            // would otherwise fail the start in the middle (the engine's: a black window for good).
            var missing = MissingLibrary(out var reason);
            if (missing is "Platform.dll" or "Raylib-cs.dll")
            {
                // Nothing can open a window without these.
                Tell(missing, reason);
                return StartProblem.LibraryExitCode;
            }

            return Run(args, missing, reason);
        }
        catch (Exception e) when (FaultOf(e) is { } fault)
        {
            // A library of the game whose code is at fault (damaged, or another in its place, one
            // lacking a function the game calls) where no window could tell it: named as a library
            // that does not load is, once the run's end has run.
            ErrorOutput.Tell(fault);
            return StartProblem.LibraryExitCode;
        }
    }

    // Apart, as Run is: compiling it loads the platform's library, known as built here.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TakeOver()
    {
        try
        {
            var (error, output, pipe) = OutputDrain.Descriptors;
            ErrorOutput.HandOver(ProcessOutputs.TakeOver(error, output, pipe));
            OutputDrain.HandOver();
            handedOver = true;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException or MissingMemberException)
        {
            // The platform's library does not load after all: the program keeps the outputs, and the look at the libraries says why.
        }
    }

    // The entry point's way out: from here to the process's end runs within the one deadline.
    private static int End(int code)
    {
        if (handedOver)
        {
            try
            {
                Ending(code);
                return code;
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException or MissingMemberException)
            {
                // The platform's end does not load: the program's own watch below.
            }
        }

        // What the pipe holds read out and the real outputs put back; then a watch of the program's own.
        OutputDrain.LastWords();
        WatchOwnEnd(code);
        return code;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Ending(int code) => ProcessOutputs.Ending(code);

    // The runtime's own last words: the real outputs back before it tells of an error nothing caught.
    private static bool LastWords()
    {
        if (!handedOver)
        {
            OutputDrain.LastWords();
        }

        return false;
    }

    // Where the platform's watchdog cannot watch the end, a thread of the program's ends the
    // process at the same deadline, through the C library's call resolved now.
    private static unsafe void WatchOwnEnd(int code)
    {
        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "_exit", out var address))
            {
                return;
            }

            exitNow = (delegate* unmanaged<int, void>)address;
            ownCode = code;
            new Thread(ExitAtDeadline) { IsBackground = true, Name = "end deadline" }.Start();
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            // No C library (not Linux): the runtime's own end.
        }
    }

    private static unsafe void ExitAtDeadline()
    {
        Thread.Sleep(OwnDeadline);
        exitNow(ownCode);
    }

    private static void CompareLibrariesAhead()
    {
        try
        {
            BeginComparison();
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // The host's library itself is missing or damaged: the look at the game's libraries says so.
        }
    }

    // Apart, as Run is: compiling it loads the host's library, which may be the one missing.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BeginComparison() => StartCheck.CompareLibrariesAhead();

    // Apart from Main: compiling it loads the host's library, which Main checks first.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Run(string[] args, string? missing, string? reason)
    {
        if (missing != null)
        {
            // The run only names what is missing; nothing of the game's is loaded or checked.
            return WindowHost.Run(args, _ => Start(), StartProblem.Library(missing, AppContext.BaseDirectory, reason));
        }

        // The verbs are known before the window opens, so every line of a script is checked first.
        Registration.RegisterScriptVerbs();
        return WindowHost.Run(args, _ => Start());
    }

    // Apart, as Run is: the platform's library is loaded only once it is known to be as built.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? FaultOf(Exception e) => StartProblem.OfFault(e)?.Message;

    /// <summary>
    /// Says on the error output that the game's library <paramref name="file"/> is missing or
    /// damaged, and why when known; where the list it is compared with cannot be used, the list.
    /// </summary>
    private static void Tell(string file, string? reason) =>
        ErrorOutput.Tell(reason != null && reason == LibraryList.Shipped.Problem
            ? reason + " (" + Path.Combine(AppContext.BaseDirectory, LibraryList.FileName) + ")."
            : "The game's library " + file + " is missing or damaged in "
                + Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + (reason == null ? "." : " (" + reason + ")."));

    /// <summary>Writes the list of the libraries in the game's folder (<see cref="ListLibrariesSwitch"/>); the exit code.</summary>
    private static int ListLibraries(string[] args)
    {
        if (args.Length > 1)
        {
            ErrorOutput.Tell(ListLibrariesSwitch + " takes no other argument.");
            return 2;
        }

        var folder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        var problems = LibraryList.Write(folder, out var count);
        foreach (var problem in problems)
        {
            ErrorOutput.Tell(problem);
        }

        if (problems.Count > 0)
        {
            ErrorOutput.Tell(LibraryList.FileName + " was not written.");
            return problems[0].Contains(LibraryList.CannotBeWritten, StringComparison.Ordinal) ? 2 : StartProblem.LibraryExitCode;
        }

        ErrorOutput.TellOutput("Listed " + count + " libraries in " + Path.Combine(folder, LibraryList.FileName) + ".");
        return 0;
    }

    /// <summary>
    /// The file of the first library of the game (not of the runtime) that does not load, with
    /// the loader's reason when the file is there but damaged; null when all load.
    /// </summary>
    internal static string? MissingLibrary(out string? reason)
    {
        reason = null;
        var runtime = RuntimeFolder();
        HashSet<string> seen = new(StringComparer.OrdinalIgnoreCase);
        Queue<Assembly> queue = new([typeof(Program).Assembly]);
        while (queue.TryDequeue(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                if (name.Name == null || !seen.Add(name.Name) || runtime.Contains(name.Name))
                {
                    continue;
                }

                // Compared with the list before it is opened: the runtime would wait on a pipe for good.
                if (ManagedLibraryCheck.NotAsBuilt(name.Name + ".dll") is { } unlike)
                {
                    reason = unlike;
                    return name.Name + ".dll";
                }

                try
                {
                    queue.Enqueue(Assembly.Load(name));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    reason = e is FileNotFoundException ? null : e.Message;
                    return name.Name + ".dll";
                }
            }
        }

        return null;
    }

    /// <summary>The names of the libraries the .NET runtime itself brings (those outside the game's folder).</summary>
    private static HashSet<string> RuntimeFolder()
    {
        HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
        var list = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? string.Empty;
        var own = Path.GetFullPath(AppContext.BaseDirectory);
        foreach (var path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.GetFullPath(path).StartsWith(own, StringComparison.Ordinal))
            {
                names.Add(Path.GetFileNameWithoutExtension(path));
            }
        }

        return names;
    }
}
