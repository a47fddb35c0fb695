using System.Runtime.CompilerServices;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests;

/// <summary>Tests that change process-wide settings, folders or the log run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataStaticsCollection
{
    public const string Name = "Platform data statics";
}

/// <summary>A fresh temporary folder, removed again at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("chess-test-").FullName;
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    /// <summary>Writes a file under the folder, creating its folders.</summary>
    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        string path = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class TestDataFolder
{
    /// <summary>The whole test process uses a fresh data folder, never the user's.</summary>
    public static string Path { get; private set; } = string.Empty;

    [ModuleInitializer]
    internal static void Init()
    {
        Path = Directory.CreateTempSubdirectory("chess-test-data-").FullName;
        DataFolder.Override(Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
