using Platform.Logging;

namespace Platform.Tests;

/// <summary>
/// The log's lines that contain a text (of one level, if given), heard from its making until it
/// is disposed: other tests of the process may log meanwhile, so a test listens for its own.
/// </summary>
internal sealed class HeardLines : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly string _about;
    private readonly LogLevel? _level;

    public HeardLines(string about, LogLevel? level = null)
    {
        _about = about;
        _level = level;
        Log.Written += Listen;
    }

    /// <summary>The lines heard so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Dispose() => Log.Written -= Listen;

    private void Listen(LogLevel level, string text)
    {
        if ((_level == null || level == _level) && text.Contains(_about, StringComparison.Ordinal))
        {
            lock (_lines)
            {
                _lines.Add(text);
            }
        }
    }
}
