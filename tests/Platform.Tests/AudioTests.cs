/*
 * Plays clips through AudioSource components on a headless host, with a recording device in place
 * of real sound output, and reads the device's voices and load list to see what the sources did.
 * Each test writes its own WAV files to a temporary folder, and host.Step runs the frames in which
 * deferred work happens. The output is opened in the constructor and closed in Dispose, so a test
 * leaves no device behind for the next.
 */
using Platform.Assets;
using Platform.Audio;
using Platform.Host.Headless;
using Platform.Logging;
using Platform.Runtime;

namespace Platform.Tests;

/// <summary>The sources' own bookkeeping, through a device that records instead of playing.</summary>
[Collection("Runtime")]
public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeSoundDevice device = new();
    private readonly string folder = Directory.CreateTempSubdirectory("chess-audio-").FullName;

    /// <summary>
    /// Field initialisers run before the constructor body, so host and device already exist when
    /// the output is opened.
    /// </summary>
    public AudioTests() => AudioOutput.OpenWith(device);

    public void Dispose()
    {
        AudioOutput.Close();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Without bytes of its own the clip gets the shipped, well-formed sound; a test passes others
    /// to forge a header.
    /// </summary>
    private AudioClip Clip(string name, byte[]? wav = null)
    {
        var path = Path.Combine(folder, name + ".wav");
        File.WriteAllBytes(path, wav ?? WavCheckTests.Shipped());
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

        // Mute acts on the voice already playing and does not overwrite the volume: 0.8 set while
        // muted is heard once the mute is lifted.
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
        // Sorted, because the order of the voices is not part of the rule: 0.25 is b, 1 is a at
        // its default volume.
        Assert.Equal([0.25f, 1f], device.Voices.Where(v => v.IsPlaying).Select(v => v.Volume).Order());
        // Three plays from two sources share a single load of the clip.
        Assert.Single(device.Loads);

        // Voices carry no link to their source here, so b's is picked out by its volume.
        var bVoice = device.Voices.Single(v => v.IsPlaying && v.Volume == 0.25f);
        b.Owner.Destroy();
        // The voice is checked after a frame has run, as destruction need not be complete when
        // Destroy returns.
        host.Step();
        Assert.True(bVoice.Unloaded);
        Assert.True(a.IsPlaying);
    }

    /// <summary>
    /// The shipped "play" sound with a data size of almost 4 GiB took the game to gigabytes inside
    /// the sound library, and then down: it is named as damaged and never reaches the device, once,
    /// and the other sounds play on.
    /// </summary>
    [Fact]
    public void ASoundWhoseHeaderLiesIsNamedAsDamagedAndNeverReachesTheDevice()
    {
        var forged = Clip("play", WavCheckTests.WithDataSize(0xFFFFFFF0));
        using var heard = HeardLines.Naming(forged.FilePath, level: LogLevel.Warning);
        var source = Source(forged);
        source.Play();
        // Both ways of playing, several frames and a further Play must together yield one warning.
        // 0xFFFFFFF0 is the 4294967280 bytes in its text.
        source.PlayOneShot(forged, 1f);
        host.Step(3);
        source.Play();

        Assert.Empty(device.Loads);
        Assert.False(source.IsPlaying);
        var line = Assert.Single(heard.Lines);
        Assert.Contains("is damaged (its chunk \"data\" (4294967280 bytes) runs past the end of the file); it is not played", line, StringComparison.Ordinal);

        var click = Source(Clip("click"));
        click.Play();
        Assert.True(click.IsPlaying);
        Assert.Equal([click.Clip!.FilePath], device.Loads);
    }

    [Fact]
    public void AFileThatFailsToLoadIsNotLoadedAgain()
    {
        var clip = Clip("broken");
        device.Broken.Add(clip.FilePath);
        var source = Source(clip);
        // A looping source has cause to start again whenever it is not playing, so five frames and
        // a second Play would reveal a repeated load. The device lists failed attempts too, hence
        // exactly one.
        source.Loop = true;
        source.Play();
        host.Step(5);
        source.Play();
        Assert.Single(device.Loads);
        Assert.False(source.IsPlaying);
    }
}
