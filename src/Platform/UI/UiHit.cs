using System.Numerics;
using Platform.Runtime;
using Platform.Scene3D;

namespace Platform.UI;

/// <summary>One object under a screen point: an interface graphic or a 3D collider.</summary>
public readonly record struct UiHit(SceneObject Object, Graphic? Graphic, Collider? Collider, Vector3 WorldPoint, float Distance);
