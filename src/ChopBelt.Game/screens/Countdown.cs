/*
 * Runs one timer as a sequence that steps once a frame, from the public start calls through a
 * shared private start into the ticking loop. Each step writes the time to the registered labels,
 * takes off the frame's duration and raises whichever events are due. The run number ties the loop
 * to the call that began it: a start or stop moves the number on, and a loop holding an older one
 * leaves after the handlers it was raising return. Labels belong to one run, and are let go when
 * it ends or is stopped.
 */
using System.Collections;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;
using ChopBelt.Engine.Sequences;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.screens;

/// <summary>
/// Counts a time down frame by frame, shows it on labels in a clock format, and calls back at the start, at an
/// alert time before the end, every tick interval after the alert, and at the end. One countdown at a time.
/// </summary>
public sealed class Countdown : Singleton<Countdown>
{
    public const string DefaultTimeFormat = "MM:SS:LL";

    private Handlers<CountdownStart> m_onStart = new();
    private Handlers<CountdownAlert> m_onAlert = new();
    private Handlers<CountdownAlertTick> m_onAlertTick = new();
    private Handlers<CountdownComplete> m_onComplete = new();

    private float remainingTime;
    private string uiTimeFormat = DefaultTimeFormat;
    private List<Label> uiTexts = new();
    private SequenceHandle? tickingTimerIE;

    // A sequence's first step runs inside the call that starts it, before its handle exists: these keep a
    // handler of that step from starting a second countdown, and let a stop or restart from any handler end
    // the countdown that raised it.
    private bool m_starting;
    /// <summary>
    /// Goes up with each accepted start and each stop, so a loop can tell that its own run is over
    /// even while no handle to it exists yet.
    /// </summary>
    private int m_run;

    public event CountdownStart OnCountdownStart { add => m_onStart.add(value); remove => m_onStart.remove(value); }
    public event CountdownAlert OnCountdownAlert { add => m_onAlert.add(value); remove => m_onAlert.remove(value); }
    public event CountdownAlertTick OnCountdownAlertTick { add => m_onAlertTick.add(value); remove => m_onAlertTick.remove(value); }
    public event CountdownComplete OnCountdownComplete { add => m_onComplete.add(value); remove => m_onComplete.remove(value); }

    /// <summary>Whether a countdown runs now.</summary>
    public bool isRunning => tickingTimerIE != null || m_starting;

    public override void Start() => uiTexts.Clear();

    /// <summary>
    /// The -1 values switch off the alert and its ticks, which need values above zero.
    /// </summary>
    public bool startCountdown(float time, string uiTimeFormat, Label[] texts)
    {
        setFormat(uiTimeFormat);
        return _startCountdown(time, -1, -1, texts);
    }

    public bool startCountdown(float time, float alertBefore, string uiTimeFormat, Label[] texts)
    {
        setFormat(uiTimeFormat);
        return _startCountdown(time, alertBefore, -1, texts);
    }

    /// <summary>
    /// The interval counts only once the alert has been raised, so it has no effect unless
    /// alertBefore is above zero.
    /// </summary>
    public bool startCountdown(float time, float alertBefore, float interval, string uiTimeFormat, Label[] texts)
    {
        setFormat(uiTimeFormat);
        return _startCountdown(time, alertBefore, interval, texts);
    }

    /// <summary>Ends the countdown without an event; the labels keep their last text.</summary>
    public void stopCountdown()
    {
        tickingTimerIE?.Stop();
        tickingTimerIE = null;
        m_starting = false;
        m_run++;
        // The list is emptied but the labels are not written to, so the next start must be given
        // its labels again.
        uiTexts.Clear();
    }

    /// <summary>
    /// Keeps its last value once the countdown is over: the time left at a stop, or slightly below
    /// zero after a full run.
    /// </summary>
    public float getRemainingTime() => remainingTime;

    public void registerUI(Label text)
    {
        if (text == null)
        {
            World.Log.Warning("Countdown cannot show its time on a missing label.", this);
            return;
        }
        uiTexts.Add(text);
    }

    /// <summary>
    /// Takes out one entry, so a label registered twice is still written to after one call.
    /// </summary>
    public void deregisterUI(Label text)
    {
        if (text != null) uiTexts.Remove(text);
    }

    private void setFormat(string format)
    {
        if (format == null)
        {
            World.Log.Warning("Countdown was given no time format; using " + DefaultTimeFormat + ".", this);
            format = DefaultTimeFormat;
        }
        uiTimeFormat = format;
    }

    private bool _startCountdown(float time, float alertBefore, float interval, Label[] texts)
    {
        if (isRunning) return false;
        if (float.IsNaN(time))
        {
            // It would never fall below zero.
            World.Log.Warning("Countdown cannot count down a time that is not a number.", this);
            return false;
        }
        // Labels go in before the sequence starts, because its first step already writes the time.
        // A null array is allowed, and a null entry is logged and passed over.
        if (texts != null)
            for (int i = 0; i < texts.Length; i++) registerUI(texts[i]);
        int run = ++m_run;
        m_starting = true;
        var handle = StartSequence(tickingTimer(run, time, alertBefore, interval));
        // A handler in the first step may have stopped this run and begun another; the fields then
        // describe the newer run and must be left alone.
        if (m_run == run)
        {
            m_starting = false;
            // A negative time finishes inside the first step, so its handle is already dead and
            // keeping it would make isRunning stay true.
            tickingTimerIE = handle.IsRunning ? handle : null;
        }
        // True says the start was accepted, even if the countdown has already ended by now.
        return true;
    }

    private IEnumerator tickingTimer(int run, float time, float alertBefore, float interval)
    {
        m_onStart.raise(this, static h => h());
        if (run != m_run) yield break;
        bool alerted = false;
        float tick = interval;
        remainingTime = time;
        while (true)
        {
            // Zero does not end it: a time of 0 is shown for a frame, and the end comes on a later
            // step, once a frame's duration has taken it below zero.
            if (remainingTime < 0)
            {
                updateTimeOnUI(0);
                // Labels and running state are cleared before the event, so a completion handler
                // can start the next countdown and its labels survive.
                uiTexts.Clear();
                tickingTimerIE = null;
                m_starting = false;
                m_onComplete.raise(this, static h => h());
                yield break;
            }

            float dt = Clock.DeltaTime;
            // Written before the subtraction, so the first text is the full time.
            updateTimeOnUI(remainingTime);
            remainingTime -= dt;

            if (alertBefore > 0 && (alerted || remainingTime <= alertBefore))
            {
                if (!alerted)
                {
                    alerted = true;
                    m_onAlert.raise(this, static h => h());
                    if (run != m_run) yield break;
                }
                if (interval > 0)
                {
                    // The alert's own frame counts too: with an interval of 1 and frames of 0.25,
                    // the tick comes on the fourth frame, the alert's being the first.
                    tick -= dt;
                    if (tick <= 0)
                    {
                        // Starts a whole interval again and drops any overshoot, so a long frame
                        // raises one tick at most.
                        tick = interval;
                        m_onAlertTick.raise(this, remainingTime, static (h, t) => h(t));
                        if (run != m_run) yield break;
                    }
                }
            }
            yield return null;
        }
    }

    private void updateTimeOnUI(float time)
    {
        if (uiTexts.Count == 0) return;
        var text = Utils.getFormatedTime(time, uiTimeFormat);
        for (int i = 0; i < uiTexts.Count; i++) uiTexts[i].Text = text;
    }

    protected override void RemapReferences(CloneContext context)
    {
        // Fresh lists and no handle leave a clone idle, with no subscribers or labels in common
        // with its source.
        m_onStart = new();
        m_onAlert = new();
        m_onAlertTick = new();
        m_onComplete = new();
        uiTexts = new List<Label>();
        tickingTimerIE = null;
        m_starting = false;
    }

    /// <summary>Handlers in the order added; one that fails is logged and the rest still run.</summary>
    private sealed class Handlers<T> : HandlerList<T> where T : Delegate
    {
        public void add(T? handler)
        {
            if (handler != null) AddListener(handler);
        }

        public void remove(T? handler)
        {
            if (handler != null) RemoveListener(handler);
        }

        public void raise(Countdown owner, Action<T> call)
        {
            var snapshot = Snapshot;
            for (int i = 0; i < snapshot.Length; i++)
            {
                if (snapshot[i].OwnerGone) continue;
                // Caught per handler, since an exception that escaped would skip the later
                // handlers and break out of the ticking loop.
                try { call(snapshot[i].Handler); }
                catch (Exception ex) { owner.World.Log.Error("A countdown handler failed: " + ex, owner); }
            }
        }

        /// <summary>
        /// The value travels as an argument so the caller's lambda can be static and capture
        /// nothing.
        /// </summary>
        public void raise(Countdown owner, float value, Action<T, float> call)
        {
            var snapshot = Snapshot;
            for (int i = 0; i < snapshot.Length; i++)
            {
                if (snapshot[i].OwnerGone) continue;
                try { call(snapshot[i].Handler, value); }
                catch (Exception ex) { owner.World.Log.Error("A countdown handler failed: " + ex, owner); }
            }
        }
    }
}
