using System.Text.RegularExpressions;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// The rule the analyzer cannot hold inside the platform: the window library is reached only
/// from its Rendering, Audio and Host folders (elsewhere the build bans it outright).
/// </summary>
public class CodeRulesTests
{
    private static readonly string[] Allowed =
    [
        "src/Platform/Rendering/",
        "src/Platform/Audio/",
        "src/Platform/Host/",
        "tests/Platform.Tests/DrawListCompareTests.cs",
    ];

    private static readonly Regex WindowLibrary = new(@"\bRaylib_cs\b|\bRaylib\.|\bRlgl\.", RegexOptions.Compiled);

    [Fact]
    public void Only_the_rendering_audio_and_host_folders_reach_the_window_library()
    {
        var root = RepositoryRoot();
        var offenders = new List<string>();
        foreach (var folder in new[] { "src/Platform", "tests/Platform.Tests" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)
                    || Allowed.Any(a => relative.StartsWith(a, StringComparison.Ordinal)))
                {
                    continue;
                }

                if (File.ReadLines(file).Any(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && WindowLibrary.IsMatch(line)))
                {
                    offenders.Add(relative);
                }
            }
        }

        Assert.Empty(offenders);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return dir!.FullName;
    }
}
