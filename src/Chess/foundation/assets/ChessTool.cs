using System.Numerics;
using Platform;

namespace Chess;

// The square and piece conversions of this class belong to the game core, in its own part.
public static partial class ChessTool
{
    /// <summary>The two squash scales of the jelly animation.</summary>
    public static readonly Vector3 horizontal = new(1.05f, 0.95f, 1f);
    public static readonly Vector3 vertical = new(0.95f, 1.05f, 1f);

    /// <summary>True when the app runs on Android; this build is the desktop one.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    /// <summary>The text of a protected text resource, or the empty text when it cannot be read.</summary>
    public static string GetFileString(string path)
    {
        string text = string.Empty;
        if (DecryptLevelDataTool.UnzipFile(path, out string read))
        {
            text = read;
        }

        return text;
    }

    /// <summary>Starts, or plays again, the endless squash of a button; the caller keeps the sequence.</summary>
    public static void Jelly(Transform transform, ref Sequence? sequence)
    {
        if (sequence != null && !sequence.IsKilled)
        {
            sequence.Play();
            return;
        }

        sequence = Tweens.Sequence()
            .Append(transform.ScaleTo(horizontal, 0.1f))
            .Append(transform.ScaleTo(vertical, 0.25f))
            .Append(transform.ScaleTo(horizontal, 0.075f))
            .Append(transform.ScaleTo(vertical, 0.25f))
            .Append(transform.ScaleTo(horizontal, 0.075f))
            .Append(transform.ScaleTo(Vector3.One, 0.075f))
            .AppendInterval(1f)
            .SetLoops(-1)
            .SetTarget(transform);
    }
}
