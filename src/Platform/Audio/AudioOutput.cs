using Raylib_cs;

namespace Platform;

/// <summary>
/// The sound device. Until <see cref="Open"/> succeeds every sound call is silently ignored, so
/// headless runs and machines without an audio device play nothing and fail nothing.
/// </summary>
public static class AudioOutput
{
    private static readonly Dictionary<string, SoundBank> Banks = new(StringComparer.Ordinal);

    public static bool IsReady { get; private set; }

    /// <summary>Master volume 0..1.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsReady)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    private static float masterVolume = 1f;

    /// <summary>Opens the default audio device (the window host calls this).</summary>
    public static bool Open()
    {
        if (IsReady)
        {
            return true;
        }

        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
            if (IsReady)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            IsReady = false;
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
            bank.Unload();
        }

        Banks.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>The loaded sound of a WAV file, or null without a device or file.</summary>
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

        bank = File.Exists(path) ? SoundBank.Load(path) : null;
        if (bank != null)
        {
            Banks[path] = bank;
        }

        return bank;
    }
}
