/*
 * Checks cameras, physics rays, pointer hover, particles and the renderer's quad count on small
 * scenes built with MakeCamera and MakeSquare. The camera tests go both ways, from a world point
 * to the screen and back along a ray, so an error in either direction shows. The runtime is
 * static, so the class joins the "Runtime" collection and each test opens its own HeadlessHost.
 * Tests that change the screen size set it back to the default at the end.
 */
using System.Numerics;
using Platform.Host.Headless;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene3D;
using Platform.UI;

namespace Platform.Tests;

[Collection("Runtime")]
public sealed class Scene3DTests
{
    [Fact]
    public void ARayThroughAQuadsCentreHitsItsCollider()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(960, 540);
        var cam = MakeCamera(new Vector3(0, 10, -8), new Vector3(50, 0, 0));
        var square = MakeSquare("Square", new Vector3(1.25f, 0, -2.5f), 8);
        host.Step();

        // The pixel is computed from the square's position, not written down, so the test does not
        // depend on the projection's numbers. A positive Z means the point lies in front of the
        // camera.
        var screen = cam.WorldToScreenPoint(square.Transform.Position);
        Assert.True(screen.Z > 0);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.LayerMask(8)));
        Assert.Same(square, hit.Object);
        Assert.Equal(square.Transform.Position, hit.Point, new Near(0.01f));
        // The ray's distance is measured from the camera's position, to two decimals.
        Assert.Equal(Vector3.Distance(cam.Transform.Position, square.Transform.Position), hit.Distance, 2);

        // The same square is the pointer's hover target.
        host.Script.MoveTo(new Vector2(screen.X, screen.Y));
        // MoveTo only scripts the pointer; frames have to run before the hover target is updated.
        host.Step(2);
        Assert.Same(square, EventSystem.HoveredObject);
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    [Fact]
    public void AllHitsComeNearestFirstAndLayerMasksFilter()
    {
        using var host = new HeadlessHost();
        var near = MakeSquare("Near", new Vector3(0, 3, 0), 8);
        var far = MakeSquare("Far", new Vector3(0, 0, 0), 8);
        var other = MakeSquare("Other", new Vector3(0, 1.5f, 0), 9);
        // Straight down, slightly off centre but within the squares' half size of 0.625. From
        // height 10 the hits lie at 7 (Near), 8.5 (Other) and 10 (Far).
        var ray = new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY);

        // The squares were made in the order Near, Far, Other, so this result shows sorting by
        // distance. No frame has run yet: the query already sees the new colliders.
        Assert.Equal(["Near", "Other", "Far"], Physics.RaycastAll(ray).Select(h => h.Object.Name));
        Assert.Equal(["Near", "Far"], Physics.RaycastAll(ray, float.PositiveInfinity, Physics.LayerMask(8)).Select(h => h.Object.Name));
        Assert.Equal(["Other"], Physics.RaycastAll(ray, float.PositiveInfinity, 1 << 9).Select(h => h.Object.Name));
        // 256 is 1 << 8, the mask of layer 8. The limit of 8 keeps Near at 7 and drops Far at 10.
        Assert.Equal(["Near"], Physics.RaycastAll(ray, 8f, 256).Select(h => h.Object.Name));
        Assert.Empty(Physics.RaycastAll(ray, float.PositiveInfinity, 1));

        // An inactive object's collider is skipped at once, so the next one on the layer becomes
        // the nearest.
        near.SetActive(false);
        Assert.True(Physics.Raycast(ray, out var hit, float.PositiveInfinity, 256));
        Assert.Same(far, hit.Object);
        // At x = 2 the ray passes outside the 0.625 half width and hits nothing.
        Assert.False(Physics.Raycast(new Ray(new Vector3(2, 10, 0), -Vector3.UnitY), out _));
        Assert.NotNull(other);
    }

    [Fact]
    public void OrthographicRaysRunParallelToTheView()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        cam.Projection = CameraProjection.Orthographic;
        // This is half the height of the view in world units; the width follows from the screen's
        // aspect.
        cam.OrthographicSize = 8;
        // Screen y grows downwards, so (0, 0) is the top left corner and (540, 960) the bottom
        // right.
        var a = cam.ScreenPointToRay(new Vector2(0, 0));
        var b = cam.ScreenPointToRay(new Vector2(540, 960));
        Assert.Equal(a.Direction, b.Direction, new Near(1e-4f));
        Assert.Equal(-Vector3.UnitY, a.Direction, new Near(1e-4f));

        // Top of the screen is +z (the camera looks down with its up along +z), right is +x.
        Assert.True(a.Origin.Z > 0 && a.Origin.X < 0);
        // The half width is 8 * 540 / 960 = 4.5.
        Assert.Equal(8f * 540 / 960, b.Origin.X, 3);
        var back = cam.WorldToScreenPoint(new Vector3(2, 0, 3));
        var ray = cam.ScreenPointToRay(new Vector2(back.X, back.Y));
        Assert.Equal(2f, ray.Origin.X, 3);
        Assert.Equal(3f, ray.Origin.Z, 3);
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    [Fact]
    public void ParticleBurstFliesAndDies()
    {
        using var host = new HeadlessHost();
        var burst = new SceneObject("Burst").AddComponent<ParticleBurst>();
        burst.Count = 12;
        burst.Lifetime = 0.5f;
        host.Step();
        burst.Play();
        // The particles exist as soon as Play returns, before another frame runs.
        Assert.Equal(12, burst.Particles.Count);
        host.Step(5);
        Assert.All(burst.Particles, p => Assert.NotEqual(Vector3.Zero, p.Position));
        // Together with the five frames before it, this takes the burst past its 0.5 s lifetime.
        host.StepSeconds(0.5f);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void TheRendererDrawsSpritesThatCameHidOrWentAfterItsFirstFrame()
    {
        using var host = new HeadlessHost();
        // The step comes first so that pending changes, such as a destruction at the end of the
        // frame, are applied before Prepare collects the quads.
        int Drawn()
        {
            host.Step();
            Renderer.Prepare();
            return Renderer.QuadCount;
        }

        MakeCamera(new Vector3(0, 10, -8), new Vector3(50, 0, 0));
        MakeSquare("A", Vector3.Zero, 8);
        // Later counts are compared with this baseline, so the test does not rely on an absolute
        // number of quads.
        var one = Drawn();

        var b = MakeSquare("B", new Vector3(1.25f, 0, 0), 8);
        Assert.Equal(one + 1, Drawn());
        b.SetActive(false);
        Assert.Equal(one, Drawn());
        b.SetActive(true);
        Assert.Equal(one + 1, Drawn());
        // Unlike hiding, this removes the object for good, and the renderer must let go of its
        // quad as well.
        World.Destroy(b);
        Assert.Equal(one, Drawn());
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    private static SceneObject MakeSquare(string name, Vector3 position, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = position;
        // Turns the square from its own xy plane to lie flat in xz, where rays from above can hit
        // it.
        obj.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        obj.AddComponent<SpriteRenderer>().Size = new Vector2(1.25f, 1.25f);
        // Same size as the sprite and without thickness, so a hit lies on the visible surface
        // itself.
        obj.AddComponent<BoxCollider>().Size = new Vector3(1.25f, 1.25f, 0);
        return obj;
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors closer than eps, for results that carry float rounding.
    /// </summary>
    private sealed class Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < eps;

        /// <summary>
        /// Constant, because vectors that count as equal must share a hash code, and nearly equal
        /// ones would otherwise differ.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
