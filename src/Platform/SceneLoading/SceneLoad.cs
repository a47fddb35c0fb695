namespace Platform.SceneLoading;

/// <summary>A scene load waiting to be applied; a held one waits for <see cref="Release"/>.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, bool held)
    {
        Name = name;
        IsHeld = held;
    }

    public string Name { get; }

    /// <summary>Still held back: the scene will not appear before <see cref="Release"/>.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The scene was built and is the current one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>A later load replaced this one before it was applied.</summary>
    public bool IsCancelled { get; internal set; }

    /// <summary>Lets the scene appear at the end of the frame. A second release does nothing.</summary>
    public void Release() => IsHeld = false;
}
