using Platform.Assets;
using Platform.Runtime;

namespace Platform.Audio;

/// <summary>
/// Plays a clip: play (restarts), loop, overlapping one-shots, stop, volume. Each source plays
/// its clip on a voice of its own. Without an audio device it does nothing and fails nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private bool mute;
    private bool playing;
    private SoundBank? bank;
    private ISoundVoice? voice;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (!ReferenceEquals(clip, value))
            {
                // The old clip's voice stops with it.
                playing = false;
                ReleaseVoice();
                clip = value;
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            LiveVoice?.SetVolume(EffectiveVolume);
        }
    }

    public bool Loop { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            LiveVoice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>What the clip plays at: muted is silent whatever the volume.</summary>
    internal float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Play the clip when the object is first enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Playing (or looping) the main clip; always false without a device.</summary>
    public bool IsPlaying => playing && (LiveVoice?.IsPlaying ?? false);

    /// <summary>This source's voice while the device that made it is still open.</summary>
    private ISoundVoice? LiveVoice => bank is { IsLoaded: true } ? voice : null;

    public void Play()
    {
        playing = true;
        StartVoice();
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
        LiveVoice?.Stop();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => ReleaseVoice();

    protected override void OnUpdate()
    {
        if (playing && Loop && !(LiveVoice?.IsPlaying ?? false))
        {
            StartVoice();
        }
    }

    private void StartVoice()
    {
        var current = Bank(clip);
        if (current != bank || (bank != null && !bank.IsLoaded))
        {
            ReleaseVoice();
        }

        if (current == null)
        {
            return;
        }

        if (voice == null)
        {
            bank = current;
            voice = current.NewVoice();
        }

        voice.SetVolume(EffectiveVolume);
        voice.Play();
    }

    private void ReleaseVoice()
    {
        if (voice != null)
        {
            bank?.Release(voice);
        }

        voice = null;
        bank = null;
    }

    private static SoundBank? Bank(AudioClip? clip) => clip == null ? null : AudioOutput.Bank(clip.FilePath);
}
