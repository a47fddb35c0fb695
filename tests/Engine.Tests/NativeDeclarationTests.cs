using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;

namespace Engine.Tests;

/// <summary>The engine's calls into the C library are declared in one file.</summary>
public sealed class NativeDeclarationTests
{
    private static readonly Regex Declaration = new(@"\[(LibraryImport|DllImport)\(", RegexOptions.Compiled);

    [Fact]
    public void The_C_calls_are_declared_in_one_file()
    {
        string root = RepositoryRoot();
        string engine = Path.Combine(root, "src", "Engine");
        var offenders = new List<string>();
        foreach (string file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }
            string text = File.ReadAllText(file);
            if (relative != "src/Engine/Native/LibC.cs" && Declaration.IsMatch(text))
            {
                offenders.Add(relative + ": declares a C call");
            }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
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
