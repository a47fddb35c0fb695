using System.Text.Json;
using Platform;

namespace Chess.EndToEnd;

/// <summary>
/// The game started from a copy of its folder with a library taken away or spoilt, or on a system
/// without fonts: it names the part that is missing and ends with its code, rather than showing a
/// black window or failing on every frame.
/// </summary>
[Collection("Window")]
public sealed class BrokenInstallTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("chess-e2e-install-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [WindowTheory]
    [InlineData("delete", "Engine.dll", StartProblem.LibraryExitCode, "Engine.dll")]
    [InlineData("delete", "runtimes/linux-x64/native/libSkiaSharp.so", StartProblem.LibraryExitCode, "libSkiaSharp.so")]
    [InlineData("spoil", "runtimes/linux-x64/native/libHarfBuzzSharp.so", StartProblem.LibraryExitCode, "libHarfBuzzSharp.so")]

    // Cut short, as by a copy that broke off: the loader would map it whole and the process die.
    [InlineData("halve", "runtimes/linux-x64/native/libraylib.so", StartProblem.LibraryExitCode, "libraylib.so is missing or damaged")]
    [InlineData("halve", "runtimes/linux-x64/native/libSkiaSharp.so", StartProblem.LibraryExitCode, "libSkiaSharp.so is missing or damaged")]
    [InlineData("halve", "runtimes/linux-x64/native/libHarfBuzzSharp.so", StartProblem.LibraryExitCode, "libHarfBuzzSharp.so is missing or damaged")]
    [InlineData("no fonts", "", StartProblem.TextExitCode, "No font")]
    public void AMissingPartIsNamedAndTheRunEndsWithItsCode(string damage, string file, int expected, string named)
    {
        string game = CopyGame(Path.Combine(dir, "game"));
        Dictionary<string, string> environment = new() { [Resources.RootEnvironmentVariable] = Resources.Root };
        switch (damage)
        {
            case "delete":
                File.Delete(Path.Combine(Path.GetDirectoryName(game)!, file));
                break;
            case "spoil":
                string spoilt = Path.Combine(Path.GetDirectoryName(game)!, file);
                File.Delete(spoilt);
                File.WriteAllBytes(spoilt, new byte[4096]);
                break;
            case "halve":
                string cut = Path.Combine(Path.GetDirectoryName(game)!, file);
                byte[] whole = File.ReadAllBytes(cut);
                File.Delete(cut);
                File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
                break;
            default:
                environment["FONTCONFIG_FILE"] = NoFontsConfig();
                break;
        }

        string data = Path.Combine(dir, "data");
        using GameProcess run = GameProcess.Start(game, ["--frames", "120", "--data", data, "--size", "480x320"], environment);
        int code = run.WaitForExit(TimeSpan.FromMinutes(1));
        Assert.True(code == expected, "exit code " + code + ":\n" + run.Output);
        Assert.Contains(named, run.Output, StringComparison.Ordinal);

        // Told once, not once a frame.
        Assert.InRange(new FileInfo(Path.Combine(data, "debug.log")).Length, 1, 4096);
    }

    /// <summary>A fontconfig file naming one empty font folder.</summary>
    private string NoFontsConfig()
    {
        string fonts = Directory.CreateDirectory(Path.Combine(dir, "fonts")).FullName;
        string path = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(path, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <dir>{fonts}</dir>
              <cachedir>{Path.Combine(dir, "font-cache")}</cachedir>
            </fontconfig>
            """);
        return path;
    }

    /// <summary>
    /// The game's own files (as its dependency list names them) in a folder of their own: managed
    /// libraries copied, native ones linked (a test deletes or replaces the one it spoils). The
    /// game's Chess.dll there.
    /// </summary>
    private static string CopyGame(string to)
    {
        string from = AppContext.BaseDirectory;
        Directory.CreateDirectory(to);
        foreach (string name in new[] { "Chess.dll", "Chess.deps.json", "Chess.runtimeconfig.json" })
        {
            File.Copy(Path.Combine(from, name), Path.Combine(to, name));
        }

        using JsonDocument deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(from, "Chess.deps.json")));
        foreach (JsonProperty target in deps.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (JsonProperty library in target.Value.EnumerateObject())
            {
                if (library.Value.TryGetProperty("runtime", out JsonElement runtime))
                {
                    foreach (JsonProperty asset in runtime.EnumerateObject())
                    {
                        string name = Path.GetFileName(asset.Name);
                        if (!File.Exists(Path.Combine(to, name)))
                        {
                            File.Copy(Path.Combine(from, name), Path.Combine(to, name));
                        }
                    }
                }

                if (library.Value.TryGetProperty("runtimeTargets", out JsonElement natives))
                {
                    foreach (JsonProperty asset in natives.EnumerateObject())
                    {
                        string source = Path.Combine(from, asset.Name);
                        if (File.Exists(source))
                        {
                            string link = Path.Combine(to, asset.Name);
                            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                            File.CreateSymbolicLink(link, source);
                        }
                    }
                }
            }
        }

        return Path.Combine(to, "Chess.dll");
    }
}
