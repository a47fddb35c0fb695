using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// The rule the analyzer cannot hold inside the platform: the window library is reached only
/// from its Rendering, Audio and Host folders (elsewhere the build bans it outright). And the
/// bans the analyzer holds, each shown to bite: a ban that names no member, or one overload of
/// several, builds clean and bans nothing.
/// </summary>
public class CodeRulesTests
{
    // Every way to wait for good, beside the bounded forms that stay allowed. A call on the left
    // that builds clean is a wait that can hang its thread without a word.
    private static readonly (string Call, bool Banned)[] Waits =
    [
        ("task.Wait();", true),
        ("task.Wait(token);", true),
        ("task.Wait(1);", false),
        ("task.Wait(TimeSpan.Zero);", false),
        ("task.Wait(1, token);", false),
        ("task.Wait(TimeSpan.Zero, token);", false),
        ("Task.WaitAll(tasks);", true),
        ("Task.WaitAll(task, task);", true),
        ("Task.WaitAll(tasks, token);", true),
        ("Task.WaitAll((IEnumerable<Task>)tasks);", true),
        ("Task.WaitAll(tasks, 1);", false),
        ("Task.WaitAll(tasks, TimeSpan.Zero);", false),
        ("Task.WaitAny(tasks);", true),
        ("Task.WaitAny(task, task);", true),
        ("Task.WaitAny(tasks, token);", true),
        ("Task.WaitAny(tasks, 1);", false),
        ("Task.WaitAny(tasks, TimeSpan.Zero);", false),
        ("_ = result.Result;", true),
        ("_ = pending.Result;", true),
        ("task.GetAwaiter().GetResult();", true),
        ("_ = result.GetAwaiter().GetResult();", true),
        ("task.ConfigureAwait(false).GetAwaiter().GetResult();", true),
        ("task.ConfigureAwait(ConfigureAwaitOptions.None).GetAwaiter().GetResult();", true),
        ("_ = result.ConfigureAwait(false).GetAwaiter().GetResult();", true),
        ("valueTask.GetAwaiter().GetResult();", true),
        ("_ = pending.GetAwaiter().GetResult();", true),
        ("valueTask.ConfigureAwait(false).GetAwaiter().GetResult();", true),
        ("_ = pending.ConfigureAwait(false).GetAwaiter().GetResult();", true),
        ("thread.Join();", true),
        ("thread.Join(1);", false),
        ("thread.Join(TimeSpan.Zero);", false),
        ("semaphore.Wait();", true),
        ("semaphore.Wait(token);", true),
        ("semaphore.Wait(1);", false),
        ("semaphore.Wait(TimeSpan.Zero, token);", false),
        ("signal.Wait();", true),
        ("signal.Wait(token);", true),
        ("signal.Wait(1);", false),
        ("signal.Wait(TimeSpan.Zero);", false),
        ("countdown.Wait();", true),
        ("countdown.Wait(token);", true),
        ("countdown.Wait(1);", false),
        ("barrier.SignalAndWait();", true),
        ("barrier.SignalAndWait(token);", true),
        ("barrier.SignalAndWait(1);", false),
        ("handle.WaitOne();", true),
        ("resetEvent.WaitOne();", true),
        ("handle.WaitOne(1);", false),
        ("handle.WaitOne(TimeSpan.Zero);", false),
        ("WaitHandle.WaitAll(handles);", true),
        ("WaitHandle.WaitAny(handles);", true),
        ("WaitHandle.SignalAndWait(handle, handle);", true),
        ("WaitHandle.WaitAll(handles, 1);", false),
        ("WaitHandle.WaitAny(handles, TimeSpan.Zero);", false),
        ("Monitor.Wait(gate);", true),
        ("Monitor.Wait(gate, 1);", false),
        ("Monitor.Wait(gate, TimeSpan.Zero);", false),
        ("SpinWait.SpinUntil(() => true);", true),
        ("SpinWait.SpinUntil(() => true, 1);", false),
        ("_ = queue.Take();", true),
        ("_ = queue.Take(token);", true),
        ("foreach (var _ in queue.GetConsumingEnumerable()) { }", true),
        ("foreach (var _ in queue.GetConsumingEnumerable(token)) { }", true),
        ("BlockingCollection<int>.TakeFromAny(queues, out _);", true),
        ("BlockingCollection<int>.TakeFromAny(queues, out _, token);", true),
        ("_ = queue.TryTake(out _, 1);", false),
        ("process.WaitForExit();", true),
        ("process.WaitForExit(1);", false),
        ("process.WaitForExit(TimeSpan.Zero);", false),
        ("_ = DateTime.Today;", true),
        ("_ = TimeProvider.System;", true),
        ("_ = DateTime.Now;", true),
        ("_ = DateTimeOffset.UtcNow;", true),
    ];

    [Fact]
    public async Task Every_unbounded_wait_and_system_clock_read_is_banned_and_no_bounded_wait()
    {
        const string Head = """
            using System;
            using System.Collections.Concurrent;
            using System.Collections.Generic;
            using System.Threading;
            using System.Threading.Tasks;

            public static class Probe
            {
                public static void Calls(Task task, Task<int> result, ValueTask valueTask, ValueTask<int> pending, Task[] tasks,
                    Thread thread, SemaphoreSlim semaphore, ManualResetEventSlim signal, CountdownEvent countdown, Barrier barrier,
                    WaitHandle handle, ManualResetEvent resetEvent, WaitHandle[] handles, object gate, BlockingCollection<int> queue,
                    BlockingCollection<int>[] queues, System.Diagnostics.Process process, CancellationToken token)
                {
            """;
        var firstLine = Head.Split('\n').Length;
        var source = Head + "\n" + string.Join("\n", Waits.Select(w => "        " + w.Call)) + "\n    }\n}\n";
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetDirectoryName(path) == runtime)
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));

        // The analyzer and the ban list the build uses: what bites here bites in every project.
        var analyzers = new AnalyzerFileReference(Path.Combine(AppContext.BaseDirectory, "BannedApiAnalyzer", "Microsoft.CodeAnalysis.CSharp.BannedApiAnalyzers.dll"), new Loader())
            .GetAnalyzers(LanguageNames.CSharp);
        var options = new AnalyzerOptions([new BanList(Path.Combine(RepositoryRoot(), "BannedSymbols.txt"))]);
        var found = await compilation.WithAnalyzers(analyzers, options).GetAnalyzerDiagnosticsAsync();
        Assert.Empty(found.Where(d => d.Id != "RS0030"));
        var bannedLines = found.Select(d => d.Location.GetLineSpan().StartLinePosition.Line - firstLine).ToHashSet();

        var wrong = Waits.Where((w, i) => bannedLines.Contains(i) != w.Banned)
            .Select(w => (w.Banned ? "builds clean: " : "banned, though bounded: ") + w.Call)
            .ToList();
        Assert.True(wrong.Count == 0, wrong.Count + " of " + Waits.Length + ":\n" + string.Join("\n", wrong));
    }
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

    private sealed class Loader : IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath)
        {
        }

        public Assembly LoadFromPath(string fullPath) => Assembly.LoadFrom(fullPath);
    }

    private sealed class BanList(string path) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(File.ReadAllText(path));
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
