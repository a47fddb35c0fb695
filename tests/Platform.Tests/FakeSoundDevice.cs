/*
 * Stands in for a real sound device in tests: Load and Alias both go through Add, so Voices lists
 * each voice handed out in order, while Loads lists the paths asked for.
 */
using Platform.Audio;

namespace Platform.Tests;

/// <summary>A sound device that records what the sources ask of it.</summary>
internal sealed class FakeSoundDevice : ISoundDevice
{
    public List<string> Loads { get; } = [];

    public List<Voice> Voices { get; } = [];

    /// <summary>Files that fail to load.</summary>
    public HashSet<string> Broken { get; } = [];

    public ISoundVoice? Load(string path, byte[] wav)
    {
        // Recorded before the Broken check, so a failed load is listed too but creates no voice.
        Loads.Add(path);
        return Broken.Contains(path) ? null : Add(path);
    }

    /// <summary>
    /// Makes a separate voice with the same path and adds nothing to Loads; the sound must come
    /// from this fake.
    /// </summary>
    public ISoundVoice Alias(ISoundVoice sound) => Add(((Voice)sound).Path);

    private Voice Add(string path)
    {
        var voice = new Voice(path);
        Voices.Add(voice);
        return voice;
    }

    internal sealed class Voice(string path) : ISoundVoice
    {
        public string Path { get; } = path;

        public bool IsPlaying { get; set; }

        public float Volume { get; private set; } = 1f;

        public bool Unloaded { get; private set; }

        public void Play() => IsPlaying = true;

        public void Stop() => IsPlaying = false;

        public void SetVolume(float volume) => Volume = volume;

        public void Unload() => Unloaded = true;
    }
}
