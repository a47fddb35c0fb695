using System.Numerics;
using Chess.Foundation.Assets;
using Chess.Templates;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>
/// One hint or undo icon flying on a curve from where it was paid into its counter, bursting into
/// sparks with the sound "getItem" on arrival. The paying popups keep one hidden as the template and
/// fly copies of it.
/// </summary>
public class FlyIcon : Component
{
    /// <summary>A world unit of the flights' offsets, in canvas units.</summary>
    public const float CanvasUnitsPerWorldUnit = 100f;
    public const float PathSeconds = 1f;
    public const float PopSeconds = 0.3f;
    public const float BoxScaleSeconds = 0.7f;
    public const float LandingScale = 0.8f;
    public const int SamplesPerSegment = 5;

    public RectTransform? rt;
    public Image? icon;

    /// <summary>The template path of the burst shown on arrival.</summary>
    public string? psPrefab;

    /// <summary>The pictures by kind: 0 the undo, 1 the hint.</summary>
    public Sprite?[] sprites = [];

    private Sequence? flight;

    /// <summary>A fresh copy of this template under the parent, inactive until it is placed.</summary>
    public FlyIcon Spawn(SceneObject parent)
    {
        FlyIcon copy = RewardWidgetTemplates.BuildFlyIcon(parent, sprites, psPrefab);
        copy.Owner.SetActive(true);
        return copy;
    }

    /// <summary>Shows the kind's picture at its native size at the start, or around it by up to half a world unit.</summary>
    public void Init(int type, Vector3 start, bool rand)
    {
        Owner.SetActive(true);
        if (icon != null)
        {
            icon.Sprite = type >= 0 && type < sprites.Length ? sprites[type] : null;
            icon.SetNativeSize();
        }

        if (rand)
        {
            float unit = WorldUnit();
            start += new Vector3(Rand.Range(-0.5f, 0.5f) * unit, Rand.Range(-0.5f, 0.5f) * unit, 0f);
        }

        Transform.Position = start;
    }

    /// <summary>The standard flight: invisible for the delay, pops up in 0.3 s, lands 1 s later.</summary>
    public void Fly(Vector3 endPoint, float delay, Action? callback)
    {
        float r = Rand.Range(0f, 0.3f);
        Launch(endPoint, delay, callback, 0.5f - r, (3f * r) - 0.3f, pop: true, PathSeconds);
    }

    /// <summary>Out of the shop's box: grows from nothing along the path.</summary>
    public void FlyBox(Vector3 endPoint, float delay, Action? callback) =>
        Launch(endPoint, delay, callback, 0.5f, 0.3f, pop: false, BoxScaleSeconds);

    /// <summary>Out of the daily tasks' box: a higher bend.</summary>
    public void FlyTaskBox(Vector3 endPoint, float delay, Action? callback) =>
        Launch(endPoint, delay, callback, 0.2f, 0.7f, pop: false, BoxScaleSeconds);

    /// <summary>The bend point of a flight: the share fx of the way across and fy of the way up, at the start's depth.</summary>
    public static Vector3 BendPoint(Vector3 start, Vector3 end, float fx, float fy) => new(
        start.X + ((end.X - start.X) * Math.Clamp(fx, 0f, 1f)),
        start.Y + ((end.Y - start.Y) * Math.Clamp(fy, 0f, 1f)),
        start.Z);

    protected override void OnDestroy()
    {
        // An icon that goes with its popup never lands: its landing must not run.
        flight?.Kill();
        flight = null;
    }

    private void Launch(Vector3 end, float delay, Action? callback, float fx, float fy, bool pop, float scaleSeconds)
    {
        Transform t = Transform;
        Vector3 start = t.Position;
        t.LocalScale = Vector3.Zero;
        Vector3[] path = GUIBezierPathTool.bezierPathForPoints([start, BendPoint(start, end, fx, fy), end], SamplesPerSegment);
        Sequence seq = Tweens.Sequence().SetTarget(t);
        if (delay > 0f)
        {
            seq.AppendInterval(delay);
        }

        if (pop)
        {
            seq.Append(t.ScaleTo(Vector3.One, PopSeconds));
        }

        seq.Append(t.MoveAlong(path, PathSeconds).SetEase(Ease.InQuart));
        seq.Join(t.ScaleTo(new Vector3(LandingScale, LandingScale, 1f), scaleSeconds).SetEase(Ease.InQuart));
        seq.OnComplete(() => Arrive(callback));
        flight = seq;
    }

    private void Arrive(Action? callback)
    {
        flight = null;
        callback?.Invoke();
        if (Owner.ActiveInHierarchy && psPrefab != null && Owner.Parent is { } parent
            && BuilderRegistry.TryInstantiate(psPrefab, parent) is { } burst)
        {
            burst.Transform.Position = Transform.Position;
            burst.GetComponent<CanvasBurst>()?.Play();
            SoundManager.Instance?.PlayOneShoot("getItem");
        }

        Owner.Destroy();
    }

    /// <summary>A world unit in window pixels: a hundred canvas units of the icon's canvas.</summary>
    private float WorldUnit()
    {
        Canvas? canvas = Owner.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        return CanvasUnitsPerWorldUnit * scale;
    }
}
