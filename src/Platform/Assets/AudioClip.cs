namespace Platform.Assets;

/// <summary>A sound resource: its name and the WAV file it plays. The audio module loads the samples itself.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string filePath)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(filePath);
        Name = name;
        FilePath = filePath;
    }

    /// <summary>The file name without extension, for example "click".</summary>
    public string Name { get; }

    /// <summary>Full path of the WAV file.</summary>
    public string FilePath { get; }

    public override string ToString() => Name;
}
