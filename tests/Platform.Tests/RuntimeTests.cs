/*
 * Runs small scenes on HeadlessHost and compares what components, routines and timers logged with
 * the exact calls and frame numbers expected. A test opens a host, builds SceneObjects, moves time
 * forward with Step, then reads logs or World; disposing the host tears down the objects left in
 * it. Frame numbers count from 1 at the first Step, so work done before it logs frame 0. Recorder
 * and Make serve the life-cycle tests, while Routines, Request, Mover and Spawner are components
 * built for a single topic. Changes such as Destroy take effect at a set point in the frame, so
 * many tests step once more before they assert.
 */
using System.Collections;
using System.Numerics;
using Platform.Host.Headless;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Runtime;

namespace Platform.Tests;

// The runtime is static state: every test that runs frames shares this non-parallel collection.
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}

[Collection("Runtime")]
public sealed class RuntimeTests
{
    /// <summary>Writes every life-cycle call to a shared log as "name:call".</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Replaceable so that several recorders can write into one list, which is what lets a test
        /// check the order of calls between objects.
        /// </summary>
        public List<string> Log = [];
        public string Label = "";
        /// <summary>
        /// Runs inside OnUpdate after the update entry is logged, so anything it creates or
        /// destroys shows up in the log after that entry.
        /// </summary>
        public Action? OnUpdateDo;

        void Add(string what) => Log.Add($"{Label}:{what}");

        protected override void OnCreate() => Add("create");

        protected override void OnEnable() => Add("enable");

        /// <summary>
        /// The frame number is part of the entry, so a call that comes one frame early or late
        /// fails the comparison even when the order is right.
        /// </summary>
        protected override void OnStart() => Add("start@" + Time.FrameCount);

        protected override void OnUpdate()
        {
            Add("update@" + Time.FrameCount);
            OnUpdateDo?.Invoke();
        }

        protected override void OnLateUpdate() => Add("late@" + Time.FrameCount);

        protected override void OnDisable() => Add("disable");

        protected override void OnDestroy() => Add("destroy");
    }

    /// <summary>
    /// Overrides nothing: it serves as a type to look up and as an owner for scheduled calls.
    /// </summary>
    sealed class Plain : Component
    {
    }

    /// <summary>
    /// Puts a Recorder on a new object and returns the component; tests reach the object through
    /// Owner.
    /// </summary>
    static Recorder Make(List<string> log, string label, SceneObject? parent = null)
    {
        var o = new SceneObject(label, parent);
        // Log and Label are set before AddComponent because on an active object OnCreate and
        // OnEnable run inside that call. Setting them afterwards would send those two entries to
        // another list with an empty label.
        var r = o.AddComponent(new Recorder { Log = log, Label = label });
        return r;
    }

    [Fact]
    public void Objects_made_before_a_frame_start_in_it_and_objects_made_during_it_start_in_the_next()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = Make(log, "a");
        a.OnUpdateDo = () =>
        {
            // Without this guard frame 2 would make a second "b" and the expected log would no
            // longer match.
            if (Time.FrameCount == 1)
            {
                Make(log, "b");
            }
        };
        host.Step(2);
        // "b" is made inside a's update of frame 1, so its create and enable fall between
        // a:update@1 and a:late@1, and it gets no update or late call in that frame. In frame 2
        // b:start comes before a:update, since starts run ahead of the updates.
        Assert.Equal(
            [
                "a:create", "a:enable",
                "a:start@1", "a:update@1", "b:create", "b:enable", "a:late@1",
                "b:start@2", "a:update@2", "b:update@2", "a:late@2", "b:late@2",
            ],
            log);
    }

    [Fact]
    public void Destruction_is_applied_at_the_end_of_the_frame_children_included()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = Make(log, "p");
        var child = Make(log, "c", parent.Owner);
        // Frame 1 uses up the start calls, so after the clear the log holds frame 2 only.
        host.Step();
        log.Clear();
        // Destroy is called in the middle of the parent's update, before the child has had its own
        // update in that frame.
        parent.OnUpdateDo = () => parent.Owner.Destroy();
        host.Step();
        Assert.True(parent.Owner.IsDestroyed);
        Assert.True(child.Owner.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Both ran their frame (the child after the parent asked), then went away together.
        Assert.Equal(["p:update@2", "c:update@2", "p:late@2", "c:late@2", "p:disable", "c:disable", "p:destroy", "c:destroy"], log);
        Assert.DoesNotContain(parent.Owner, World.Roots);
        // The lookup by type must miss the destroyed recorders as well, not just the list of
        // roots.
        Assert.Null(World.FindFirst<Recorder>());
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_does_not_start_again()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var p = Make(log, "p");
        var c = Make(log, "c", p.Owner);
        host.Step();
        log.Clear();
        // Called between frames 1 and 2. The log then shows one disable for each object and no
        // update for frame 2.
        p.Owner.SetActive(false);
        host.Step();
        Assert.False(c.Owner.ActiveInHierarchy);
        // The child keeps its own flag; only the state worked out through its parent turns false.
        // That is why activating the parent is enough to bring the child back.
        Assert.True(c.Owner.ActiveSelf);
        Assert.Equal(["p:disable", "c:disable"], log);
        log.Clear();
        p.Owner.SetActive(true);
        host.Step();
        // Frame 3 has enable, update and late entries but no start, because both components
        // already started in frame 1.
        Assert.Equal(["p:enable", "c:enable", "p:update@3", "c:update@3", "p:late@3", "c:late@3"], log);
    }

    sealed class AppState : Component
    {
        /// <summary>
        /// One list per component, unlike Recorder, as the test checks each receiver on its own.
        /// </summary>
        public readonly List<string> Log = [];

        protected override void OnPause(bool paused) => Log.Add(paused ? "pause" : "resume");

        protected override void OnQuit() => Log.Add("quit");
    }

    [Fact]
    public void Pause_and_quit_reach_every_created_component_once()
    {
        // Declared outside the using block so the logs can be read after the host is disposed,
        // which also shows that disposal adds no second "quit".
        AppState a, b;
        using (var host = new HeadlessHost())
        {
            a = new SceneObject("a").AddComponent<AppState>();
            b = new SceneObject("b").AddComponent<AppState>();
            // Deactivated after its component was created, so "b" shows that pause and quit reach
            // inactive objects too.
            b.Owner.SetActive(false);
            Frame.SetPaused(true);
            // Repeating the same state must send nothing: the three SetPaused calls give one
            // "pause" and one "resume".
            Frame.SetPaused(true);
            Frame.SetPaused(false);
            Frame.RequestQuit();
            host.Step();
            Assert.True(Frame.QuitRequested);
            // RequestQuit and the step after it set QuitRequested; the "quit" entry is expected
            // once even with this explicit send.
            Frame.SendQuit();
        }
        Assert.Equal(["pause", "resume", "quit"], a.Log);
        Assert.Equal(["pause", "resume", "quit"], b.Log);
    }

    [Fact]
    public void A_runtime_reset_destroys_every_object_with_its_calls()
    {
        var log = new List<string>();
        using (new HeadlessHost())
        {
            var kept = Make(log, "kept");
            // Being kept across loads does not spare an object from the reset at the end of the
            // using block.
            kept.Owner.KeepAcrossLoads();
            var hidden = Make(log, "hidden");
            hidden.Owner.SetActive(false);
            log.Clear();
        }
        // "hidden" has no disable entry here because it was disabled before the log was cleared;
        // its destroy call still comes.
        Assert.Equal(["kept:disable", "kept:destroy", "hidden:destroy"], log);
        Assert.Empty(World.Roots);
    }

    [Fact]
    public void Components_of_an_inactive_object_are_created_when_it_is_first_activated()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var o = new SceneObject("o");
        // Must come before AddComponent: on an inactive object the component is attached but its
        // OnCreate waits. Three frames then pass with an empty log.
        o.SetActive(false);
        o.AddComponent(new Recorder { Log = log, Label = "o" });
        host.Step(3);
        Assert.Empty(log);
        o.SetActive(true);
        host.Step();
        // Activation runs create and enable, and the next frame, number 4, gives the start and the
        // first update.
        Assert.Equal(["o:create", "o:enable", "o:start@4", "o:update@4", "o:late@4"], log);
    }

    sealed class Routines : Component
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// Has no end of its own, so it stops only when something outside stops it. StartRoutine
        /// runs it up to the first yield at once, which is why tick0 carries frame 0 when started
        /// before any step.
        /// </summary>
        public IEnumerator Ticker()
        {
            for (var i = 0; ; i++)
            {
                Log.Add("tick" + i + "@" + Time.FrameCount);
                yield return null;
            }
        }

        public IEnumerator Waits()
        {
            Log.Add("begin@" + Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            Log.Add("seconds@" + Time.FrameCount);
            yield return Wait.NextFrame;
            Log.Add("next@" + Time.FrameCount);
            yield return Wait.EndOfFrame;
            // Logs the phase too, because the frame number alone could not tell a resume at the
            // end of frame 7 from the one earlier in the same frame.
            Log.Add("end@" + Time.FrameCount + ":" + Frame.Phase);
            // Yielding another enumerator runs it to its end first; the outer routine then goes on
            // in that same frame, 9 in the test.
            yield return Nested();
            Log.Add("after-nested@" + Time.FrameCount);
            var flag = false;
            // The flag is set by a timer rather than by this routine, so Until has to test its
            // condition again on later frames.
            CallLater(0.1f, () => flag = true);
            yield return Wait.Until(() => flag);
            Log.Add("until@" + Time.FrameCount);
        }

        IEnumerator Nested()
        {
            yield return Wait.Frames(2);
            Log.Add("nested@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Routine_waits_resume_in_the_right_frames()
    {
        // Frames of 0.1 s turn the 0.5 s wait into five frames.
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var r = new SceneObject("r").AddComponent<Routines>();
        host.Step();
        var handle = r.StartRoutine(r.Waits()); // between frames 1 and 2; frame n starts at n * 0.1 s
        host.Step(20);
        Assert.True(handle.IsDone);
        // Started at 0.1 s in frame 1, the 0.5 s wait ends at 0.6 s, frame 6. NextFrame gives 7,
        // EndOfFrame stays in 7, and Frames(2) counted from there gives 9. The 0.1 s timer set in
        // frame 9 lets Until pass in frame 11.
        Assert.Equal(
            ["begin@1", "seconds@6", "next@7", "end@7:EndOfFrame", "nested@9", "after-nested@9", "until@11"],
            r.Log);
    }

    [Fact]
    public void Routines_stop_with_deactivation_destruction_and_their_handle()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Routines>();
        var b = new SceneObject("b").AddComponent<Routines>();
        var c = new SceneObject("c").AddComponent<Routines>();
        var ra = a.StartRoutine(a.Ticker());
        var rb = b.StartRoutine(b.Ticker());
        var rc = c.StartRoutine(c.Ticker());
        host.Step(2);
        // The three ways to stop are used at the same moment, between frames 2 and 3, so the logs
        // can be compared. Only the destroyed object's routine gets another tick.
        a.Owner.SetActive(false);
        b.Owner.Destroy();
        c.StopRoutine(rc);
        host.Step(3);
        Assert.True(ra.IsDone && rb.IsDone && rc.IsDone);
        Assert.Equal(["tick0@0", "tick1@1", "tick2@2"], a.Log);
        Assert.Equal(["tick0@0", "tick1@1", "tick2@2", "tick3@3"], b.Log); // destruction lands at the end of frame 3
        Assert.Equal(["tick0@0", "tick1@1", "tick2@2"], c.Log);
        // Reactivation does not bring a routine back, and an inactive object starts none.
        a.Owner.SetActive(true);
        host.Step();
        // Still the three ticks from before: the old routine is gone, not paused.
        Assert.Equal(3, a.Log.Count);
        a.Owner.SetActive(false);
        Assert.True(a.StartRoutine(a.Ticker()).IsDone);
    }

    sealed class Request : Component
    {
        /// <summary>
        /// Counts runs of the finally block, so both a missed clean-up (0) and a doubled one (2)
        /// would fail.
        /// </summary>
        public int Disposed;

        public IEnumerator Poll()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                // The loop above never ends, so this is reached only when the suspended iterator
                // is disposed.
                Disposed++;
            }
        }
    }

    [Fact]
    public void A_routine_stopped_early_runs_its_clean_up()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Request>();
        var b = new SceneObject("b").AddComponent<Request>();
        var outer = a.StartRoutine(Outer(a));
        b.StartRoutine(b.Poll());
        // C# runs an iterator's finally on disposal only if it has already entered the try, so the
        // routines must be under way before they are stopped.
        host.Step(2);
        // Stops the outer handle while it waits on Poll. Outer has no finally of its own, so the
        // count must come from disposing the nested enumerator.
        outer.Stop();
        b.Owner.Destroy();
        // The destruction of "b" is applied at the end of this frame; its count would not be due
        // before.
        host.Step();
        Assert.Equal(1, a.Disposed); // the nested routine's finally ran too
        Assert.Equal(1, b.Disposed);

        static IEnumerator Outer(Request r)
        {
            yield return r.Poll();
        }
    }

    [Fact]
    public void A_fixed_clock_stands_still_or_moves_with_the_frames()
    {
        // A quarter second is exact in binary, so adding it many times leaves no rounding error
        // and the times can be compared for equality.
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var day = new DateTime(2026, 3, 1, 23, 59, 0);
        Clock.Fix(day);
        host.Step(10);
        Assert.Equal(day, Clock.Now);
        Clock.Fix(day, moveWithFrames: true);
        // 240 frames of 0.25 s make 60 s, which carries the clock from 23:59 to midnight exactly.
        host.Step(240);
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 0), Clock.Now);
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2026, 3, 3), Clock.Today);
    }

    [Fact]
    public void Stepping_until_a_condition_waits_for_a_busy_worker_and_gives_up_on_a_hung_one()
    {
        // The worker takes far longer than two headless frames: only a clock that waits sees it.
        var answered = false;
        // Spins for 50 ms of real time on another thread, while headless frames do not wait for
        // real time by themselves.
        var worker = System.Threading.Tasks.Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 50)
            {
            }
            answered = true;
        });
        // The block disposes this host before the second one is made, since both would drive the
        // same static runtime. Busy reports true until the worker has finished, which holds the
        // frames back.
        using (var host = new HeadlessHost { Busy = () => !worker.IsCompleted })
        {
            // Volatile.Read makes each check fetch the value written by the worker's thread. Two
            // frames suffice only because the host waits while Busy is true.
            Assert.True(host.StepUntil(() => Volatile.Read(ref answered), maxFrames: 2));
            Assert.True(Time.FrameCount <= 2);
        }

        using var hung = new HeadlessHost { Busy = () => true, BusyLimit = TimeSpan.FromMilliseconds(20) };
        // Busy never clears here, so the 20 ms limit ends the wait, and it does so with an
        // exception, not with a false result.
        Assert.Throws<TimeoutException>(() => hung.StepUntil(() => false, maxFrames: 5));
    }

    [Fact]
    public void Scheduled_calls_survive_deactivation_and_die_with_destruction()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var a = new SceneObject("a").AddComponent<Plain>();
        var b = new SceneObject("b").AddComponent<Plain>();
        var calls = new List<string>();
        // Scheduled at time 0 with frames of 0.1 s, so 0.5 s falls due in frame 5, and the repeat
        // below in frames 2, 4 and 6.
        a.CallLater(0.5f, () => calls.Add("a@" + Time.FrameCount));
        var repeat = a.CallRepeating(0.2f, 0.2f, () => calls.Add("r@" + Time.FrameCount));
        b.CallLater(0.5f, () => calls.Add("b"));
        host.Step();
        a.Owner.SetActive(false);
        // Destroyed after frame 1, well before its call would be due in frame 5, so "b" must not
        // appear.
        b.Owner.Destroy();
        host.Step(6);
        // Seven frames have run. The repeat would be due again in frame 8, and the four extra
        // frames show that it stays silent.
        repeat.Cancel();
        host.Step(4);
        Assert.Equal(["r@2", "r@4", "a@5", "r@6"], calls);
        // The single call has run and the repeat is cancelled, so nothing is left waiting even
        // though the object is still inactive.
        Assert.False(a.HasPendingCalls);
    }

    [Fact]
    public void Errors_in_a_component_do_not_stop_the_others()
    {
        // With ThrowErrors off the host collects exceptions in Errors, so Step returns and the
        // test can count them.
        using var host = new HeadlessHost { ThrowErrors = false };
        var log = new List<string>();
        var bad = Make(log, "bad");
        bad.OnUpdateDo = () => throw new InvalidOperationException("boom");
        var good = Make(log, "good");
        host.Step(2);
        // Two frames give two errors: a component that throws keeps getting its updates. "good"
        // comes after "bad" and is still reached in frame 2.
        Assert.Equal(2, host.Errors.Count);
        Assert.Contains("good:update@2", log);
    }

    sealed class NeedsSibling : Component
    {
        public bool SawSibling;
        public bool SawParent;

        /// <summary>
        /// Takes its readings at creation time, as a later look would find the sibling and the
        /// parent in either case.
        /// </summary>
        protected override void OnCreate()
        {
            SawSibling = Owner.GetComponent<Plain>() is not null;
            SawParent = Owner.Parent is not null;
        }
    }

    [Fact]
    public void Templates_build_the_whole_tree_before_creation_calls_and_place_it_under_the_parent()
    {
        using var host = new HeadlessHost();
        BuilderRegistry.Register("Prefabs/Dialog/TestDialog", () =>
        {
            var root = new SceneObject("TestDialog");
            // Added before Plain on purpose: if OnCreate ran at once, as it does on an ordinary
            // active object, SawSibling would be false. Instantiate holds the creation calls until
            // the tree is built and under its parent.
            root.AddComponent<NeedsSibling>();
            root.AddComponent<Plain>();
            new SceneObject("Title", root).Transform.LocalPosition = new Vector3(0, 5, 0);
            return root;
        });
        var canvas = new SceneObject("Canvas");
        canvas.Transform.LocalPosition = new Vector3(10, 0, 0);
        var d = BuilderRegistry.Instantiate("Prefabs/Dialog/TestDialog", canvas);
        var probe = d.GetComponent<NeedsSibling>()!;
        Assert.True(probe.SawSibling);
        Assert.True(probe.SawParent);
        Assert.Same(canvas, d.Parent);
        // The title's local (0, 5, 0) plus the canvas offset (10, 0, 0) gives (10, 5, 0).
        Assert.Equal(new Vector3(10, 5, 0), d.Find("Title")!.Transform.Position);
        // Each call runs the builder again and yields a new object. A name that is not registered
        // gives null from TryInstantiate.
        Assert.NotSame(d, BuilderRegistry.Instantiate("Prefabs/Dialog/TestDialog"));
        Assert.Null(BuilderRegistry.TryInstantiate("Prefabs/Dialog/Missing"));
    }

    [Fact]
    public void World_transform_follows_the_parent_chain_and_reparenting_can_keep_it()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new Vector3(1, 2, 0);
        p.Transform.LocalScale = new Vector3(2);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = new SceneObject("c", p);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0),
        // turns 90 degrees about z to (0, 2, 0), and moves by (1, 2, 0) to (1, 4, 0).
        AssertNear(new Vector3(1, 4, 0), c.Transform.Position);
        c.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(1, 4, 0), c.Transform.Position);
        // With no parent left, the parent's scale of 2 has to move into the local scale for the
        // object to look the same.
        AssertNear(new Vector3(2), c.Transform.LocalScale);
        c.SetParent(p, keepWorld: true);
        AssertNear(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // "c" is a child of "p" again, so this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
        // Compared exactly, without a tolerance: angles that were written are read back as
        // written.
        Assert.Equal(new Vector3(0, 0, 90), p.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, -100f)]
    [InlineData(80f, 300f, 10f)]
    public void Euler_angles_read_back_from_a_rotation_set_as_a_quaternion(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var q = t.LocalRotation;
        t.LocalRotation = q; // forgets the written angles
        var back = t.LocalEulerAngles;
        var again = new SceneObject("u").Transform;
        again.LocalEulerAngles = back;
        // Compares rotations, not angles, because different angle triples can describe the same
        // rotation; -20, for one, cannot come back as such in the 0 to 360 range. Abs is needed
        // since q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again.LocalRotation)) > 0.9999f, $"{back}");
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 360f));
    }

    sealed class Mover : Component
    {
        public int Updates;
        public int Lates;
        public int Starts;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate()
        {
            Updates++;
            // Moves one unit per second along x, so the position shows how much frame time the
            // updates received.
            Transform.LocalPosition += new Vector3(Time.Delta, 0, 0);
        }

        protected override void OnLateUpdate() => Lates++;
    }

    sealed class Spawner : Component
    {
        public int Spawned;
        public int Destroyed;
        /// <summary>
        /// Oldest first, so Dequeue picks the object that has lived longest.
        /// </summary>
        readonly Queue<SceneObject> alive = new();

        /// <summary>
        /// The delay counts from the frame in which OnStart runs, frame 1, and not from time 0.
        /// </summary>
        protected override void OnStart() => CallRepeating(0.25f, 0.25f, Spawn);

        void Spawn()
        {
            var o = new SceneObject("m" + Spawned, Owner);
            o.AddComponent<Mover>();
            alive.Enqueue(o);
            Spawned++;
            // Checked after the new object is queued: the fourth spawn removes the first, leaving
            // three.
            if (alive.Count > 3)
            {
                alive.Dequeue().Destroy();
                Destroyed++;
            }
        }
    }

    [Fact]
    public void A_small_scene_runs_for_hundreds_of_frames_with_the_expected_calls()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var log = new List<string>();
        var root = new SceneObject("root");
        var spawner = root.AddComponent<Spawner>();
        var keeper = Make(log, "keeper");
        keeper.Owner.KeepAcrossLoads();
        var ticks = 0;
        var hook = Frame.AddHook(FramePhase.AppLoop, () => ticks++);
        host.Step(300);
        // 300 frames = 5 s: a spawn every 0.25 s from 0.25 s on (frames 16, 31, ...), at most 3 alive.
        Assert.Equal(19, spawner.Spawned);
        Assert.Equal(16, spawner.Destroyed);
        Assert.Equal(3, root.ChildCount);
        var movers = World.FindAll<Mover>();
        Assert.Equal(3, movers.Count);
        foreach (var m in movers)
        {
            Assert.Equal(1, m.Starts);
            Assert.Equal(m.Updates, m.Lates);
            // Each update adds 1/60, so the distance must match the mover's own update count, to
            // three decimals because of float rounding.
            Assert.Equal(m.Updates / 60f, m.Transform.LocalPosition.X, 3);
        }
        Assert.Equal(300, ticks);
        Assert.Equal(300, log.Count(l => l.StartsWith("keeper:update", StringComparison.Ordinal)));
        // After disposal one more frame must leave the count at 300.
        hook.Dispose();
        host.Step();
        Assert.Equal(300, ticks);
    }

    [Fact]
    public void Find_by_type_and_name_skips_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("Canvas");
        var b = new SceneObject("Panel", a);
        b.AddComponent<Plain>();
        var c = new SceneObject("Hidden", a);
        c.AddComponent<Mover>();
        // Deactivated after the component was added, so the component exists and only the lookup's
        // filter can hide it.
        c.SetActive(false);
        Assert.Same(b, World.FindByName("Panel"));
        // A slash makes the name a path from parent to child.
        Assert.Same(b, World.FindByName("Canvas/Panel"));
        Assert.Null(World.FindByName("Hidden"));
        Assert.Null(World.FindFirst<Mover>());
        Assert.NotNull(World.FindFirst<Mover>(includeInactive: true));
        Assert.Same(b.GetComponent<Plain>(), a.GetComponentInChildren<Plain>());
        Assert.Null(a.GetComponentInChildren<Mover>());
        Assert.NotNull(a.GetComponentInChildren<Mover>(includeInactive: true));
    }

    [Fact]
    public void The_random_source_repeats_with_its_seed_and_stays_in_range()
    {
        Rand.Seed(42);
        // The upper bound of the integer range is exclusive: (-3, 4) yields -3 to 3.
        var first = Enumerable.Range(0, 50).Select(_ => Rand.Range(-3, 4)).ToArray();
        Rand.Seed(42);
        var again = Enumerable.Range(0, 50).Select(_ => Rand.Range(-3, 4)).ToArray();
        Assert.Equal(first, again);
        Assert.All(first, v => Assert.InRange(v, -3, 3));
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(7, Rand.Range(7, 7));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(Rand.Range(0.5f, 0.75f), 0.5f, 0.75f);
            // InRange includes its ends, so the limit sits just under 1 to reject a result of 1.0.
            Assert.InRange(Rand.NextDouble(), 0.0, 0.9999999999);
        }
    }

    /// <summary>
    /// Rotations go through float arithmetic, so positions are compared by distance, not for
    /// equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
