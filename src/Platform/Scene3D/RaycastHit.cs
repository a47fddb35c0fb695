using System.Numerics;
using Platform.Runtime;

namespace Platform.Scene3D;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}
