using System.Numerics;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A rectangle of the interface, placed in its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), the anchored position (pivot from the anchor point) and
/// the size delta (size beyond the anchors' span). Scale and z rotation are the object's
/// transform's. The object's local position follows the rectangle; moving the transform directly
/// (a position tween, a drag) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeOffset = new(100, 100);
    private Vector2 lastLocal;
    private bool synced;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Sync();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Sync();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Sync();
        }
    }

    /// <summary>The pivot's position from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set
        {
            Sync();
            anchoredPosition = value;
            Sync();
        }
    }

    public Vector2 SizeOffset
    {
        get => sizeOffset;
        set
        {
            sizeOffset = value;
            Sync();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeOffset * pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeOffset * (Vector2.One - pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in its own space (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in own units.</summary>
    public Vector2 Size => (ParentSize * (anchorMax - anchorMin)) + sizeOffset;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Rotation about the axis facing the viewer, in degrees.</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    /// <summary>Local scale in the plane.</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The parent object's rectangle, or null at a root.</summary>
    public RectTransform? ParentRect => Owner.Parent?.Rect;

    internal Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The rectangle of an object, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.Rect ?? obj.AddComponent<RectTransform>();

    /// <summary>Sets the size, whatever the anchors.</summary>
    public void SetSize(Vector2 size) => SizeOffset = size - (ParentSize * (anchorMax - anchorMin));

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>Anchors, pivot and position in one call.</summary>
    public void Place(Vector2 anchor, Vector2 pivotFraction, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotFraction;
        Sync();
        anchoredPosition = position;
        sizeOffset = size;
        Sync();
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        Sync();
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>The four corners in the interface's pixel space (y up): lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    public void GetWorldCorners(Span<Vector3> corners)
    {
        SyncChain();
        var r = Rect;
        var m = Transform.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>
    /// A screen point (pixels, y down) in this rectangle's own space; false when the point does not
    /// lie on its plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        SyncChain();
        var ui = Screen.ToUi(screenPoint);
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv))
        {
            local = default;
            return false;
        }

        var p = Vector3.Transform(new Vector3(ui, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point (y down) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocalPoint(screenPoint, out var p) && Rect.Contains(p);

    /// <summary>The rectangle's centre as a screen point (pixels, y down).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            SyncChain();
            var c = Rect.Center;
            var w = Vector3.Transform(new Vector3(c, 0), Transform.WorldMatrix);
            return Screen.FromUi(new Vector2(w.X, w.Y));
        }
    }

    /// <summary>Brings the local position in line with the rectangle (and adopts outside moves).</summary>
    internal void Sync()
    {
        if (!Attached)
        {
            return;
        }

        var parent = ParentRect;
        if (parent == null)
        {
            return;
        }

        var local = Transform.LocalPosition;
        if (synced && (local.X != lastLocal.X || local.Y != lastLocal.Y))
        {
            anchoredPosition += new Vector2(local.X - lastLocal.X, local.Y - lastLocal.Y);
        }

        var pr = parent.Rect;
        var reference = pr.Min + (pr.Size * Vector2.Lerp(anchorMin, anchorMax, pivot));
        var p = reference + anchoredPosition;
        if (p.X != local.X || p.Y != local.Y)
        {
            Transform.LocalPosition = new Vector3(p, local.Z);
        }

        lastLocal = p;
        synced = true;
    }

    /// <summary>Syncs every rectangle from the root down to this one.</summary>
    internal void SyncChain()
    {
        var parent = ParentRect;
        parent?.SyncChain();
        Sync();
    }

    protected override void OnCreate() => Sync();

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Sync();
        sizeOffset = offsetMax - offsetMin;
        anchoredPosition = offsetMin + (sizeOffset * pivot);
        Sync();
    }
}
