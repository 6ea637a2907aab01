/*
 * Runs iterator-based sequences on game time, each tied to an owning component. Start runs a
 * routine up to its first yield at once and queues its handle; Step then moves queued handles into
 * the running list, advances those that are due and drops the finished ones. Stopping only clears
 * a flag on the handle, which a later Step acts on.
 */
using System.Collections;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Sequences;

/// <summary>Wait this many seconds of game time before the next step.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A running timed sequence. Never reused; stopping it twice is harmless.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal double ResumeAt;
    internal long LastStepFrame = -1;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs timed sequences: <c>yield return null</c> waits one frame, <see cref="WaitSeconds"/> waits game time.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Slack in seconds for rounding in the clock: a wait due at 1.0 already resumes when the time
    /// reads 0.9999995.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly World _world;
    private readonly List<SequenceHandle> _running = new();
    private readonly List<SequenceHandle> _added = new();

    internal SequenceRunner(World world) => _world = world;

    public int RunningCount => _running.Count + _added.Count;

    internal SequenceHandle Start(Component owner, IEnumerator routine)
    {
        if (!owner.IsAlive) throw new InvalidOperationException("Cannot start a sequence on a destroyed component.");
        var handle = new SequenceHandle(owner, routine);
        Advance(handle);
        // Queued apart from _running because a routine may start another sequence while Step is
        // looping over that list.
        if (handle.IsRunning) _added.Add(handle);
        return handle;
    }

    internal void Step()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        var now = _world.Clock.Time;
        var frame = _world.Clock.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || !h.Owner.IsAlive) { h.IsRunning = false; continue; }
            // Already advanced in this frame, for instance by Start; a second advance would cut
            // its one-frame wait short.
            if (h.LastStepFrame == frame) continue;
            if (now + Epsilon < h.ResumeAt) continue;
            Advance(h);
        }
        _running.RemoveAll(static h => !h.IsRunning);
    }

    private void Advance(SequenceHandle h)
    {
        h.LastStepFrame = _world.Clock.FrameCount;
        bool more;
        try
        {
            more = h.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            h.IsRunning = false;
            _world.Log.Error($"Sequence of {h.Owner.GetType().Name} failed: {ex}", h.Owner);
            return;
        }
        if (!more) { h.IsRunning = false; return; }
        // Any other yielded value, even a nested IEnumerator, is not run or waited on: it gives 0,
        // leaving only the frame check to hold the sequence back.
        h.ResumeAt = h.Routine.Current is WaitSeconds w ? _world.Clock.Time + w.Seconds : 0;
    }

    internal void Clear()
    {
        foreach (var h in _running) h.IsRunning = false;
        foreach (var h in _added) h.IsRunning = false;
        _running.Clear();
        _added.Clear();
    }
}
