/*
 * Tests a ray against a box by carrying the ray into object space, where the faces line up with
 * the axes, and narrowing one interval of ray parameters axis by axis.
 */
using System.Numerics;
using Platform.Runtime;

namespace Platform.Scene3D;

/// <summary>A box in its object's space (a flat box of zero depth suits a square quad).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override float? Intersect(Ray ray)
    {
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv))
        {
            return null;
        }

        // Slab test in the box's own space; the distance is measured back in world space.
        var o = Vector3.Transform(ray.Origin, inv);
        // Left unnormalised, so a scaled box keeps the same parameter along both rays.
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var half = Size / 2;
        var min = Center - half;
        var max = Center + half;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // Nearly parallel to these faces, the ray misses if it starts outside them; otherwise
            // this axis sets no limit.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo - 1e-5f || oa > hi + 1e-5f)
                {
                    return null;
                }

                continue;
            }

            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax + 1e-6f)
            {
                return null;
            }
        }

        // For a unit box at the origin, a unit ray along +z from z = -3 enters at 2.5; from the
        // centre the interval is -0.5 to 0.5, so the exit at 0.5 counts.
        var t = tMin >= 0 ? tMin : tMax;
        // Negative means the box lies behind; infinite means every axis was skipped.
        if (t < 0 || float.IsInfinity(t))
        {
            return null;
        }

        var hitWorld = Vector3.Transform(o + (d * t), world);
        return Vector3.Distance(ray.Origin, hitWorld);
    }
}
