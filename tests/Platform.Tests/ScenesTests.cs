/*
 * Steps a headless host frame by frame and checks when a requested scene load takes effect. Host
 * registers two scenes whose factories build one root object with a Controller, which writes each
 * create and destroy, with its frame number, into a static list that the assertions read. That
 * list, like the state behind Scenes and World, is static, so the class sits in the "Runtime"
 * collection and each test begins by calling Host.
 */
using Platform.Host.Headless;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Runtime;
using Platform.SceneLoading;

namespace Platform.Tests;

[Collection("Runtime")]
public sealed class ScenesTests
{
    sealed class Controller : Component
    {
        public static readonly List<string> Log = [];

        protected override void OnCreate() => Log.Add(Owner.Name + ":create@" + Time.FrameCount);

        protected override void OnDestroy() => Log.Add(Owner.Name + ":destroy@" + Time.FrameCount);
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // The list is static and outlives a test, so lines of an earlier test would fail the exact
        // comparison.
        Controller.Log.Clear();
        Scenes.Register("Home", () => new SceneObject("Home").AddComponent<Controller>());
        Scenes.Register("Single", () => new SceneObject("Single").AddComponent<Controller>());
        return host;
    }

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        using var host = Host();
        Scenes.LoadNow("Home");
        var kept = new SceneObject("Managers");
        kept.KeepAcrossLoads();
        var loaded = new List<string>();
        Scenes.Loaded += loaded.Add;
        var seenDuringFrame = "";
        Frame.AddHook(FramePhase.LateUpdate, () =>
        {
            // The load is asked for in LateUpdate of frame 2. Current still says Home there, yet
            // the log has destroy@2 and create@2, so the switch comes later in that same frame.
            if (Time.FrameCount == 2)
            {
                Scenes.Load("Single");
                seenDuringFrame = Scenes.Current;
            }
        });
        host.Step(2);
        Assert.Equal("Home", seenDuringFrame);
        Assert.Equal("Single", Scenes.Current);
        Assert.Equal(["Home:create@0", "Home:destroy@2", "Single:create@2"], Controller.Log);
        Assert.Equal(["Single"], loaded);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(["Managers", "Single"], World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_held_load_waits_for_its_release_and_a_second_release_is_harmless()
    {
        using var host = Host();
        Scenes.LoadNow("Home");
        var load = Scenes.LoadHeld("Single");
        host.Step(10);
        Assert.Equal("Home", Scenes.Current);
        Assert.True(load.IsHeld);
        Assert.False(load.IsDone);
        load.Release();
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("Single", Scenes.Current);
        load.Release();
        host.Step(3);
        Assert.Equal("Single", Scenes.Current);
        Assert.Equal(1, Controller.Log.Count(l => l.StartsWith("Single:create", StringComparison.Ordinal)));
        Assert.Null(Scenes.Pending);
    }

    [Fact]
    public void A_later_load_replaces_a_held_one_and_unknown_names_are_refused()
    {
        using var host = Host();
        var held = Scenes.LoadHeld("Single");
        Scenes.Load("Home");
        host.Step();
        // Releasing a load that was replaced must not bring it back: two more frames pass and Home
        // stays current.
        held.Release();
        host.Step(2);
        Assert.True(held.IsCancelled);
        Assert.Equal("Home", Scenes.Current);
        Assert.Throws<KeyNotFoundException>(() => Scenes.Load("Nowhere"));
    }
}
