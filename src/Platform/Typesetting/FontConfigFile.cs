using Platform.Configuration;
using Platform.Host.Start;
using Platform.Storage;

namespace Platform.Typesetting;

/// <summary>
/// The fontconfig file named by <c>FONTCONFIG_FILE</c>, looked at before fontconfig reads it: a
/// device reads without end and a pipe without a writer blocks, and either would hold the start
/// for good. Only a regular file of at most <see cref="MaxBytes"/> is let through.
/// </summary>
internal static class FontConfigFile
{
    public const string Variable = "FONTCONFIG_FILE";

    /// <summary>The largest configuration let through; the system's own is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    // Where fontconfig looks for a relative name after the folders of FONTCONFIG_PATH.
    private const string SystemFolder = "/etc/fonts";

    /// <summary>Null when the variable is unset or names a file fontconfig can read; else why text cannot be drawn.</summary>
    public static StartProblem? Problem() => Problem(
        EnvironmentVariable.Get(Variable),
        EnvironmentVariable.Get("FONTCONFIG_PATH"),
        EnvironmentVariable.Get("HOME"));

    internal static StartProblem? Problem(string? named, string? searchPath, string? home)
    {
        if (string.IsNullOrEmpty(named) || Locate(named, searchPath, home) is not { } path)
        {
            // Unset, or no such file: fontconfig goes on without it and the text check tells the rest.
            return null;
        }

        try
        {
            DataFile.OpenNamedRead(path, MaxBytes).Dispose();
            return null;
        }
        catch (RefusedFileException e)
        {
            return StartProblem.Naming(
                (path, why) => "Text cannot be drawn: the font configuration " + Variable + "=" + path(named) + " " + why(e.Reason)
                    + ". Point " + Variable + " at a fontconfig file, or unset it.",
                StartProblem.TextExitCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // One fontconfig cannot read either: it goes on without it.
            return null;
        }
    }

    /// <summary>The file fontconfig takes for the name: as given when absolute, under the home folder for "~", else the first found in its folders.</summary>
    private static string? Locate(string named, string? searchPath, string? home)
    {
        if (Path.IsPathRooted(named))
        {
            return named;
        }

        if (named[0] == '~')
        {
            return string.IsNullOrEmpty(home) ? null : home + named[1..];
        }

        List<string> folders = [.. (searchPath ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries), SystemFolder];
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, named);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
