namespace Platform;

/// <summary>
/// Plays a clip: play (restarts), loop, overlapping one-shots, stop, volume. Without an audio
/// device it does nothing and fails nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool mute;
    private bool playing;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Bank(Clip)?.SetVolume(EffectiveVolume);
        }
    }

    public bool Loop { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Bank(Clip)?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>What the clip plays at: muted is silent whatever the volume.</summary>
    internal float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Play the clip when the object is first enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Playing (or looping) the main clip; always false without a device.</summary>
    public bool IsPlaying => playing && (Bank(Clip)?.IsPlaying ?? false);

    public void Play()
    {
        playing = true;
        Bank(Clip)?.Play(EffectiveVolume);
    }

    /// <summary>Plays a clip over whatever is playing; <paramref name="scale"/> multiplies the volume.</summary>
    public void PlayOneShot(AudioClip clip, float scale = 1f)
    {
        if (!mute)
        {
            Bank(clip)?.PlayOneShot(Math.Clamp(volume * scale, 0f, 1f));
        }
    }

    public void Stop()
    {
        playing = false;
        Bank(Clip)?.Stop();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnUpdate()
    {
        if (playing && Loop)
        {
            var bank = Bank(Clip);
            if (bank != null && !bank.IsPlaying)
            {
                bank.Play(EffectiveVolume);
            }
        }
    }

    private static SoundBank? Bank(AudioClip? clip) => clip == null ? null : AudioOutput.Bank(clip.FilePath);
}
