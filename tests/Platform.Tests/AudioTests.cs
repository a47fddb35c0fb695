using Platform.Assets;
using Platform.Audio;
using Platform.Host.Headless;
using Platform.Runtime;

namespace Platform.Tests;

/// <summary>The sources' own bookkeeping, through a device that records instead of playing.</summary>
[Collection("Runtime")]
public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeSoundDevice device = new();
    private readonly string folder = Directory.CreateTempSubdirectory("chess-audio-").FullName;

    public AudioTests() => AudioOutput.OpenWith(device);

    public void Dispose()
    {
        AudioOutput.Close();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    private AudioClip Clip(string name)
    {
        var path = Path.Combine(folder, name + ".wav");
        File.WriteAllBytes(path, [0]);
        return new AudioClip(name, path);
    }

    private static AudioSource Source(AudioClip clip)
    {
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void VolumeAndMuteCombineOnWhatIsPlaying()
    {
        var source = Source(Clip("click"));
        source.Volume = 0.5f;
        source.Play();
        var voice = device.Voices.Single(v => v.IsPlaying);
        Assert.Equal(0.5f, voice.Volume);

        source.Mute = true;
        Assert.Equal(0f, voice.Volume);
        source.Volume = 0.8f;
        Assert.Equal(0f, voice.Volume);
        source.Mute = false;
        Assert.Equal(0.8f, voice.Volume);
    }

    [Fact]
    public void SourcesOfOneClipPlayAndStopOnTheirOwnVoices()
    {
        var clip = Clip("move");
        var a = Source(clip);
        var b = Source(clip);
        a.Play();
        b.Play();
        Assert.Equal(2, device.Voices.Count(v => v.IsPlaying));
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);

        b.Volume = 0.25f;
        a.Play();
        Assert.Equal([0.25f, 1f], device.Voices.Where(v => v.IsPlaying).Select(v => v.Volume).Order());
        Assert.Single(device.Loads);

        var bVoice = device.Voices.Single(v => v.IsPlaying && v.Volume == 0.25f);
        b.Owner.Destroy();
        host.Step();
        Assert.True(bVoice.Unloaded);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void AFileThatFailsToLoadIsNotLoadedAgain()
    {
        var clip = Clip("broken");
        device.Broken.Add(clip.FilePath);
        var source = Source(clip);
        source.Loop = true;
        source.Play();
        host.Step(5);
        source.Play();
        Assert.Single(device.Loads);
        Assert.False(source.IsPlaying);
    }
}
