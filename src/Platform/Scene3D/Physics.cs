/*
 * Casts rays by scanning one shared static list of colliders. Each Collider adds itself when
 * enabled and removes itself when disabled or destroyed; both casts skip what Eligible rejects and
 * ask the rest for a distance. Intersect must not add or remove colliders, as that breaks the
 * running enumeration.
 */
namespace Platform.Scene3D;

/// <summary>Ray casts against the enabled colliders, filtered by a mask of layers (bit n = layer n).</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set, so any layer passes.
    /// </summary>
    public const int AllLayers = -1;

    private static readonly List<Collider> Colliders = [];

    /// <summary>The mask of one layer.</summary>
    public static int LayerMask(int layer) => 1 << layer;

    /// <summary>The nearest hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            if (!Eligible(c, layerMask))
            {
                continue;
            }

            var t = c.Intersect(ray);
            // A miss is null and fails the pattern; on equal distances the strict comparison keeps
            // the collider registered first.
            if (t is { } d && d <= maxDistance && d < best)
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), d);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Colliders)
        {
            if (!Eligible(c, layerMask))
            {
                continue;
            }

            var t = c.Intersect(ray);
            if (t is { } d && d <= maxDistance)
            {
                hits.Add(new RaycastHit(c, ray.GetPoint(d), d));
            }
        }

        // The sort is unstable, so equal distances have no set order.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    internal static void Add(Collider c)
    {
        // A duplicate would be reported twice by RaycastAll and outlive one Remove.
        if (!Colliders.Contains(c))
        {
            Colliders.Add(c);
        }
    }

    internal static void Remove(Collider c) => Colliders.Remove(c);

    internal static void ResetAll() => Colliders.Clear();

    /// <summary>
    /// Mask 5 (bits 0 and 2) accepts layers 0 and 2 but not 1.
    /// </summary>
    private static bool Eligible(Collider c, int mask) =>
        c.IsActiveAndEnabled && (mask & (1 << c.Owner.Layer)) != 0;
}
