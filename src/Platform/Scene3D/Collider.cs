using Platform.Runtime;

namespace Platform.Scene3D;

/// <summary>A shape that ray casts can hit, on its object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>Distance along the ray to the first point on the shape, or null when missed.</summary>
    public abstract float? Intersect(Ray ray);

    protected override void OnEnable() => Physics.Add(this);

    protected override void OnDisable() => Physics.Remove(this);

    protected override void OnDestroy() => Physics.Remove(this);
}
