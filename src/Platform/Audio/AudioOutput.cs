using Platform.Logging;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The sound device. Until <see cref="Open"/> succeeds every sound call is silently ignored, so
/// headless runs and machines without an audio device play nothing and fail nothing.
/// </summary>
public static class AudioOutput
{
    // A file that failed to load stays null here, so it is not tried again every frame.
    private static readonly Dictionary<string, SoundBank?> Banks = new(StringComparer.Ordinal);
    private static ISoundDevice? device;
    private static bool raylibOpen;

    public static bool IsReady => device != null;

    /// <summary>Opens the default audio device (the window host calls this).</summary>
    public static bool Open()
    {
        if (IsReady)
        {
            return true;
        }

        try
        {
            // Without a device the sound libraries print many lines of their own: they go to the
            // log's file alone, and one line of ours says what happened.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            OutputDrain.Quiet(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            raylibOpen = Raylib.IsAudioDeviceReady();
            if (raylibOpen)
            {
                Raylib.SetMasterVolume(1f);
                device = new RaylibSoundDevice();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            raylibOpen = false;
        }

        if (!IsReady)
        {
            Log.Warning("No sound device: the game plays without sound");
        }

        return IsReady;
    }

    public static void Close()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var bank in Banks.Values)
        {
            bank?.Unload();
        }

        Banks.Clear();
        device = null;
        if (raylibOpen)
        {
            Raylib.CloseAudioDevice();
            raylibOpen = false;
        }
    }

    /// <summary>Plays through the given device instead of Raylib's (tests record what the sources do).</summary>
    internal static void OpenWith(ISoundDevice soundDevice)
    {
        Close();
        device = soundDevice;
    }

    /// <summary>The loaded sound of a WAV file, or null without a device, or when the file is missing or damaged.</summary>
    internal static SoundBank? Bank(string path)
    {
        if (!IsReady || string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (Banks.TryGetValue(path, out var bank))
        {
            return bank;
        }

        // A file that is missing, cannot be read or is damaged is said as it is read.
        var wav = SoundFile.Read(path);
        bank = wav != null ? SoundBank.Load(device!, path, wav) : null;
        if (bank == null && wav != null)
        {
            Log.Warning("Sound could not be loaded: " + path);
        }

        Banks[path] = bank;
        return bank;
    }
}
