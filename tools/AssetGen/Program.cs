namespace AssetGen;

/// <summary>
/// Draws every sprite of the game into resources/Sprite.
///   (no argument)   write what changed and the hash manifest
///   --check         regenerate in memory and compare with the manifest and the files
///   --preview DIR   also write contact sheets and rendered boards to DIR (outside resources/)
///   --root DIR      the resources folder (default: resources/ of the repository)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? root = null, preview = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                case "--preview" when i + 1 < args.Length:
                    preview = args[++i];
                    break;
                case "--root" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: AssetGen [--check] [--preview DIR] [--root RESOURCES]");
                    return 2;
            }
        }
        root ??= FindResources();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var output = Generator.Build();
        Console.WriteLine($"Generated {output.Files.Count} files ({output.Files.Values.Sum(b => (long)b.Length) / 1024} KiB) in {watch.ElapsedMilliseconds} ms");
        if (preview != null)
        {
            Sheets.Write(output, preview);
            Console.WriteLine("Preview sheets in " + Path.GetFullPath(preview));
        }
        if (check)
        {
            var problems = output.Check(root);
            foreach (var p in problems.Take(50))
            {
                Console.Error.WriteLine(p);
            }
            Console.WriteLine(problems.Count == 0 ? "Check: committed sprites match the generator." : $"Check: {problems.Count} differences.");
            return problems.Count == 0 ? 0 : 1;
        }
        if (preview == null)
        {
            var (written, unchanged, removed) = output.Commit(root);
            Console.WriteLine($"Wrote {written}, unchanged {unchanged}, removed {removed} under {root}");
        }
        return 0;
    }

    private static string FindResources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
        {
            dir = dir.Parent;
        }
        if (dir == null)
        {
            throw new InvalidOperationException("Run from inside the repository or pass --root.");
        }
        var res = Path.Combine(dir.FullName, "resources");
        Directory.CreateDirectory(Path.Combine(res, "Sprite"));
        return res;
    }
}
