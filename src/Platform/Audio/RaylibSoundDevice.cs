using Platform.Assets;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>Sounds and sound aliases of Raylib's audio device.</summary>
internal sealed class RaylibSoundDevice : ISoundDevice
{
    public ISoundVoice? Load(string path)
    {
        // Read through the resources' reader, not by the window library from the name: a pipe in
        // the file's place would hold the frame for good. One that cannot be read is not played.
        if (ResourceFile.Read(path, out var refusal) is not { } bytes)
        {
            if (refusal != null)
            {
                Log.Warning("Sound " + path + " " + refusal);
            }

            return null;
        }

        var wave = Raylib.LoadWaveFromMemory(Path.GetExtension(path), bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            return null;
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new Voice(sound, alias: false) : null;
    }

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
