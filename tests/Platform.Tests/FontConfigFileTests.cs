/*
 * Plants one kind of file after another in a temporary folder and asks FontConfigFile.Problem
 * whether that name may be used. Null lets the name through; otherwise the result carries the exit
 * code and the message. Plant makes the ordinary files itself and leaves the special ones to
 * PlantedFiles. The second test covers how a name is resolved against a search path and a home
 * folder.
 */
using Platform.Host.Start;
using Platform.Typesetting;

namespace Platform.Tests;

/// <summary>
/// The font configuration named by FONTCONFIG_FILE, looked at before fontconfig reads it: what
/// would hold the start for good (a device, a pipe, a folder, a huge file) is named with exit
/// code 7; a configuration fontconfig can read, or none, is let through.
/// </summary>
public sealed class FontConfigFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own empty folder, and Dispose
    /// removes it with all that was planted.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("chess-fontconfig-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    public static TheoryData<string, string?> Configurations => new()
    {
        { "fifo", "is not a regular file" },
        { "link-zero", "is not a regular file" },
        { "device", "is not a regular file" },
        { "folder", "is a folder" },
        { "large", "is larger than 1024 KiB" },
        { "regular", null },
        { "link to regular", null },
        { "missing", null },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void OnlyARegularFileOfSaneSizeIsLetThrough(string kind, string? refused)
    {
        var named = Plant(Path.Combine(dir, "fonts.conf"), kind);

        var problem = PlantedFiles.Returns(() => FontConfigFile.Problem(named, null, null));

        Assert.Equal(refused == null, problem == null);
        if (problem != null)
        {
            Assert.Equal(StartProblem.TextExitCode, problem.ExitCode);
            // The message must show the setting with the name as it was given, then the reason.
            Assert.Contains("FONTCONFIG_FILE=" + named + " " + refused, problem.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ARelativeNameIsTheFileFontconfigFindsForIt()
    {
        // Under the folders of FONTCONFIG_PATH (the first that has it), and "~" the home folder.
        var first = Directory.CreateDirectory(Path.Combine(dir, "first")).FullName;
        var second = Directory.CreateDirectory(Path.Combine(dir, "second")).FullName;
        Plant(Path.Combine(second, "pipe.conf"), "fifo");
        // The same name is a regular file in the first folder and a pipe in the second, so no
        // problem is reported only if the search stops at the first match.
        Plant(Path.Combine(first, "both.conf"), "regular");
        Plant(Path.Combine(second, "both.conf"), "fifo");
        var path = first + ":" + second;

        Assert.NotNull(PlantedFiles.Returns(() => FontConfigFile.Problem("pipe.conf", path, null)));
        Assert.Null(PlantedFiles.Returns(() => FontConfigFile.Problem("both.conf", path, null)));
        // The third argument is the home folder, so "~/second/pipe.conf" leads to the pipe planted
        // above.
        Assert.NotNull(PlantedFiles.Returns(() => FontConfigFile.Problem("~/second/pipe.conf", path, dir)));
        Assert.Null(FontConfigFile.Problem("", path, dir));
        Assert.Null(FontConfigFile.Problem(null, path, dir));
    }

    /// <summary>
    /// Returns the name to hand to Problem, which is the given path except for the device, where
    /// nothing is planted.
    /// </summary>
    private string Plant(string path, string kind)
    {
        switch (kind)
        {
            case "device":
                return "/dev/zero";
            case "large":
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    // One byte over the limit, the smallest size refused; setting the length
                    // avoids writing the content.
                    file.SetLength(FontConfigFile.MaxBytes + 1);
                }

                return path;
            case "regular":
                File.WriteAllText(path, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
                return path;
            case "link to regular":
                var target = Path.Combine(dir, "target.conf");
                File.WriteAllText(target, "<fontconfig></fontconfig>\n");
                File.CreateSymbolicLink(path, target);
                return path;
            case "missing":
                // Nothing is created, so the name leads nowhere, and that must be let through.
                return path;
            default:
                PlantedFiles.Plant(path, kind, dir);
                return path;
        }
    }
}
