using Platform.Assets;
using Platform.Configuration;
using Platform.Data;
using Platform.Logging;

namespace Chess.Foundation.Assets;

/// <summary>
/// Reads a protected text resource: a zip archive under the traditional password encryption whose
/// first entry is the text in UTF-8. The password comes from the settings and is never logged.
/// </summary>
public static class DecryptLevelDataTool
{
    public static bool UnzipFile(string? path, out string text)
    {
        text = string.Empty;
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        byte[]? bytes = Resources.LoadBytes(path);
        if (bytes == null)
        {
            Log.Error("[ZipUtility.UnzipFile]: no such resource " + path);
            return false;
        }

        return UnzipFile(bytes, out text);
    }

    public static bool UnzipFile(byte[]? bytes, out string text)
    {
        text = string.Empty;
        if (bytes == null)
        {
            return false;
        }

        using var stream = new MemoryStream(bytes, writable: false);
        return UnzipFile(stream, out text);
    }

    public static bool UnzipFile(Stream? stream, out string text)
    {
        if (PasswordZip.TryReadFirstEntryText(stream, Settings.ResourcePassword, out text, out string error))
        {
            return true;
        }

        if (stream != null)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + error);
        }

        return false;
    }
}
