using ChopBelt.Desktop.Input;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// What a run does with its input and where it ends, the same in a window and without one: a recording writes
/// every input as it takes effect (the built-in player's fingers too), a replay feeds each step its recorded input
/// instead of live input and ends the run where the recording ends, and a step count ends it after that many
/// steps. <see cref="Start"/> gives the <see cref="StepLoop"/> the host runs; disposing ends the recording at the
/// last step that ran.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    private readonly InputRecorder? _recorder;
    private readonly InputReplayer? _replay;
    private readonly long? _steps;
    private StepLoop? _loop;
    private bool _finished;

    private PlaySession(InputRecorder? recorder, InputReplayer? replay, long? steps)
    {
        _recorder = recorder;
        _replay = replay;
        _steps = steps;
    }

    /// <summary>A run without recording or replay, of <paramref name="steps"/> steps or until stopped.</summary>
    public PlaySession(long? steps = null) : this(null, null, steps)
    {
    }

    /// <summary>Opens the recording file, if one is asked for; null, with <paramref name="error"/> saying why, when it cannot be written.</summary>
    public static PlaySession? Open(string? recordPath, InputReplayer? replay, int seed, long? steps, out string? error)
    {
        error = null;
        InputRecorder? recorder = null;
        if (recordPath != null)
        {
            try { recorder = new InputRecorder(recordPath, seed); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot record to {recordPath}: {IoText.Reason(ex)}";
                return null;
            }
        }
        return new PlaySession(recorder, replay, steps);
    }

    public bool IsReplay => _replay != null;

    /// <summary>The loop that runs <paramref name="world"/> for this session; call once.</summary>
    /// <param name="assists">The assists in force as the run begins (their stored keys and values), for a recording to hold.</param>
    /// <param name="firstStartOffered">Whether the run offers the first start's choice, for a recording to hold.</param>
    public StepLoop Start(World world, IReadOnlyList<(string key, int value)>? assists = null, bool firstStartOffered = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_loop != null) throw new InvalidOperationException("The session has started already.");
        long? stopAt = _steps is long n ? world.Clock.FrameCount + n : _replay?.EndFrame ?? _replay?.LastEventFrame;
        var loop = _loop = new StepLoop(world, _replay, stopAt);
        if (_recorder != null)
        {
            _recorder.WriteStart(assists ?? Array.Empty<(string, int)>(), firstStartOffered);
            world.Input.AddObserver(_recorder);
            // A recording that cannot be written ends the run: its input would be lost from there on.
            var recorder = _recorder;
            loop.Stepped += () => { if (recorder.Failed) loop.RequestStop(); };
        }
        return loop;
    }

    /// <summary>
    /// Ends the recording at the last step that ran; the one line to print when it could not be written whole,
    /// else null. Later calls do nothing.
    /// </summary>
    public string? Finish()
    {
        if (_recorder == null || _finished) return null;
        _finished = true;
        if (_loop != null)
        {
            _loop.World.Input.RemoveObserver(_recorder);
            _recorder.Finish(_loop.World.Clock.FrameCount);
        }
        return _recorder.Failed ? _recorder.FailureLine : null;
    }

    public void Dispose()
    {
        Finish();
        _recorder?.Dispose();
    }
}
