using System.Runtime.InteropServices;
using Platform.Inputs;
using Platform.Install;
using Platform.Logging;
using Platform.Native;
using Raylib_cs;

namespace Platform.Host.Windowing;

/// <summary>
/// Hears every press and release of the left mouse button as the window library reports it.
/// Raylib keeps only the button's state at each poll of the window's events, so a click whose
/// press and release arrive in one poll (a quick tap, or a long frame) shows neither. Raylib
/// publishes no such notice; its window library's own button handler is reached through the
/// library's symbol table and ours is put in front of it, passing every call on.
/// </summary>
internal static unsafe partial class ButtonHook
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly string[] Names = LibrarySymbols.Hooked;

    private static nint previous;

    /// <summary>The left button's changes since the frames last took them.</summary>
    public static PressQueue Left { get; } = new();

    /// <summary>True while the open window's button changes reach <see cref="Left"/>.</summary>
    public static bool Active { get; private set; }

    /// <summary>Puts the handler in front of the library's one for the open window; false (logged) where it cannot.</summary>
    public static bool Install()
    {
        Active = false;
        Left.Clear();
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var init)
                || Where(init) is not { } loaded)
            {
                return Refused("the window library's file is not found");
            }

            var symbols = LibrarySymbols.Read(loaded.Path, Names, out var image);
            if (image == null || symbols.Count != Names.Length)
            {
                return Refused("the window library's symbols are not in " + loaded.Path);
            }

            // The loader maps no symbol table, so the install's check does not see it: the values
            // taken are those the list gives with the library, or none is called.
            if (Unlisted(loaded.Path, symbols) is { } unlisted)
            {
                return Refused(unlisted);
            }

            // Where the library lies in memory: its exported function's address less its offset.
            // The file read must be the one loaded: the library's start follows from it too.
            var bias = init - (nint)symbols["InitWindow"];
            var pageMask = (nint)Environment.SystemPageSize - 1;
            if (((bias + (nint)image.LowestAddress) & ~pageMask) != loaded.Base)
            {
                return Refused("the symbols of " + loaded.Path + " do not match the library loaded");
            }

            // Each address called lies in the library's code, as it is loaded.
            foreach (var name in Names)
            {
                var address = bias + (nint)symbols[name];
                if (!image.InCode(symbols[name]) || Where(address) is not { } at || at.Base != loaded.Base || at.Path != loaded.Path)
                {
                    return Refused("the symbol " + name + " of " + loaded.Path + " is not in the library's code");
                }
            }

            var current = (delegate* unmanaged<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var set = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = current();
            if (window == 0)
            {
                return Refused("no window is open");
            }

            var old = set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);

            // Only the library's own handler is passed on; anything else is put back as it was.
            if (old != bias + (nint)symbols["MouseButtonCallback"])
            {
                set(window, old);
                return Refused("the window's button handler is not the library's");
            }

            previous = old;
            Active = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Refused(e.Message);
        }
    }

    /// <summary>Why the symbols read from the library at <paramref name="path"/> are not those its line of the list gives; null when they are.</summary>
    internal static string? Unlisted(string path, IReadOnlyDictionary<string, ulong> symbols) =>
        Unlisted(path, symbols, LibraryList.Shipped, AppContext.BaseDirectory);

    /// <inheritdoc cref="Unlisted(string, IReadOnlyDictionary{string, ulong})"/>
    internal static string? Unlisted(string path, IReadOnlyDictionary<string, ulong> symbols, LibraryList list, string programFolder)
    {
        var relative = Path.GetRelativePath(programFolder, path).Replace('\\', '/');
        if (list.Problem != null || !list.TryGet(relative, out var entry))
        {
            return LibraryList.FileName + " has no line of " + path;
        }

        List<string> unlike = [];
        foreach (var (name, value) in symbols)
        {
            if (!entry.Symbols.TryGetValue(name, out var listed) || listed != value)
            {
                unlike.Add(name);
            }
        }

        return unlike.Count switch
        {
            0 => null,
            1 => "the value of " + unlike[0] + " in " + path + " is not the one " + LibraryList.FileName + " gives",
            _ => "the values of " + string.Join(", ", unlike) + " in " + path + " are not those " + LibraryList.FileName + " gives",
        };
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            Left.Add(action == Press);
        }

        if (previous != 0)
        {
            ((delegate* unmanaged<nint, int, int, int, void>)previous)(window, button, action, mods);
        }
    }

    private static bool Refused(string why)
    {
        Log.Info("Mouse clicks are read once a frame (" + why + "): a click inside one frame may be missed.");
        return false;
    }

    /// <summary>The file and start in memory of the loaded library holding the address; null when no library holds it.</summary>
    private static (string Path, nint Base)? Where(nint address)
    {
        LibC.DlInfo info;
        int found;
        try
        {
            found = LibC.Dladdr(address, out info);
        }
        catch (EntryPointNotFoundException)
        {
            found = AddressInfoOld(address, out info);
        }

        return found != 0 && info.FileName != 0 && info.Base != 0 && Marshal.PtrToStringUTF8(info.FileName) is { Length: > 0 } path
            ? (path, info.Base)
            : null;
    }

    // Before the C library took it in, the function lived in a library of its own.
    [LibraryImport("libdl.so.2", EntryPoint = "dladdr")]
    private static partial int AddressInfoOld(nint address, out LibC.DlInfo info);
}
