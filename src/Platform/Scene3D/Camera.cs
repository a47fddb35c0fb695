using System.Numerics;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Scene3D;

/// <summary>
/// A 3D camera at its object's transform, looking along the object's forward (+z) axis with +y
/// up, +x to the right on screen. Screen points are pixels from the top left, y down. Drawing
/// order: cameras by <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Live = [];

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 1000;

    public float Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Physics.AllLayers;

    /// <summary>Layers whose colliders get pointer enter and exit through this camera.</summary>
    public int EventMask { get; set; } = Physics.AllLayers;

    /// <summary>Cleared to this colour before drawing, when set; else drawn over what is there.</summary>
    public Color? Background { get; set; }

    /// <summary>The first enabled camera by depth (the one pointer events and the game use).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
            {
                if (c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static List<Camera> All
    {
        get
        {
            var list = new List<Camera>();
            foreach (var c in Live)
            {
                if (c.IsActiveAndEnabled)
                {
                    list.Add(c);
                }
            }

            list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            return list;
        }
    }

    public float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>World to view space (a right-handed view space; the world's z is mirrored into it).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Mirror(Transform.Position);
            var forward = Mirror(Transform.Forward);
            var up = Mirror(Transform.Up);
            return MirrorMatrix * Matrix4x4.CreateLookAt(pos, pos + forward, up);
        }
    }

    public Matrix4x4 ProjectionMatrix => Projection == CameraProjection.Perspective
        ? Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, Near, Far)
        : Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, Near, Far);

    internal static Matrix4x4 MirrorMatrix => Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var ndc = new Vector2((2 * screenPoint.X / Screen.Width) - 1, 1 - (2 * screenPoint.Y / Screen.Height));
        var viewProj = ViewMatrix * ProjectionMatrix;
        if (!Matrix4x4.Invert(viewProj, out var inv))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }

        var near = Unproject(new Vector3(ndc, 0), inv);
        var far = Unproject(new Vector3(ndc, 1), inv);
        var dir = Vector3.Normalize(far - near);
        var origin = Projection == CameraProjection.Perspective ? Transform.Position : near;
        if (Projection == CameraProjection.Perspective)
        {
            dir = Vector3.Normalize(far - origin);
        }

        return new Ray(origin, dir);
    }

    /// <summary>A world point's screen point (pixels, y down) and its distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        var ndc = new Vector3(clip.X / w, clip.Y / w, clip.Z / w);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1) * 0.5f * Screen.Width, (1 - ndc.Y) * 0.5f * Screen.Height, depth);
    }

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static void ResetAll() => Live.Clear();

    protected override void OnCreate() => UiSystem.EnsureInstalled();

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inv)
    {
        // System.Numerics projections map depth to 0..1.
        var v = Vector4.Transform(new Vector4(ndc, 1), inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
