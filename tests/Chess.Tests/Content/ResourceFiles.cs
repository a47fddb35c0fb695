/*
 * Walks up from the test binaries to the repository root once, on first use, and builds resource
 * paths from the folder found there.
 */
namespace Chess.Tests.Content;

/// <summary>Finds the repository's resources folder from the test's output folder.</summary>
internal static class ResourceFiles
{
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "resources");
            // Both must be present, so a resources folder without Chess.sln beside it is passed
            // over.
            if (File.Exists(Path.Combine(dir.FullName, "Chess.sln")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("resources folder not found above " + AppContext.BaseDirectory);
    });

    public static string Root => RootPath.Value;

    public static string PathOf(string relative) => Path.Combine(Root, relative);
}
