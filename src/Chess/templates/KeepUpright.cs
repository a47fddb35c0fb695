using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// Holds a child of a turning picture upright on screen (as a gondola on a big wheel), so its
/// icons and numbers read the right way up at every angle of the parent.
/// </summary>
public sealed class KeepUpright : Component
{
    protected override void OnLateUpdate()
    {
        RectTransform rt = RectTransform.Of(Owner);
        if (Owner.Parent is not { } parent)
        {
            return;
        }

        float want = -RectTransform.Of(parent).Rotation;
        if (MathF.Abs(Delta(rt.Rotation, want)) > 0.01f)
        {
            rt.Rotation = want;
        }
    }

    /// <summary>The difference of two angles in degrees, in -180..180.</summary>
    private static float Delta(float a, float b) => ((((a - b) % 360f) + 540f) % 360f) - 180f;
}
