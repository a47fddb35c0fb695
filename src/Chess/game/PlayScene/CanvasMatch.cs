using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>
/// Fits its canvas to the screen: the portrait or landscape reference resolution, scaled with the
/// width on screens narrower than 9:16 and with the height on wider ones, redone after a turn.
/// </summary>
public class CanvasMatch : Component
{
    public const float NarrowAspect = 0.5625f;

    public static readonly Vector2 PortraitReference = new(1080f, 1920f);
    public static readonly Vector2 LandscapeReference = new(1920f, 1080f);

    public CanvasScaler? cs;
    public float device_aspect;

    protected override void OnCreate()
    {
        cs = Owner.GetComponent<CanvasScaler>();
        ShareEvent.OnScreenRotation += OnScreenRotation;
        // The window's size is known at once here; the spot check after the first frame stays
        // for hosts that only report it then.
        Measure();
        StartRoutine(CalcAspect());
    }

    protected override void OnDestroy() => ShareEvent.OnScreenRotation -= OnScreenRotation;

    // A window resized without turning (wider or narrower than 9:16) changes which side is matched.
    protected override void OnUpdate()
    {
        if (Aspect(Screen.Size) != device_aspect)
        {
            Measure();
        }
    }

    public void OnScreenRotation() => InvokeManager.Add(Refresh, Game.RotationDelay);

    public IEnumerator CalcAspect()
    {
        yield return Wait.EndOfFrame;
        Measure();
    }

    public void Refresh()
    {
        if (cs == null || IsDestroyed)
        {
            return;
        }

        (cs.ReferenceResolution, cs.MatchWidthOrHeight) = Fit(device_aspect, ScreenManager.Instance.Vertical2D);
    }

    /// <summary>The reference resolution and match for a short-to-long aspect in either layout.</summary>
    public static (Vector2 Reference, float Match) Fit(float aspect, bool portrait)
    {
        bool wide = aspect > NarrowAspect;
        return portrait
            ? (PortraitReference, wide ? 1f : 0f)
            : (LandscapeReference, wide ? 0f : 1f);
    }

    /// <summary>Short side over long side of a screen; 0 for a screen of no size.</summary>
    public static float Aspect(Vector2 screen)
    {
        float lo = MathF.Min(screen.X, screen.Y);
        float hi = MathF.Max(screen.X, screen.Y);
        return hi > 0f ? lo / hi : 0f;
    }

    /// <summary>The screen in canvas units of a canvas fitted by this rule.</summary>
    public static Vector2 CanvasSize(Vector2 screen, bool portrait)
    {
        (Vector2 reference, float match) = Fit(Aspect(screen), portrait);
        CanvasScaler probe = new() { ReferenceResolution = reference, MatchWidthOrHeight = match };
        return screen / probe.ComputeScale(screen);
    }

    private void Measure()
    {
        device_aspect = Aspect(Screen.Size);
        Refresh();
    }
}
