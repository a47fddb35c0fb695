using System.Collections;

namespace Platform.Tests;

[Collection("Runtime")]
public sealed class RuntimeTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        public string Tag = "";

        void Log(string what) => Calls.Add(Tag + what);

        protected override void OnCreate() => Log("create");

        protected override void OnEnable() => Log("enable");

        protected override void OnStart() => Log("start@" + Time.FrameCount);

        protected override void OnUpdate() => Log("update@" + Time.FrameCount);

        protected override void OnDisable() => Log("disable");

        protected override void OnDestroy() => Log("destroy");
    }

    [Fact]
    public void Start_comes_before_the_first_update_and_destruction_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var rec = obj.AddComponent<Recorder>();
        Assert.Equal(["create", "enable"], rec.Calls);
        host.Step();
        Assert.Equal(["create", "enable", "start@1", "update@1"], rec.Calls);
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["update@2", "disable", "destroy"], rec.Calls[^3..]);
    }
}
