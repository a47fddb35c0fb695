/*
 * Holds the code base to its rules in two ways. The ban tests compile a small probe in memory with
 * Roslyn, run the banned-API analyzer over it with a ban list from the repository, and compare the
 * lines it reports with the lines expected. The scan tests read source files as text and gather
 * offenders in a list that must end empty. RepositoryRoot ties both to the checkout, so the
 * sources have to be on disk beside the built tests. Loader and BanList are the adapters through
 * which Roslyn loads the analyzer and hands it its list.
 */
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
    // Every way to wait: for good, for a time-out that may be endless (-1, Timeout.Infinite), or
    // for one that the audited helper would have checked. A call on the left that builds clean is
    // a wait that can hang its thread without a word; only the helper's own forms stay allowed.
    private static readonly (string Call, bool Banned)[] Waits =
    [
        ("task.Wait();", true),
        ("task.Wait(token);", true),
        ("task.Wait(1);", true),
        ("task.Wait(-1);", true),
        ("task.Wait(TimeSpan.Zero);", true),
        ("task.Wait(1, token);", true),
        ("task.Wait(TimeSpan.Zero, token);", true),
        ("result.Wait(Timeout.InfiniteTimeSpan);", true),
        ("Task.WaitAll(tasks);", true),
        ("Task.WaitAll(task, task);", true),
        ("Task.WaitAll(tasks, token);", true),
        ("Task.WaitAll((IEnumerable<Task>)tasks);", true),
        ("Task.WaitAll(tasks, 1);", true),
        ("Task.WaitAll(tasks, TimeSpan.Zero);", true),
        ("Task.WaitAll(tasks, Timeout.Infinite, token);", true),
        ("Task.WaitAny(tasks);", true),
        ("Task.WaitAny(task, task);", true),
        ("Task.WaitAny(tasks, token);", true),
        ("Task.WaitAny(tasks, 1);", true),
        ("Task.WaitAny(tasks, TimeSpan.Zero);", true),
        ("Task.WaitAny(tasks, Timeout.Infinite, token);", true),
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
        ("thread.Join(1);", true),
        ("thread.Join(Timeout.Infinite);", true),
        ("thread.Join(TimeSpan.Zero);", true),
        ("semaphore.Wait();", true),
        ("semaphore.Wait(token);", true),
        ("semaphore.Wait(1);", true),
        ("semaphore.Wait(Timeout.InfiniteTimeSpan);", true),
        ("semaphore.Wait(1, token);", true),
        ("semaphore.Wait(TimeSpan.Zero, token);", true),
        ("signal.Wait();", true),
        ("signal.Wait(token);", true),
        ("signal.Wait(1);", true),
        ("signal.Wait(TimeSpan.Zero);", true),
        ("signal.Wait(Timeout.InfiniteTimeSpan);", true),
        ("signal.Wait(-1, token);", true),
        ("signal.Wait(TimeSpan.Zero, token);", true),
        ("countdown.Wait();", true),
        ("countdown.Wait(token);", true),
        ("countdown.Wait(1);", true),
        ("countdown.Wait(TimeSpan.Zero);", true),
        ("countdown.Wait(-1, token);", true),
        ("countdown.Wait(TimeSpan.Zero, token);", true),
        ("barrier.SignalAndWait();", true),
        ("barrier.SignalAndWait(token);", true),
        ("barrier.SignalAndWait(1);", true),
        ("barrier.SignalAndWait(TimeSpan.Zero);", true),
        ("barrier.SignalAndWait(-1, token);", true),
        ("barrier.SignalAndWait(TimeSpan.Zero, token);", true),
        ("handle.WaitOne();", true),
        ("resetEvent.WaitOne();", true),
        ("handle.WaitOne(1);", true),
        ("handle.WaitOne(TimeSpan.Zero);", true),
        ("handle.WaitOne(-1, false);", true),
        ("resetEvent.WaitOne(Timeout.InfiniteTimeSpan, false);", true),
        ("WaitHandle.WaitAll(handles);", true),
        ("WaitHandle.WaitAny(handles);", true),
        ("WaitHandle.SignalAndWait(handle, handle);", true),
        ("WaitHandle.WaitAll(handles, 1);", true),
        ("WaitHandle.WaitAll(handles, TimeSpan.Zero);", true),
        ("WaitHandle.WaitAll(handles, -1, false);", true),
        ("WaitHandle.WaitAll(handles, TimeSpan.Zero, false);", true),
        ("WaitHandle.WaitAny(handles, 1);", true),
        ("WaitHandle.WaitAny(handles, TimeSpan.Zero);", true),
        ("WaitHandle.WaitAny(handles, -1, false);", true),
        ("WaitHandle.WaitAny(handles, TimeSpan.Zero, false);", true),
        ("WaitHandle.SignalAndWait(handle, handle, -1, false);", true),
        ("WaitHandle.SignalAndWait(handle, handle, TimeSpan.Zero, false);", true),
        ("Monitor.Wait(gate);", true),
        ("Monitor.Wait(gate, 1);", true),
        ("Monitor.Wait(gate, Timeout.Infinite);", true),
        ("Monitor.Wait(gate, TimeSpan.Zero);", true),
        ("Monitor.Wait(gate, -1, false);", true),
        ("Monitor.Wait(gate, TimeSpan.Zero, false);", true),
        ("_ = Monitor.TryEnter(gate, Timeout.Infinite);", true),
        ("_ = Monitor.TryEnter(gate, TimeSpan.Zero);", true),
        ("Monitor.TryEnter(gate, -1, ref taken);", true),
        ("Monitor.TryEnter(gate, TimeSpan.Zero, ref taken);", true),
        ("SpinWait.SpinUntil(() => true);", true),
        ("SpinWait.SpinUntil(() => true, 1);", true),
        ("SpinWait.SpinUntil(() => true, Timeout.InfiniteTimeSpan);", true),
        ("_ = queue.Take();", true),
        ("_ = queue.Take(token);", true),
        ("foreach (var _ in queue.GetConsumingEnumerable()) { }", true),
        ("foreach (var _ in queue.GetConsumingEnumerable(token)) { }", true),
        ("BlockingCollection<int>.TakeFromAny(queues, out _);", true),
        ("BlockingCollection<int>.TakeFromAny(queues, out _, token);", true),
        ("_ = queue.TryTake(out _, 1);", true),
        ("_ = queue.TryTake(out _, Timeout.InfiniteTimeSpan);", true),
        ("_ = queue.TryTake(out _, -1, token);", true),
        ("_ = BlockingCollection<int>.TryTakeFromAny(queues, out _, 1);", true),
        ("_ = BlockingCollection<int>.TryTakeFromAny(queues, out _, TimeSpan.Zero);", true),
        ("_ = BlockingCollection<int>.TryTakeFromAny(queues, out _, -1, token);", true),
        ("process.WaitForExit();", true),
        ("process.WaitForExit(1);", true),
        ("process.WaitForExit(-1);", true),
        ("process.WaitForExit(TimeSpan.Zero);", true),

        // The helper's forms: each takes a time-out and refuses an endless one.
        ("BoundedWait.Join(thread, TimeSpan.Zero);", false),
        ("BoundedWait.Pulse(gate, TimeSpan.Zero);", false),
        ("BoundedWait.Enter(gate, TimeSpan.Zero);", false),
        ("BoundedWait.Signal(signal, TimeSpan.Zero);", false),
        ("BoundedWait.Signal(semaphore, TimeSpan.Zero);", false),
        ("BoundedWait.Take(queue, TimeSpan.Zero, out _);", false),
        ("BoundedWait.Until(() => true, TimeSpan.Zero);", false),
        ("BoundedWait.Exit(process, TimeSpan.Zero);", false),
        ("BoundedWait.End(task, TimeSpan.Zero);", false),
        ("BoundedWait.Result(result, TimeSpan.Zero, out _);", false),
        ("_ = DateTime.Today;", true),
        ("_ = TimeProvider.System;", true),
        ("_ = DateTime.Now;", true),
        ("_ = DateTimeOffset.UtcNow;", true),

        // The process ends only by the run's end, once its steps ran.
        ("Environment.Exit(1);", true),
        ("Environment.FailFast(\"ends\");", true),
        ("Environment.FailFast(\"ends\", null);", true),
    ];

    /// <summary>
    /// Writes each entry of Waits as one line of a probe method, so that a diagnostic's line number
    /// leads back to its entry. The comparison runs both ways: a banned call without a diagnostic
    /// fails, and so does an allowed call with one. To cover another overload, add its call to the
    /// table; the rest stays as it is unless the call needs a new variable.
    /// </summary>
    [Fact]
    public async Task Every_wait_but_the_helpers_and_every_system_clock_read_is_banned()
    {
        // The parameters are the variables that the calls in Waits are written with. Their static
        // types decide which member a call binds to: handle and resetEvent both call WaitOne, one
        // through WaitHandle, the other through ManualResetEvent. An entry that uses a name not
        // declared here does not compile.
        const string Head = """
            using System;
            using System.Collections.Concurrent;
            using System.Collections.Generic;
            using System.Threading;
            using System.Threading.Tasks;
            using Waits;

            public static class Probe
            {
                public static void Calls(Task task, Task<int> result, ValueTask valueTask, ValueTask<int> pending, Task[] tasks,
                    Thread thread, SemaphoreSlim semaphore, ManualResetEventSlim signal, CountdownEvent countdown, Barrier barrier,
                    WaitHandle handle, ManualResetEvent resetEvent, WaitHandle[] handles, object gate, BlockingCollection<int> queue,
                    BlockingCollection<int>[] queues, System.Diagnostics.Process process, CancellationToken token, bool taken)
                {
            """;
        var firstLine = Head.Split('\n').Length;
        // One entry takes exactly one line, in table order; a line break inside a call would shift
        // the index of those after it.
        var source = Head + "\n" + string.Join("\n", Waits.Select(w => "        " + w.Call)) + "\n    }\n}\n";
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The host's list of trusted assemblies can also name the tests' own packages and
        // projects. Keeping those that lie beside the core library leaves the probe with the
        // framework alone, so a wait binds to the runtime's member.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetDirectoryName(path) == runtime)
            .Select(path => MetadataReference.CreateFromFile(path));
        // The helper itself, as every project compiles it: its own calls are the allowed ones.
        var probe = CSharpSyntaxTree.ParseText(source);
        // A tree of its own, so a diagnostic can be told apart by where it lies: in the probe it
        // is a result, in the helper a failure. The path is fixed, so moving the helper means
        // changing it here too.
        var helper = CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "Engine", "BoundedWait.cs")));
        // A library needs no entry point, so the probe can be a bare static class.
        var compilation = CSharpCompilation.Create("Probe", [probe, helper], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A call that does not compile may bind to no symbol, and the analyzer would then pass
        // over it as if nobody had banned it. Stopping at errors first keeps a misspelt entry from
        // looking like a gap in the ban list.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));

        // The analyzer and the ban list the build uses: what bites here bites in every project.
        var analyzers = new AnalyzerFileReference(Path.Combine(AppContext.BaseDirectory, "BannedApiAnalyzer", "Microsoft.CodeAnalysis.CSharp.BannedApiAnalyzers.dll"), new Loader())
            .GetAnalyzers(LanguageNames.CSharp);
        // The analyzer picks its list out of the additional files by file name, so the name
        // BannedSymbols.txt matters as much as the content.
        var options = new AnalyzerOptions([new BanList(Path.Combine(RepositoryRoot(), "BannedSymbols.txt"))]);
        var found = await compilation.WithAnalyzers(analyzers, options).GetAnalyzerDiagnosticsAsync();
        // RS0030 is the report of a banned symbol in use. Another id, such as the AD0001 that
        // Roslyn gives when an analyzer throws, means the run itself proves nothing, and an RS0030
        // outside the probe means the helper's own waits are no longer let through.
        Assert.Empty(found.Where(d => d.Id != "RS0030" || d.Location.SourceTree != probe));
        // A set, since a line counts as banned whether it drew one diagnostic or several.
        var bannedLines = found.Select(d => d.Location.GetLineSpan().StartLinePosition.Line - firstLine).ToHashSet();

        // The index i equals the entry's line less firstLine, so membership in the set says
        // whether that very call was reported. A mismatch is labelled by its direction: a ban that
        // is missing, or a ban that reaches too far.
        var wrong = Waits.Where((w, i) => bannedLines.Contains(i) != w.Banned)
            .Select(w => (w.Banned ? "builds clean: " : "banned, though bounded: ") + w.Call)
            .ToList();
        // Names each mismatch in one message, so a single run shows how far the list is off and
        // not just its first gap.
        Assert.True(wrong.Count == 0, wrong.Count + " of " + Waits.Length + ":\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// A test that listens to the log's event hears every test's lines: in the tests the build
    /// refuses it, and only the scoped listener, whose lines are the test's own, may.
    /// </summary>
    [Fact]
    public async Task In_the_tests_only_the_scoped_listener_listens_to_the_log()
    {
        // A global using holds for the whole compilation, whichever tree it stands in. It takes
        // the place of the implicit usings a project build can supply, which this in-memory
        // compilation does not have.
        const string Usings = "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; global using System.Threading;";
        const string Source = """
            public static class Probe
            {
                public static void Listen(System.Action<Platform.Logging.LogLevel, string> heard)
                {
                    Platform.Logging.Log.Written += heard;
                    Platform.Logging.Log.Written -= heard;
                }
            }
            """;
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The assembly that holds Log does not lie in the runtime's folder and would not pass the
        // filter, so it is appended after it; without it neither use of Log.Written would compile.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetDirectoryName(path) == runtime)
            .Append(typeof(Logging.Log).Assembly.Location)
            .Select(path => MetadataReference.CreateFromFile(path));
        var probe = CSharpSyntaxTree.ParseText(Source);
        // The real listener is compiled beside the probe, so what it does with the log is judged
        // by the same list.
        var listener = CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "Shared", "HeardLines.cs")));
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(Usings), probe, listener], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));

        var analyzers = new AnalyzerFileReference(Path.Combine(AppContext.BaseDirectory, "BannedApiAnalyzer", "Microsoft.CodeAnalysis.CSharp.BannedApiAnalyzers.dll"), new Loader())
            .GetAnalyzers(LanguageNames.CSharp);
        // This is the list in the tests folder, not the one at the root that the wait test reads.
        var options = new AnalyzerOptions([new BanList(Path.Combine(RepositoryRoot(), "tests", "BannedSymbols.txt"))]);
        var found = await compilation.WithAnalyzers(analyzers, options).GetAnalyzerDiagnosticsAsync();
        // Each report becomes its tree and its line counted from 0, such as probe:4. The sort is
        // by text, so probe:10 would come before probe:4, and the expected list has to follow that
        // order.
        var banned = found.Where(d => d.Id == "RS0030")
            .Select(d => (d.Location.SourceTree == probe ? "probe" : d.Location.SourceTree?.FilePath ?? "?") + ":" + d.Location.GetLineSpan().StartLinePosition.Line)
            .Order(StringComparer.Ordinal);
        // Both the subscription and the removal must be refused. The match is exact, so a report
        // from HeardLines.cs fails the test just as a missing one does.
        Assert.Equal(["probe:4", "probe:5"], banned);

        // The list is one every test project builds with.
        Assert.Contains("$(MSBuildThisFileDirectory)BannedSymbols.txt", File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "Directory.Build.props")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Prefixes of paths relative to the root, written with forward slashes. The closing slash
    /// keeps a folder such as src/Platform/HostTools from passing as Host; the last entry is a
    /// whole file name and lets through that one test.
    /// </summary>
    private static readonly string[] Allowed =
    [
        "src/Platform/Rendering/",
        "src/Platform/Audio/",
        "src/Platform/Host/",
        "tests/Platform.Tests/DrawListCompareTests.cs",
    ];

    /// <summary>
    /// Matches the namespace as a whole word, or a member reached through one of the two classes:
    /// Raylib.X matches, MyRaylib.X does not. The scan also reads this file, yet the pattern does
    /// not find itself, because the b of each word-boundary escape stands right before the name and
    /// leaves no boundary there.
    /// </summary>
    private static readonly Regex WindowLibrary = new(@"\bRaylib_cs\b|\bRaylib\.|\bRlgl\.", RegexOptions.Compiled);

    [Fact]
    public void Only_the_rendering_audio_and_host_folders_reach_the_window_library()
    {
        var root = RepositoryRoot();
        var offenders = new List<string>();
        foreach (var folder in new[] { "src/Platform", "tests/Platform.Tests" })
        {
            // The search goes through subfolders, build output included, which is why bin and obj
            // are sorted out by path below.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Windows gives backslashes here; with forward slashes one set of prefixes serves
                // on each system.
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)
                    || Allowed.Any(a => relative.StartsWith(a, StringComparison.Ordinal)))
                {
                    continue;
                }

                // Lines that begin with a comment sign may name the library, as documentation
                // does. A name in a comment after code, or in a string, still counts. Reading
                // stops at the first match, so a file is listed once however often it offends.
                if (File.ReadLines(file).Any(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal) && WindowLibrary.IsMatch(line)))
                {
                    offenders.Add(relative);
                }
            }
        }

        Assert.Empty(offenders);
    }

    /// <summary>
    /// The C library's error numbers and flags are declared once per library, beside its calls
    /// (<c>LibC</c>): a second copy of one in the platform or the program may drift from the first.
    /// </summary>
    [Fact]
    public void The_C_librarys_numbers_are_declared_in_LibC_alone()
    {
        // Collects the names, not the values, of the public constants and enum members in the
        // types nested in LibC; reflection shows both as public static fields. A number is covered
        // by this test once it is declared that way.
        var names = typeof(Platform.Native.LibC).GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public)
            .SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(field => field.Name)
            .ToHashSet(StringComparer.Ordinal);
        // Proves that reflection found the constants. With an empty set nothing could be an
        // offender, and the test would pass without checking anything.
        Assert.Contains("WouldBlock", names);
        // Group 1 is the constant's name: from "private const int WouldBlock =" it takes
        // WouldBlock. The type has to be one of the five integer keywords listed.
        var declared = new Regex(@"\bconst\s+(?:int|uint|short|ushort|long)\s+(\w+)\s*=", RegexOptions.CultureInvariant);
        var root = RepositoryRoot();
        var offenders = new List<string>();
        foreach (var folder in (string[])["src/Platform", "src/Chess"])
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                // LibC.cs is the one place where the declarations belong, so it is left out with
                // the build output.
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal) || relative == "src/Platform/Native/LibC.cs")
                {
                    continue;
                }

                // The whole file is matched at once, so a declaration broken over two lines is
                // found too. Names alone are compared, so a constant that shares a name with one
                // in LibC is reported whatever its value or purpose.
                offenders.AddRange(declared.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).Where(names.Contains).Select(name => relative + ": " + name));
            }
        }

        Assert.Empty(offenders);
    }

    /// <summary>
    /// Searches the text of the sources for the call's name, so a mention in a comment counts as
    /// well. It holds the reading to one file; how that file treats an empty variable is not tried
    /// here.
    /// </summary>
    [Fact]
    public void Only_the_one_helper_reads_the_environment_so_an_empty_variable_counts_as_unset_everywhere()
    {
        var root = RepositoryRoot();
        // The path conditions come before the read, so build output and the helper itself are
        // dropped without being opened.
        var offenders = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/'))
            .Where(relative => !relative.Contains("/bin/", StringComparison.Ordinal) && !relative.Contains("/obj/", StringComparison.Ordinal)
                && relative != "src/Platform/Configuration/EnvironmentVariable.cs"
                && File.ReadAllText(Path.Combine(root, relative)).Contains("GetEnvironmentVariable", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Loads the analyzer into the test process from the path given to AnalyzerFileReference.
    /// </summary>
    private sealed class Loader : IAnalyzerAssemblyLoader
    {
        /// <summary>
        /// Nothing to record: Assembly.LoadFrom looks for an assembly's dependencies in the folder
        /// it was loaded from.
        /// </summary>
        public void AddDependencyLocation(string fullPath)
        {
        }

        public Assembly LoadFromPath(string fullPath) => Assembly.LoadFrom(fullPath);
    }

    /// <summary>
    /// Stands in for the additional file that a project build would pass. The analyzer sees the
    /// path as the file's name and the text as it is on disk when asked for.
    /// </summary>
    private sealed class BanList(string path) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(File.ReadAllText(path));
    }

    /// <summary>
    /// Climbs from the test's output folder, through bin and the project folder, to the first one
    /// that holds Chess.sln. Renaming or moving the solution file stops the tests that need the
    /// sources.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The parent of a drive's or file system's root is null, so the null check comes first and
        // ends the climb there.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Chess.sln")))
        {
            dir = dir.Parent;
        }

        // Null means that no folder on the way up held the solution, as when the tests run from a
        // copy outside the checkout.
        Assert.NotNull(dir);
        return dir!.FullName;
    }
}
