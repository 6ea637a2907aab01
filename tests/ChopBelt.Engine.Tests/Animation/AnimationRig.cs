/*
 * Provides the shared setup of the animation tests: a small object tree with an animator, stepped
 * a frame at a time, and a receiver that keeps each event with its frame number.
 */
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Animation;

/// <summary>Records animation events with the frame they arrived in.</summary>
internal sealed class EventRecorder : Component, IAnimationEventReceiver
{
    public List<(long Frame, string Name)> Calls { get; private set; } = new();
    /// <summary>
    /// Decides whether an event counts as handled; without a handler it does. The call is recorded
    /// first, so one that throws still shows up.
    /// </summary>
    public Func<string, bool>? Handler { get; set; }

    public int Count(string name) => Calls.Count(c => c.Name == name);

    public bool OnAnimationEvent(string functionName)
    {
        Calls.Add((Clock.FrameCount, functionName));
        return Handler?.Invoke(functionName) ?? true;
    }

    /// <summary>
    /// Assigns a new list instead of clearing the old one, which another recorder may still hold.
    /// </summary>
    protected override void RemapReferences(CloneContext context) => Calls = new();
}

/// <summary>A live "Knife" object with an "Arm/Blade" chain, an animator and an event recorder.</summary>
internal sealed class AnimationRig
{
    public AnimationRig(AnimatorController controller, float stepSeconds = 0.25f)
    {
        World = new World(new WorldOptions { StepSeconds = stepSeconds });
        Root = World.CreateObject("Knife");
        Arm = World.CreateObject("Arm", Root.Transform);
        Blade = World.CreateObject("Blade", Arm.Transform);
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = controller;
        // Added before any listener a test adds, so the recorder is asked first.
        Events = Root.AddComponent<EventRecorder>();
    }

    public World World { get; }
    public SceneObject Root { get; }
    public SceneObject Arm { get; }
    public SceneObject Blade { get; }
    public Animator Animator { get; }
    public EventRecorder Events { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step();
    }
}
