using System.Numerics;

namespace Platform.Runtime;

/// <summary>
/// The placement every <see cref="SceneObject"/> has: local position, rotation and scale, and the
/// world matrix through the parent chain (cached until something above changes).
/// Matrices follow System.Numerics' row-vector convention: world = local * parent's world.
/// </summary>
public sealed class Transform
{
    readonly SceneObject owner;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Vector3? localEuler;
    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;

    internal Transform(SceneObject owner) => this.owner = owner;

    public SceneObject Owner => owner;

    /// <summary>Counts every change to this transform or one above it; renderers cache on it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEuler = null;
            Changed();
        }
    }

    /// <summary>
    /// Local rotation as Euler angles in degrees (applied z, then x, then y). Reads back the angles
    /// last written, so a tween from 0 to 720 degrees turns twice.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler ?? ToEuler(localRotation);
        set
        {
            localEuler = value;
            localRotation = FromEuler(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
        * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var parent = owner.Parent;
                world = parent is null ? LocalMatrix : LocalMatrix * parent.Transform.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    /// <summary>World position; setting it keeps the parent and moves the local position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = owner.Parent;
            LocalPosition = parent is null ? value : parent.Transform.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = owner.Parent;
            return parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Transform.Rotation);
        }
        set
        {
            var parent = owner.Parent;
            LocalRotation = parent is null
                ? value
                : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Transform.Rotation));
        }
    }

    /// <summary>World scale, read from the world matrix's axes (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix));

    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix));

    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix));

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(worldPoint, inv) : Vector3.Zero;

    public Vector3 TransformDirection(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    internal void ParentChanged() => Changed();

    void Changed()
    {
        Version++;
        MarkDirty(owner);
    }

    static void MarkDirty(SceneObject o)
    {
        o.Transform.worldDirty = true;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var ct = children[i].Transform;
            ct.Version++;
            MarkDirty(children[i]);
        }
    }

    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (roll about z, then pitch about x, then yaw about y).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.9999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    static float Wrap(float deg)
    {
        var d = deg % 360f;
        return d < 0f ? d + 360f : d;
    }
}
