using Platform.Assets;
using Platform.Logging;

namespace Platform.Audio;

/// <summary>
/// A sound's file as the device gets it: read through the resources' reader, never by the window
/// library from the name (a pipe in the file's place would hold the frame for good), and its
/// header checked against the bytes read (<see cref="WavCheck"/>) before any decoder sees them.
/// </summary>
internal static class SoundFile
{
    /// <summary>The file's bytes; null, said in one line naming the file, when it is missing, cannot be read or is damaged.</summary>
    public static byte[]? Read(string path)
    {
        if (ResourceFile.Read(path, out var refusal) is not { } bytes)
        {
            Log.Warning(refusal == null ? "Sound could not be loaded: " + path : "Sound " + path + " " + refusal + "; it is not played");
            return null;
        }

        if (WavCheck.Fault(bytes) is { } fault)
        {
            Log.Warning("Sound " + path + " is damaged (" + fault + "); it is not played");
            return null;
        }

        return bytes;
    }
}
