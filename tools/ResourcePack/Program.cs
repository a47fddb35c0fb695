namespace ResourcePack;

/// <summary>
/// ResourcePack [--check] [--content DIR] [--resources DIR]: packs content/ into resources/.
/// With --check nothing is written and the exit code is 1 when a packed file is out of date.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = FindRoot();
        string content = Path.Combine(root, "content");
        string resources = Path.Combine(root, "resources");
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--resources" when i + 1 < args.Length:
                    resources = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: ResourcePack [--check] [--content DIR] [--resources DIR]");
                    return 2;
            }
        }

        try
        {
            var changed = Packer.Run(content, resources, Packer.ReadPassword(resources), check, Console.Out);
            Console.WriteLine(changed.Count == 0 ? "all packed files are up to date" : $"{changed.Count} file(s) {(check ? "out of date" : "packed")}");
            return check && changed.Count > 0 ? 1 : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine("ResourcePack: " + e.Message);
            return 2;
        }
    }

    // The repository root: the nearest folder above the working directory that holds Chess.sln.
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
