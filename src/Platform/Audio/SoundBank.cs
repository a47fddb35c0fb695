namespace Platform;

/// <summary>One clip on the device: a main voice and aliases so one-shots can overlap.</summary>
internal sealed class SoundBank
{
    private const int MaxVoices = 8;
    private readonly ISoundDevice device;
    private readonly ISoundVoice main;
    private readonly List<ISoundVoice> aliases = [];

    private SoundBank(ISoundDevice device, ISoundVoice main)
    {
        this.device = device;
        this.main = main;
    }

    public static SoundBank? Load(ISoundDevice device, string path) =>
        device.Load(path) is { } sound ? new SoundBank(device, sound) : null;

    public bool IsPlaying => main.IsPlaying;

    public void Play(float volume)
    {
        main.SetVolume(volume);
        main.Play();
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

    public void SetVolume(float volume) => main.SetVolume(volume);

    public void Stop() => main.Stop();

    public void Unload()
    {
        foreach (var alias in aliases)
        {
            alias.Unload();
        }

        aliases.Clear();
        main.Unload();
    }
}
