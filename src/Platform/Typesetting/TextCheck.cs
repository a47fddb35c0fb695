using System.Reflection;
using Platform.Configuration;
using Platform.Host.Start;
using Platform.Install;

namespace Platform.Typesetting;

/// <summary>
/// Whether text can be drawn at all: one word shaped and drawn through the same path as every text
/// of the game. Without a font, or with a text library missing or damaged, every text of every
/// frame would fail; the start-up asks here first and names the part that is missing instead.
/// </summary>
public static class TextCheck
{
    private const string Sample = "Chess";

    /// <summary>The native libraries of the text path, by the managed library that loads each.</summary>
    internal static readonly (string Library, string Owner)[] NativeLibraries =
    [
        ("libSkiaSharp", "SkiaSharp"),
        ("libHarfBuzzSharp", "HarfBuzzSharp"),
    ];

    /// <summary>Null when text can be drawn; else what is missing.</summary>
    public static StartProblem? Run()
    {
        // Before the first call maps them: a native library damaged or replaced would end the
        // process there, and fontconfig reading a device or a pipe would never end.
        if (FontConfigFile.Problem() is { } config)
        {
            return config;
        }

        foreach (var (library, _) in NativeLibraries)
        {
            if (NativeLibraryCheck.NotAsBuilt(library + ".so") is { } unlike)
            {
                return unlike;
            }
        }

        try
        {
            var layout = TextEngine.Layout(new TextRequest(Sample, 32));
            if (!HasGlyphs(layout))
            {
                return NoFont();
            }

            var bitmap = TextEngine.Rasterize(layout, 1, TextAlign.Left);
            return HasInk(bitmap) ? null : NoFont();
        }
        catch (Exception e)
        {
            return Explain(e);
        }
    }

    /// <summary>The problem behind a failure of the text path.</summary>
    internal static StartProblem Explain(Exception e)
    {
        while (e is TypeInitializationException or TargetInvocationException && e.InnerException != null)
        {
            e = e.InnerException;
        }

        return e switch
        {
            // The code of a library of the game at fault: that library, not the fonts.
            _ when StartProblem.OfFault(e) is { } fault => fault,
            FileNotFoundException or FileLoadException or BadImageFormatException =>
                StartProblem.Library(ManagedFile(e), AppContext.BaseDirectory, (e as BadImageFormatException)?.Message),
            EntryPointNotFoundException missing when NativeLibraryCheck.MissingFunction(missing) is { } library => library,

            // SkiaSharp's own word that its native library is of another version: one that does not load.
            InvalidOperationException when e.TargetSite?.DeclaringType == typeof(SkiaSharp.SkiaSharpVersion)
                && NativeLibraryCheck.Named("libSkiaSharp.so", "its version is not the one SkiaSharp needs") is { } version => version,
            DllNotFoundException or EntryPointNotFoundException => BrokenNative() ?? StartProblem.Naming(
                (_, why) => "Text cannot be drawn: a text library does not load (" + why(FirstLine(e.Message)) + ").",
                StartProblem.LibraryExitCode),

            // The shaper finds no font file behind the face it was given: no font at all.
            ArgumentNullException => NoFont(),
            _ => StartProblem.Naming((_, why) => "Text cannot be drawn: " + why(FirstLine(e.Message)), StartProblem.TextExitCode),
        };
    }

    /// <summary>The problem of a text check still running after <paramref name="waited"/>: the fonts cannot be looked at.</summary>
    internal static StartProblem TimedOut(TimeSpan waited)
    {
        var config = EnvironmentVariable.Get(FontConfigFile.Variable);
        return StartProblem.Naming(
            (path, _) => "Text cannot be drawn: fontconfig's look at the fonts"
                + (config == null ? string.Empty : " (" + FontConfigFile.Variable + "=" + path(config) + ")")
                + " did not end within " + (int)waited.TotalSeconds + " s. Run fc-cache, or check the font configuration, and start the game again.",
            StartProblem.TextExitCode);
    }

    private static StartProblem NoFont()
    {
        var config = EnvironmentVariable.Get(FontConfigFile.Variable);
        return StartProblem.Naming(
            (path, _) => "No font to draw text with: fontconfig"
                + (config == null ? string.Empty : " (" + FontConfigFile.Variable + "=" + path(config) + ")")
                + " finds none. Install a font, such as Debian's fonts-noto-core.",
            StartProblem.TextExitCode);
    }

    private static bool HasGlyphs(TextLayout layout)
    {
        var any = false;
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                foreach (var glyph in run.Glyphs)
                {
                    if (glyph == 0)
                    {
                        return false;
                    }

                    any = true;
                }
            }
        }

        return any && layout.Width > 0;
    }

    private static bool HasInk(TextBitmap bitmap)
    {
        for (var p = 3; p < bitmap.Pixels.Length; p += 4)
        {
            if (bitmap.Pixels[p] != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The file name of a managed library that failed to load.</summary>
    private static string ManagedFile(Exception e)
    {
        var name = (e as FileNotFoundException)?.FileName ?? (e as FileLoadException)?.FileName ?? (e as BadImageFormatException)?.FileName;
        if (string.IsNullOrEmpty(name))
        {
            return "(a text library)";
        }

        if (name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            return Path.GetFileName(name);
        }

        try
        {
            return new AssemblyName(name).Name + ".dll";
        }
        catch (Exception ex) when (ex is FileLoadException or ArgumentException)
        {
            return name;
        }
    }

    /// <summary>The first native text library that does not load, named with where it was looked for.</summary>
    private static StartProblem? BrokenNative()
    {
        foreach (var (library, owner) in NativeLibraries)
        {
            Assembly assembly;
            try
            {
                assembly = Assembly.Load(owner);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                return StartProblem.Library(owner + ".dll", AppContext.BaseDirectory);
            }

            if (NativeLibraryCheck.Problem(library, library + ".so", assembly) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).Trim();
    }
}
