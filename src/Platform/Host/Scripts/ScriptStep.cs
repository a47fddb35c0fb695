namespace Platform.Host.Scripts;

/// <summary>
/// A script line read and checked before the first frame, ready to run: it acts on the runner (or
/// the game) and returns a failure message, or null when the command held.
/// </summary>
public delegate string? ScriptStep(ScriptRunner runner);
