using System.Diagnostics;
using Waits;

namespace Chess.Tests.Tools;

/// <summary>
/// An empty folder no file can be made in, for the length of a test: read-only, and for the
/// superuser, who writes into read-only folders, also marked immutable. Where neither holds, the
/// process's own folder under /proc stands in, which no one can write.
/// </summary>
internal sealed class UnwritableFolder : IDisposable
{
    private readonly string folder;
    private readonly bool immutable;

    public UnwritableFolder(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        if (OperatingSystem.IsLinux())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        if (Environment.UserName == "root" || Writable(folder))
        {
            immutable = Chattr("+i") && !Writable(folder);
        }

        Path = Writable(folder) ? "/proc/self" : folder;
    }

    /// <summary>The folder that cannot be written.</summary>
    public string Path { get; }

    public void Dispose()
    {
        if (immutable)
        {
            Chattr("-i");
        }

        if (OperatingSystem.IsLinux())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool Writable(string folder)
    {
        string probe = System.IO.Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool Chattr(string flag)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, folder]) { RedirectStandardError = true })!;
            return BoundedWait.Exit(process, TimeSpan.FromSeconds(10)) && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
