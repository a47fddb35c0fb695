namespace Platform.Audio;

/// <summary>
/// One clip on the device: its loaded sound, a voice (alias) for each source that plays it, so
/// one source's stop or volume leaves the others alone, and aliases so one-shots can overlap.
/// </summary>
internal sealed class SoundBank
{
    private const int MaxVoices = 8;
    private readonly ISoundDevice device;
    private readonly ISoundVoice main;
    private readonly List<ISoundVoice> aliases = [];
    private readonly List<ISoundVoice> sourceVoices = [];

    private SoundBank(ISoundDevice device, ISoundVoice main)
    {
        this.device = device;
        this.main = main;
    }

    /// <summary>False once the device closed; its voices are gone with it.</summary>
    public bool IsLoaded { get; private set; } = true;

    public static SoundBank? Load(ISoundDevice device, string path, byte[] wav) =>
        device.Load(path, wav) is { } sound ? new SoundBank(device, sound) : null;

    /// <summary>A voice of the clip for one source; give it back with <see cref="Release"/>.</summary>
    public ISoundVoice NewVoice()
    {
        var voice = device.Alias(main);
        sourceVoices.Add(voice);
        return voice;
    }

    public void Release(ISoundVoice voice)
    {
        if (IsLoaded && sourceVoices.Remove(voice))
        {
            voice.Stop();
            voice.Unload();
        }
    }

    public void PlayOneShot(float volume)
    {
        foreach (var alias in aliases)
        {
            if (!alias.IsPlaying)
            {
                alias.SetVolume(volume);
                alias.Play();
                return;
            }
        }

        if (aliases.Count < MaxVoices)
        {
            var alias = device.Alias(main);
            aliases.Add(alias);
            alias.SetVolume(volume);
            alias.Play();
        }
    }

    public void Unload()
    {
        // Aliases share the sound's samples: they go first.
        foreach (var voice in sourceVoices)
        {
            voice.Unload();
        }

        foreach (var alias in aliases)
        {
            alias.Unload();
        }

        sourceVoices.Clear();
        aliases.Clear();
        main.Unload();
        IsLoaded = false;
    }
}
