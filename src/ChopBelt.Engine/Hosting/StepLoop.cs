using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;

namespace ChopBelt.Engine.Hosting;

/// <summary>Input written down beforehand (a replay): what it hands the world for each step.</summary>
public interface IInputScript
{
    /// <summary>Feeds the input of step <paramref name="frame"/> (and any earlier not yet fed) to <paramref name="input"/>.</summary>
    void Feed(long frame, IInputSink input);
}

/// <summary>
/// How every host runs a world: the window host and the headless one both step it through here, so a step is the
/// same wherever it runs. One <see cref="Step"/> is, in this order:
/// <list type="number">
/// <item>the <see cref="Script"/>'s input for the step, if there is one, joins the world's input queue;</item>
/// <item><see cref="World.Step"/>: the world becomes <see cref="World.Current"/>; the clock; pending starts; the
/// queued input applied; starts of what it made; updates; timed sequences; animation; physics with trigger
/// callbacks; particles; audio; the end of the frame (delayed and deferred destruction, the interface layout);
/// a requested scene load; the preference flush; <see cref="World.FrameEnded"/>. The game's report lines (each
/// game over) go to the world's output sink as they happen;</item>
/// <item><see cref="Stepped"/>, for what a host does per step (the window shakes its view).</item>
/// </list>
/// A host that draws frames at its own pace hands each frame's real time to <see cref="RunFor"/>, which runs as
/// many fixed steps as it holds at the game's speed (<see cref="DisplaySettings.GameSpeed"/>, through a
/// <see cref="FixedStepClock"/>); a headless host runs one step per frame.
/// The run ends at <see cref="StopAtFrame"/> or when <see cref="RequestStop"/> is called.
/// </summary>
public sealed class StepLoop
{
    /// <summary>Beyond this many steps in one frame the game slows down rather than spiral after a stall.</summary>
    public const int DefaultMaxStepsPerFrame = 4;

    private readonly FixedStepClock _clock;
    // Set from a signal handler's thread too.
    private volatile bool _stopRequested;
    private bool _ranAFrame;

    public StepLoop(World world, IInputScript? script = null, long? stopAtFrame = null, int maxStepsPerFrame = DefaultMaxStepsPerFrame)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Script = script;
        StopAtFrame = stopAtFrame;
        _clock = new FixedStepClock(world.Clock.StepSeconds, maxStepsPerFrame);
    }

    public World World { get; }
    /// <summary>Where the input comes from instead of the host's devices; null when the host feeds live input.</summary>
    public IInputScript? Script { get; }
    /// <summary>The run ends once the world's clock reaches this frame; null runs until stopped.</summary>
    public long? StopAtFrame { get; }

    public bool Done => _stopRequested || (StopAtFrame is long at && World.Clock.FrameCount >= at);

    /// <summary>Raised after every step.</summary>
    public event Action? Stepped;

    /// <summary>Ends the run after the step under way.</summary>
    public void RequestStop() => _stopRequested = true;

    public void Step()
    {
        Script?.Feed(World.Clock.FrameCount + 1, World.Input);
        World.Step();
        Stepped?.Invoke();
    }

    /// <summary>
    /// Runs the steps that <paramref name="elapsedSeconds"/> of real time since the last frame calls for at the game's
    /// speed, short of the end of the run, and returns how many ran. The first frame always runs one, so nothing is
    /// drawn that no step has laid out.
    /// </summary>
    public int RunFor(double elapsedSeconds)
    {
        int due = _ranAFrame ? _clock.StepsFor(elapsedSeconds * World.Display.GameSpeed) : 1;
        _ranAFrame = true;
        int ran = 0;
        while (ran < due && !Done)
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>Steps one after another until the run ends.</summary>
    public void Run()
    {
        while (!Done) Step();
    }
}
