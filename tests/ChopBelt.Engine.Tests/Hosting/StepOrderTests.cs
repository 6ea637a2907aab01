/*
 * Pins down how StepLoop drives a world: the order of stages within a step, how many steps a
 * stretch of real time gives, and where a run ends. For the order, an input script, components,
 * preferences and event handlers write to one shared Trace, and the second frame is staged to
 * bring input, a trigger contact, a destruction and a scene load into the same step. The other
 * tests use plain worlds and count frames.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Engine.Tests.Hosting;

/// <summary>
/// The order one step runs in, as every host runs it (<see cref="StepLoop"/>): each stage writes what it saw into
/// one trace, stamped with the frame the world's clock showed, and the trace of two steps is pinned. Moving any
/// stage (input after the updates, the flush before the scene load, ...) changes the trace.
/// </summary>
public sealed class StepOrderTests
{
    /// <summary>
    /// The world is filled in after construction, because the preferences that write here must
    /// exist before the world that takes them. Calling Add before that would throw.
    /// </summary>
    private sealed class Trace
    {
        public readonly List<string> Lines = new();
        public World? World;
        public void Add(string what) => Lines.Add(World!.Clock.FrameCount.ToString(CultureInfo.InvariantCulture) + " " + what);
    }

    private sealed class Script(Trace trace) : IInputScript
    {
        public void Feed(long frame, IInputSink input)
        {
            // Stamped with the frame number the loop passes in, not the clock's, so the trace also
            // checks that number.
            trace.Lines.Add(frame.ToString(CultureInfo.InvariantCulture) + " script");
            if (frame == 2) input.Feed(new InputEvent(frame, InputKind.Press, 0, new Vector2(10, 10)));
        }
    }

    private sealed class Probe : Component, IUpdatable, IAnimationEventReceiver
    {
        /// <summary>
        /// These fields are set after AddComponent returns. That is early enough, since Start runs
        /// only within a step.
        /// </summary>
        public Trace trace = null!;
        public string name = "probe";
        public bool stagesFrameTwo;
        public BoxCollider? body;
        public SceneObject? victim;

        public override void Start()
        {
            trace.Add(name + " start");
            // The sequence reaches its first yield before the first update, so frame 1 traces it
            // ahead of the update; in frame 2 it resumes after all the updates.
            if (stagesFrameTwo) StartSequence(Sequence());
        }

        private IEnumerator Sequence()
        {
            while (true)
            {
                trace.Add("sequence");
                yield return null;
            }
        }

        public void Update()
        {
            trace.Add(name + " update");
            // Stages the second frame: the body jumps into the trigger zone, the victim is marked
            // for destruction and a scene load is asked for. None of these happens inside this
            // call; the trace shows trigger, destroy and scene later in the same step.
            if (!stagesFrameTwo || Clock.FrameCount != 2) return;
            body!.Transform.Position = Vector3.Zero;
            World.Destroy(victim);
            World.LoadScene("next");
        }

        public bool OnAnimationEvent(string functionName)
        {
            trace.Add("animation");
            return true;
        }

        public override void OnTriggerEnter(BoxCollider other) => trace.Add("trigger");
    }

    private sealed class Gone : Component
    {
        public Trace trace = null!;
        /// <summary>
        /// Traces the moment the object really goes, which is later than the Destroy call in the
        /// probe's update.
        /// </summary>
        public override void OnDestroy() => trace.Add("destroy");
    }

    /// <summary>
    /// Values go to a real in-memory store, and only FlushIfDirty is traced. It writes its line
    /// whether or not anything changed, so the flush stage shows in each step.
    /// </summary>
    private sealed class Prefs(Trace trace) : IPreferences
    {
        private readonly PreferenceStore _store = new();
        public bool HasKey(string key) => _store.HasKey(key);
        public string GetText(string key) => _store.GetText(key);
        public void SetText(string key, string text) => _store.SetText(key, text);
        public bool HasInt(string key) => _store.HasInt(key);
        public int GetInt(string key, int defaultValue) => _store.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _store.SetInt(key, value);
        public bool FlushIfDirty() { trace.Add("flush"); return true; }
        public bool Flush() => true;
        public void MarkRepaired(string key) { }
        public string? SaveProblem => null;
        public SaveState SaveState => SaveState.Saving;
    }

    [Fact]
    public void TwoStepsRunEveryStageInTheirOrder()
    {
        var trace = new Trace();
        var world = trace.World = new World(new WorldOptions { Preferences = new Prefs(trace) });
        world.RegisterScene("next", _ => trace.Add("scene"));
        world.FrameEnded += () => trace.Add("frame ended");
        world.Touch.OnFingerDown.AddListener(_ =>
        {
            trace.Add("input");
            // Made while input is handled, this probe still starts and updates in the same step,
            // and updates last, after the probes added before it.
            var made = world.CreateObject("made by input").AddComponent<Probe>();
            made.trace = trace;
            made.name = "made";
        });

        var o = world.CreateObject("probe");
        var probe = o.AddComponent<Probe>();
        probe.trace = trace;
        probe.stagesFrameTwo = true;
        // One pass of its clip a step, and the clip's event halfway.
        var animator = o.AddComponent<Animator>();
        animator.Controller = AnimatorController.Create("c").State("s", new AnimationClip("tick", 1f, loop: true).Event(0.5f, "tick"), speed: 60f).Build();
        var zone = o.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        var body = world.CreateObject("body");
        // Far enough from the zone at the origin that frame 1 has no contact; the probe moves it
        // there in frame 2.
        body.Transform.Position = new Vector3(50, 0, 0);
        probe.body = body.AddComponent<BoxCollider>();
        body.AddComponent<RigidBody>();
        var victim = world.CreateObject("victim");
        victim.AddComponent<Gone>().trace = trace;
        probe.victim = victim;

        var loop = new StepLoop(world, new Script(trace));
        // Made between steps: it starts in the next step, before that step's input.
        loop.Stepped += () =>
        {
            trace.Add("stepped");
            if (world.Clock.FrameCount != 1) return;
            var late = world.CreateObject("made between").AddComponent<Probe>();
            late.trace = trace;
            late.name = "late";
        };
        loop.Step();
        loop.Step();

        // Frame 1 has no input, trigger, destroy or scene line, so those stages leave no mark
        // unless something asks for them.
        Assert.Equal([
            "1 script", "1 probe start", "1 sequence", "1 probe update", "1 animation", "1 flush", "1 frame ended", "1 stepped",
            "2 script", "2 late start", "2 input", "2 made start", "2 probe update", "2 late update", "2 made update",
            "2 sequence", "2 animation", "2 trigger", "2 destroy", "2 scene", "2 flush", "2 frame ended", "2 stepped",
        ], trace.Lines);
    }

    [Fact]
    public void RunForStepsWhatRealTimeHoldsAlwaysOneFirstAndNonePastTheEnd()
    {
        var world = new World();
        var loop = new StepLoop(world, stopAtFrame: 6);
        int stepped = 0;
        loop.Stepped += () => stepped++;

        Assert.Equal(1, loop.RunFor(10));        // the first frame: one, whatever the time
        // A millisecond is less than a sixtieth of a second, so no step is due.
        Assert.Equal(0, loop.RunFor(0.001));
        Assert.Equal(2, loop.RunFor(2 / 60.0));
        // Three frames have run, and five seconds would hold 300 steps. The cap allows four, but
        // only three are left before frame 6.
        Assert.Equal(StepLoop.DefaultMaxStepsPerFrame - 1, loop.RunFor(5)); // capped at four, then cut short by the end

        Assert.True(loop.Done);
        Assert.Equal(6, world.Clock.FrameCount);
        Assert.Equal(6, stepped);
        // Once the end is reached, neither more time nor an open-ended Run moves the clock.
        Assert.Equal(0, loop.RunFor(1));
        loop.Run();
        Assert.Equal(6, world.Clock.FrameCount);
    }

    [Fact]
    public void AStopRequestedDuringAStepEndsTheRunThere()
    {
        var world = new World();
        var loop = new StepLoop(world);
        // Asked for from inside a step's own event, so the loop must look at the request again
        // before each further step of the same RunFor call.
        loop.Stepped += () => { if (world.Clock.FrameCount == 3) loop.RequestStop(); };

        loop.RunFor(0);
        // The call above ran frame 1. The time given here would hold four steps, but the stop
        // after frame 3 leaves two.
        Assert.Equal(2, loop.RunFor(4 / 60.0));

        Assert.True(loop.Done);
        Assert.Equal(3, world.Clock.FrameCount);
    }
}
