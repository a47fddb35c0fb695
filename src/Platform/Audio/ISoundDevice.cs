namespace Platform.Audio;

/// <summary>What the sources need of the sound system (Raylib's, or a recording one in tests).</summary>
internal interface ISoundDevice
{
    /// <summary>The sound of a WAV file's bytes, whose header was checked; null when it cannot be loaded.</summary>
    ISoundVoice? Load(string path, byte[] wav);

    /// <summary>Another voice over the samples of a loaded sound; unload it before the sound.</summary>
    ISoundVoice Alias(ISoundVoice sound);
}
