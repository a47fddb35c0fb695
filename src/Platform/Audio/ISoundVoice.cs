namespace Platform.Audio;

/// <summary>One playable voice of a loaded sound (the sound itself or an alias sharing its samples).</summary>
internal interface ISoundVoice
{
    bool IsPlaying { get; }

    void Play();

    void Stop();

    void SetVolume(float volume);

    void Unload();
}
