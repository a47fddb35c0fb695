using System.Collections;
using Platform.Logging;

namespace Chess.Testing;

/// <summary>
/// The log's lines a test hears, from its making until it is disposed: only the test's own.
/// Other tests of the process log meanwhile (in parallel, or as work an earlier test left
/// behind), so a listener names its scope: <see cref="OfThisTest(string?, LogLevel?)"/> hears the
/// lines logged from the test's own flow (its thread, and the threads and tasks it starts),
/// <see cref="Naming"/> those that name a path of the test's own, from whatever thread.
/// The only way the tests listen to the log (the build refuses <c>Log.Written</c> elsewhere).
/// </summary>
internal sealed class HeardLines : IEnumerable<string>, IDisposable
{
    // The listeners of the flow that runs now, innermost first: a thread or task started in a
    // flow carries them along, a flow of another test never has them. A thread made once for the
    // whole process (the engine's, a writer's) carries those of the test that started it: its
    // lines are heard through Naming.
    private static readonly AsyncLocal<Listener?> Flow = new();

    private readonly List<(LogLevel Level, string Text)> _heard = [];
    private readonly Func<LogLevel, string, bool> _which;
    private readonly string? _path;
    private readonly Listener? _listener;

    private HeardLines(string? path, Func<LogLevel, string, bool> which)
    {
        _path = path;
        _which = which;
        if (path == null)
        {
            _listener = new Listener(this, Flow.Value);
            Flow.Value = _listener;
        }

#pragma warning disable RS0030 // the one listener; it hears a line only in its scope
        Log.Written += Listen;
#pragma warning restore RS0030
    }

    /// <summary>Lines logged from this test's flow that contain <paramref name="about"/> (of that level, if given).</summary>
    public static HeardLines OfThisTest(string? about = null, LogLevel? level = null) => OfThisTest(Matches(about, level));

    /// <summary>Lines logged from this test's flow that <paramref name="which"/> takes.</summary>
    public static HeardLines OfThisTest(Func<LogLevel, string, bool> which) => new(null, which);

    /// <summary>
    /// Lines that name <paramref name="path"/> (a temporary folder or file of the test's own) or a
    /// path in it, logged from any thread, that contain <paramref name="about"/> (of that level, if given).
    /// </summary>
    public static HeardLines Naming(string path, string? about = null, LogLevel? level = null) =>
        new(Path.TrimEndingDirectorySeparator(path), Matches(about, level));

    /// <summary>The lines heard so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_heard)
            {
                return [.. _heard.Select(h => h.Text)];
            }
        }
    }

    /// <summary>The lines heard so far, with their levels.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get
        {
            lock (_heard)
            {
                return [.. _heard];
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_heard)
            {
                return _heard.Count;
            }
        }
    }

    /// <summary>Forgets the lines heard so far (a test listens from a later step on).</summary>
    public void Clear()
    {
        lock (_heard)
        {
            _heard.Clear();
        }
    }

    public IEnumerator<string> GetEnumerator() => Lines.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
#pragma warning disable RS0030 // the one listener
        Log.Written -= Listen;
#pragma warning restore RS0030
        if (_listener != null && ReferenceEquals(Flow.Value, _listener))
        {
            Flow.Value = _listener.Outer;
        }
    }

    /// <summary>
    /// Whether <paramref name="text"/> names <paramref name="path"/>, a path in it, or a name made by
    /// adding ".something" to it (its ".tmp", ".prev"): not a longer name that begins alike.
    /// </summary>
    private static bool Names(string text, string path)
    {
        for (int at = text.IndexOf(path, StringComparison.Ordinal); at >= 0; at = text.IndexOf(path, at + 1, StringComparison.Ordinal))
        {
            int next = at + path.Length;
            if (next == text.Length || !(char.IsLetterOrDigit(text[next]) || text[next] is '-' or '_'))
            {
                return true;
            }
        }

        return false;
    }

    private static Func<LogLevel, string, bool> Matches(string? about, LogLevel? level) =>
        (l, text) => (level == null || l == level) && (about == null || text.Contains(about, StringComparison.Ordinal));

    private void Listen(LogLevel level, string text)
    {
        if (!(_path == null ? InThisFlow() : Names(text, _path)) || !_which(level, text))
        {
            return;
        }

        lock (_heard)
        {
            _heard.Add((level, text));
        }
    }

    private bool InThisFlow()
    {
        for (Listener? l = Flow.Value; l != null; l = l.Outer)
        {
            if (ReferenceEquals(l.Heard, this))
            {
                return true;
            }
        }

        return false;
    }

    private sealed record Listener(HeardLines Heard, Listener? Outer);
}
