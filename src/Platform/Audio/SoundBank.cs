using Raylib_cs;

namespace Platform;

/// <summary>One clip on the device: a main voice and aliases so one-shots can overlap.</summary>
internal sealed class SoundBank
{
    private const int MaxVoices = 8;
    private readonly Sound main;
    private readonly List<Sound> aliases = [];

    private SoundBank(Sound main) => this.main = main;

    public static SoundBank? Load(string path)
    {
        var sound = Raylib.LoadSound(path);
        return Raylib.IsSoundValid(sound) ? new SoundBank(sound) : null;
    }

    public bool IsPlaying => Raylib.IsSoundPlaying(main);

    public void Play(float volume)
    {
        Raylib.SetSoundVolume(main, volume);
        Raylib.PlaySound(main);
    }

    public void PlayOneShot(float volume)
    {
        foreach (var alias in aliases)
        {
            if (!Raylib.IsSoundPlaying(alias))
            {
                Raylib.SetSoundVolume(alias, volume);
                Raylib.PlaySound(alias);
                return;
            }
        }

        if (aliases.Count < MaxVoices)
        {
            var alias = Raylib.LoadSoundAlias(main);
            aliases.Add(alias);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
        }
    }

    public void SetVolume(float volume) => Raylib.SetSoundVolume(main, volume);

    public void Stop() => Raylib.StopSound(main);

    public void Unload()
    {
        foreach (var alias in aliases)
        {
            Raylib.UnloadSoundAlias(alias);
        }

        aliases.Clear();
        Raylib.UnloadSound(main);
    }
}
