/*
 * Decodes WAV bytes into Raylib sounds and makes aliases over their samples, handing out both as
 * one private voice type whose flag decides how it is unloaded.
 */
using Raylib_cs;

namespace Platform.Audio;

/// <summary>Sounds and sound aliases of Raylib's audio device.</summary>
internal sealed class RaylibSoundDevice : ISoundDevice
{
    public ISoundVoice? Load(string path, byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            return null;
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own converted copy of the samples, so the wave can go now.
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new Voice(sound, alias: false) : null;
    }

    /// <summary>
    /// The cast throws for a voice that another kind of device made.
    /// </summary>
    public ISoundVoice Alias(ISoundVoice sound) => new Voice(Raylib.LoadSoundAlias(((Voice)sound).Sound), alias: true);

    private sealed class Voice(Sound sound, bool alias) : ISoundVoice
    {
        public Sound Sound { get; } = sound;

        public bool IsPlaying => Raylib.IsSoundPlaying(Sound);

        public void Play() => Raylib.PlaySound(Sound);

        public void Stop() => Raylib.StopSound(Sound);

        public void SetVolume(float volume) => Raylib.SetSoundVolume(Sound, volume);

        public void Unload()
        {
            // An alias only borrows its sound's samples; UnloadSound would free them under the
            // other voices.
            if (alias)
            {
                Raylib.UnloadSoundAlias(Sound);
            }
            else
            {
                Raylib.UnloadSound(Sound);
            }
        }
    }
}
