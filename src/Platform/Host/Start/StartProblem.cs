using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Platform.Install;
using Platform.Storage;

namespace Platform.Host.Start;

/// <summary>
/// Something the game cannot run without, found as it starts: what to tell the player (on the
/// error output and, where a window opens, in it) and the exit code the run ends with.
/// </summary>
/// <param name="Message">What is missing or broken, naming the file or the part (a long path by its start and its length).</param>
/// <param name="ExitCode">The run's exit code.</param>
public sealed record StartProblem(string Message, int ExitCode)
{
    /// <summary>The message with its paths whole, for the log; null where it is <see cref="Message"/> itself.</summary>
    public string? LogMessage { get; init; }

    /// <summary>What the log says: the message with its paths whole.</summary>
    public string Logged => LogMessage ?? Message;

    /// <summary>
    /// A problem whose message names paths: <paramref name="say"/> is given how to show a path and
    /// how to show a reason that may quote one; the message told has them as <see cref="PathText"/>
    /// shows them, the log the whole of each.
    /// </summary>
    public static StartProblem Naming(Func<Func<string, string>, Func<string, string>, string> say, int exitCode)
    {
        var told = say(PathText.Shown, PathText.InMessage);
        var whole = say(path => path, reason => reason);
        return new StartProblem(told, exitCode) { LogMessage = whole == told ? null : whole };
    }

    /// <summary>A library of the game (managed or native) is missing or cannot be loaded.</summary>
    public const int LibraryExitCode = 6;

    /// <summary>Text cannot be drawn: no font, or the text libraries fail on every text.</summary>
    public const int TextExitCode = 7;

    /// <summary>The problem of a library file that is missing or does not load.</summary>
    public static StartProblem Library(string file, string folder, string? reason = null) => Naming(
        (path, why) => "The game's library " + file + " is missing or damaged in " + path(Path.TrimEndingDirectorySeparator(folder))
            + (string.IsNullOrEmpty(reason) ? "." : " (" + why(reason) + ")."),
        LibraryExitCode);

    /// <summary>
    /// The problem of a call into a native library of the game that lacks the function called
    /// (another library, or another version, in its place); null when the library is the system's.
    /// </summary>
    public static StartProblem? MissingFunction(EntryPointNotFoundException e) => NativeLibraryCheck.MissingFunction(e);

    /// <summary>
    /// The problem an exception shows in the game's install: the code of one of its libraries at
    /// fault (damaged, or another version in its place), named; a native library of the game
    /// lacking a function it calls; null for any other exception (a fault of the game's own logic,
    /// or of a library of the system). The exception's own and its inner ones are looked at.
    /// </summary>
    public static StartProblem? OfFault(Exception e)
    {
        try
        {
            return FaultOf(e);
        }
        catch (Exception unread) when (unread is not OutOfMemoryException)
        {
            // Asked from exception filters and the last handler: what cannot be read of a damaged
            // library is no answer, never a second failure.
            return null;
        }
    }

    private static StartProblem? FaultOf(Exception e)
    {
        for (Exception? at = e; at != null; at = at.InnerException)
        {
            // Named by the call's import; a library of the system lacking it, or not found, is no fault of the install.
            if (at is EntryPointNotFoundException entry)
            {
                if (MissingFunction(entry) is { } missing)
                {
                    return missing;
                }

                continue;
            }

            var file = at switch
            {
                DllNotFoundException => null,

                // The loader's: the file it was loading.
                FileNotFoundException or FileLoadException => GameLibrary(LoaderFileName(at)),
                BadImageFormatException b => GameLibrary(b.FileName) ?? CodeOf(at),

                // The compiler's and the type loader's (and the runtime's word on a method marked as
                // its own): the library named, else the code that met it.
                TypeLoadException => GameLibrary(Named(at.Message, FromAssembly)) ?? CodeOf(at),
                MissingMemberException => GameLibrary(OwnerOf(at.Message)) ?? CodeOf(at),
                InvalidProgramException or System.Security.SecurityException => CodeOf(at),
                COMException com when (com.HResult & RuntimeFacilityMask) == RuntimeFacility => CodeOf(at),
                _ => null,
            };
            if (file != null)
            {
                return Library(file, AppContext.BaseDirectory, at.GetType().Name + ": " + Cut(at.Message));
            }
        }

        return null;
    }

    // The runtime's own errors (metadata, signatures): the facility of its HRESULTs.
    private const int RuntimeFacilityMask = unchecked((int)0xFFFF0000);
    private const int RuntimeFacility = unchecked((int)0x80130000);

    // "Could not load type 'X' from assembly 'Engine, Version=…'".
    private const string FromAssembly = @"from assembly '([^',]+)";

    // "Method not found: 'Void Engine.Search.Go(Int32)'", "Field not found: 'Engine.Search.Depth'".
    private const string MemberOwner = @"not found: '(?:[^' ]+ )?([^' (]+)\.[^.' (]+(?:\(|')";

    /// <summary>
    /// The library whose code was running where <paramref name="e"/> was thrown (where the compiler
    /// failed on a method: that method's); where a library of the game that code calls does not read
    /// back, that one.
    /// </summary>
    private static string? CodeOf(Exception e)
    {
        try
        {
            var code = new StackTrace(e).GetFrame(0)?.GetMethod()?.Module.Assembly;
            return code == null || GameLibrary(code.GetName().Name) == null ? null : GameLibrary(Beneath(code, []).GetName().Name);
        }
        catch (Exception at) when (IsLoaderFault(at))
        {
            // The frame's method cannot be read back from the damaged library.
            return null;
        }
    }

    /// <summary>Whether all of a library's types and their members' signatures read back; a seam for the tests.</summary>
    internal static Func<Assembly, bool> ReadsBack { get; set; } = ReadsWhole;

    /// <summary>
    /// The library at fault for code of <paramref name="code"/>: one of the game's libraries it calls,
    /// loaded, that does not read back (or, in turn, one beneath that); else <paramref name="code"/>.
    /// A damaged library's metadata is often first met in its caller: where precompiled code binds
    /// its references as it is entered, or an import's stub (which has no frame) is made.
    /// </summary>
    private static Assembly Beneath(Assembly code, HashSet<string> seen)
    {
        seen.Add(code.GetName().Name ?? string.Empty);
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var reference in code.GetReferencedAssemblies())
        {
            if (reference.Name is not { } name || GameLibrary(name) == null || !seen.Add(name)
                || loaded.FirstOrDefault(a => string.Equals(a.GetName().Name, name, StringComparison.OrdinalIgnoreCase)) is not { } called)
            {
                continue;
            }

            if (!ReadsBack(called))
            {
                return Beneath(called, seen);
            }
        }

        return code;
    }

    /// <summary>Reads back every type of the library and its members' signatures (its imports' too), as the runtime does when code binds them.</summary>
    private static bool ReadsWhole(Assembly library)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        try
        {
            foreach (var type in library.GetTypes())
            {
                foreach (var member in type.GetMembers(Declared))
                {
                    switch (member)
                    {
                        case MethodBase method:
                            _ = method.GetParameters();
                            _ = (method as MethodInfo)?.ReturnType;
                            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0)
                            {
                                _ = method.GetCustomAttributes(typeof(DllImportAttribute), inherit: false);
                            }

                            break;
                        case FieldInfo field:
                            _ = field.FieldType;
                            break;
                    }
                }
            }

            return true;
        }
        catch (Exception e) when (e is ReflectionTypeLoadException || IsLoaderFault(e))
        {
            return false;
        }
    }

    private static bool IsLoaderFault(Exception e) => e is BadImageFormatException or TypeLoadException or MissingMemberException or FileLoadException or FileNotFoundException or COMException;

    /// <summary>The file the loader names as it failed: an assembly's name or a library's path, not a file of the game's data.</summary>
    private static string? LoaderFileName(Exception e)
    {
        var name = (e as FileNotFoundException)?.FileName ?? (e as FileLoadException)?.FileName;
        return name != null && (name.Contains("Version=", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) ? name : null;
    }

    /// <summary>The library of the type that owns the member a message says is missing: another version of it may be in its place.</summary>
    private static string? OwnerOf(string message)
    {
        if (Named(message, MemberOwner) is not { } type)
        {
            return null;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                if (!assembly.IsDynamic && assembly.GetType(type, throwOnError: false) != null)
                {
                    return assembly.GetName().Name;
                }
            }
            catch (Exception e) when (IsLoaderFault(e) || e is ArgumentException)
            {
                // A damaged library's types cannot all be looked up, nor a damaged name: another may define it.
            }
        }

        return null;
    }

    private static string? Named(string message, string pattern) =>
        Regex.Match(message, pattern, RegexOptions.CultureInvariant) is { Success: true } named ? named.Groups[1].Value : null;

    /// <summary>
    /// The file of one of the game's libraries named by <paramref name="name"/> (an assembly's
    /// display name, or a path): one beside the program that is not the runtime's; null for any other.
    /// </summary>
    private static string? GameLibrary(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var simple = Path.GetFileName(name.Split(',')[0].Trim());
        var file = simple.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? simple : simple + ".dll";
        if (file.StartsWith("System.", StringComparison.OrdinalIgnoreCase) || file.StartsWith("Microsoft.", StringComparison.OrdinalIgnoreCase)
            || file is "mscorlib.dll" or "netstandard.dll")
        {
            return null;
        }

        return File.Exists(Path.Combine(AppContext.BaseDirectory, file)) ? file : null;
    }

    // A message of damaged metadata can hold any bytes: one line of printable text, not too long.
    private static string Cut(string message)
    {
        var line = new string(message.Split('\n')[0].Select(c => char.IsControl(c) ? '?' : c).ToArray()).Trim().TrimEnd('.');
        return line.Length <= 160 ? line : line[..160] + "…";
    }
}
