using System;

namespace TarrowickPortApp_5._0;

/// <summary>
/// The engine's output channel. It discards every line unless a listener is attached
/// (the standalone console and tests attach one; the game never does).
/// </summary>
public sealed class InOut
{
    private readonly object gate = new();

    /// <summary>Receives each line written, without its line separator.</summary>
    public Action<string>? Listener;

    public void Write(string text, MutexAction action)
    {
    }

    public void WriteLine(string text, MutexAction action)
    {
        Action<string>? l = Listener;
        if (l == null)
        {
            return;
        }
        lock (gate)
        {
            l(text);
        }
    }
}
