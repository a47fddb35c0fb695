using Platform.Assets;
using Platform.Audio;
using Platform.Desktop;

namespace Chess.Foundation.Assets;

/// <summary>
/// Plays the named sound clips on three sources and makes the device vibrate; everything but the
/// stop is silent while the sound setting is off.
/// </summary>
public class SoundManager : MonoSingleton<SoundManager>
{
    /// <summary>Vibration length in milliseconds.</summary>
    public static int VibrationTime = 100;

    public readonly Dictionary<string, AudioClip?> _soundDictionary = new(StringComparer.Ordinal);
    public AudioSource? audioSourceEffect;
    public AudioSource? gameEffect;

    private AudioSource? _uiAudioSource;

    /// <summary>The interface source: overlapping one-shots and one replaceable clip; made on first use.</summary>
    public AudioSource uiAudioSource
    {
        get
        {
            if (_uiAudioSource == null)
            {
                _uiAudioSource = Owner.AddComponent(new AudioSource());
                _uiAudioSource.Volume = 1f;
                _uiAudioSource.Loop = false;
                _uiAudioSource.PlayOnEnable = false;
            }

            return _uiAudioSource;
        }
    }

    public void PlayOneShoot(string name)
    {
        AudioClip? clip = GameData.Sound ? clipForName(name) : null;
        if (clip != null)
        {
            uiAudioSource.PlayOneShot(clip);
        }
    }

    public void PlayUISoundEffect(UIAFX afxType)
    {
        switch (afxType)
        {
            case UIAFX.ui_click:
            case UIAFX.close_click:
                PlayOneShoot("click");
                break;
            case UIAFX.item_click:
                PlayOneShoot("item");
                break;
            case UIAFX.play_click:
            case UIAFX.next_click:
                PlayOneShoot("play");
                break;
        }
    }

    public void PlayUIAudio(string name)
    {
        AudioClip? clip = GameData.Sound ? clipForName(name) : null;
        if (clip != null)
        {
            uiAudioSource.Clip = clip;
            uiAudioSource.Play();
        }
    }

    public void PlayAudioEffect(string audioEffectName, bool loop)
    {
        AudioClip? clip = GameData.Sound ? clipForName(audioEffectName) : null;
        if (clip != null && audioSourceEffect != null)
        {
            audioSourceEffect.Clip = clip;
            audioSourceEffect.Loop = loop;
            audioSourceEffect.Play();
        }
    }

    public void PlayGameEffect(string audioEffectName)
    {
        AudioClip? clip = GameData.Sound ? clipForName(audioEffectName) : null;
        if (clip != null && gameEffect != null)
        {
            gameEffect.Clip = clip;
            gameEffect.Loop = false;
            gameEffect.Play();
        }
    }

    /// <summary>Stops the effect source, whatever the sound setting.</summary>
    public void StopAudioEffect() => audioSourceEffect?.Stop();

    /// <summary>A short vibration while sound is on; the desktop's device side only logs it.</summary>
    public void Vibration()
    {
        if (GameData.Sound)
        {
            Device.Vibrate();
        }
    }

    /// <summary>The clip of a name, loaded on first use and kept (a missing one stays missing).</summary>
    public AudioClip? clipForName(string name)
    {
        if (!_soundDictionary.TryGetValue(name, out AudioClip? clip))
        {
            clip = loadAudioClip(name);
            _soundDictionary[name] = clip;
        }

        return clip;
    }

    public AudioClip? loadAudioClip(string name) => Resources.LoadAudioClip("AudioClip/" + name);

    protected override void OnCreate()
    {
        audioSourceEffect = Owner.AddComponent(new AudioSource());
        audioSourceEffect.Volume = 0.6f;
        gameEffect = Owner.AddComponent(new AudioSource());
        gameEffect.Volume = 0.6f;
    }
}
