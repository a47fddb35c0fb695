using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// The root of an interface tree, drawn over the 3D scene (or behind it) in sort order. Its
/// rectangle covers the screen in canvas units (screen pixels divided by the scale factor).
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> Live = [];

    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Draw before the 3D cameras, as a background.</summary>
    public bool BehindScene { get; set; }

    /// <summary>Canvas units to screen pixels (from the scaler, else 1).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform Rect => RectTransform.Of(Owner);

    /// <summary>Every active canvas, in the order they draw (behind the scene first, then by sort order).</summary>
    public static IReadOnlyList<Canvas> Ordered
    {
        get
        {
            Sorted.Clear();
            foreach (var c in Live)
            {
                if (c.IsActiveAndEnabled)
                {
                    Sorted.Add(c);
                }
            }

            Sorted.Sort(Compare);
            return Sorted;
        }
    }

    private static readonly List<Canvas> Sorted = [];

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size => Screen.Size / ScaleFactor;

    /// <summary>
    /// Inside another canvas's tree: it keeps its rectangle there and only draws (and takes hits)
    /// in its own sort order, with the alpha groups above it.
    /// </summary>
    public bool IsNested => Owner.Parent?.GetComponentInParent<Canvas>() != null;

    /// <summary>Fits the root rectangle to the screen; the interface pass calls it every frame.</summary>
    public void Fit()
    {
        var outer = Owner.Parent?.GetComponentInParent<Canvas>();
        if (outer != null)
        {
            ScaleFactor = outer.ScaleFactor;
            return;
        }

        var scaler = Owner.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ComputeScale(Screen.Size) ?? 1f;
        var rt = Rect;
        rt.AnchorMin = new Vector2(0.5f);
        rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f);
        var size = Screen.Size / ScaleFactor;
        if (rt.SizeOffset != size)
        {
            rt.SizeOffset = size;
        }

        var t = Transform;
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        if (t.Position != centre)
        {
            t.Position = centre;
        }

        var scale = new Vector3(ScaleFactor, ScaleFactor, 1);
        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }
    }

    protected override void OnCreate()
    {
        UiSystem.EnsureInstalled();
        Fit();
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();

    /// <summary>Alpha and hit blocking that the groups above a nested canvas pass down to it.</summary>
    internal (float Alpha, bool Blocks) Inherited()
    {
        float alpha = 1;
        var blocks = true;
        var chain = new List<AlphaGroup>();
        for (var o = Owner.Parent; o != null; o = o.Parent)
        {
            var g = o.GetComponent<AlphaGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                chain.Add(g);
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        foreach (var g in chain)
        {
            alpha *= g.Alpha;
            blocks &= g.BlocksHits;
        }

        return (alpha, blocks);
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.BehindScene != b.BehindScene)
        {
            return a.BehindScene ? -1 : 1;
        }

        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : Live.IndexOf(a).CompareTo(Live.IndexOf(b));
    }
}
