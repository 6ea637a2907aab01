using System.Diagnostics;
using System.Globalization;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Where a frame's time goes: the world's step, gathering and drawing, and the process's CPU; and how evenly frames
/// come: the time from one frame's end to the next one's, kept in a histogram of <see cref="BinMs"/> steps, gives
/// the 99th percentile and the hitches (intervals over <see cref="HitchMs"/>). Nothing is allocated per frame.
/// </summary>
internal sealed class FrameStats
{
    public const double BinMs = 0.25;
    public const double HitchMs = 25;
    private const int Bins = 4000; // up to a second; longer ones land in the last
    private readonly int[] _intervals = new int[Bins];
    private long _lastEnd;
    private long _hitches;
    private long _intervalCount;

    private readonly Stopwatch _wall = new();
    private TimeSpan _cpuStart;
    private long _allocStart;
    private long _stepBytes;
    private long _drawBytes;
    private long _frames;
    private long _stepTicks;
    private long _drawTicks;
    private long _maxFrameTicks;
    private long _kept;

    public long Frames => _frames;
    /// <summary>Frames that left the picture on screen as it was instead of drawing it again.</summary>
    public long Kept => _kept;
    public double StepMs => Ms(_stepTicks);
    public double DrawMs => Ms(_drawTicks);
    public double MaxWorkMs => _maxFrameTicks * 1000.0 / Stopwatch.Frequency;
    public double Fps => _wall.Elapsed.TotalSeconds > 0 ? _frames / _wall.Elapsed.TotalSeconds : 0;
    /// <summary>Managed bytes the loop's thread allocated per frame.</summary>
    public double AllocatedBytesPerFrame => _frames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)_frames : 0;
    public double StepBytesPerFrame => _frames > 0 ? _stepBytes / (double)_frames : 0;
    public double DrawBytesPerFrame => _frames > 0 ? _drawBytes / (double)_frames : 0;
    public double CpuMsPerFrame => _frames > 0 ? (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _frames : 0;

    /// <summary>Starts counting afresh (after the first second, whose loading would skew the figures).</summary>
    public void Begin()
    {
        _frames = 0;
        _stepTicks = 0;
        _drawTicks = 0;
        _maxFrameTicks = 0;
        _kept = 0;
        Array.Clear(_intervals);
        _lastEnd = 0;
        _hitches = 0;
        _intervalCount = 0;
        _stepBytes = 0;
        _drawBytes = 0;
        _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _wall.Restart();
    }

    /// <param name="stepBytes">Managed bytes allocated by input and the world's step.</param>
    /// <param name="drawBytes">Managed bytes allocated by gathering and drawing.</param>
    /// <param name="drawn">False for a frame that kept the picture on screen.</param>
    public void Add(long stepTicks, long drawTicks, long stepBytes, long drawBytes, bool drawn = true)
    {
        if (!drawn) _kept++;
        long now = Stopwatch.GetTimestamp();
        if (_lastEnd != 0)
        {
            double ms = (now - _lastEnd) * 1000.0 / Stopwatch.Frequency;
            _intervals[Math.Min(Bins - 1, (int)(ms / BinMs))]++;
            _intervalCount++;
            if (ms > HitchMs) _hitches++;
        }
        _lastEnd = now;
        _stepBytes += stepBytes;
        _drawBytes += drawBytes;
        _frames++;
        _stepTicks += stepTicks;
        _drawTicks += drawTicks;
        _maxFrameTicks = Math.Max(_maxFrameTicks, stepTicks + drawTicks);
    }

    /// <summary>Intervals between frames over <see cref="HitchMs"/>.</summary>
    public long Hitches => _hitches;

    /// <summary>The interval between frames that 99% of them stay within (the top of its histogram bin).</summary>
    public double P99IntervalMs
    {
        get
        {
            if (_intervalCount == 0) return 0;
            long within = (long)Math.Ceiling(_intervalCount * 0.99), seen = 0;
            for (int i = 0; i < Bins; i++)
                if ((seen += _intervals[i]) >= within) return (i + 1) * BinMs;
            return Bins * BinMs;
        }
    }

    /// <summary>The intervals' histogram, for a benchmark to merge runs: "bin:count" for each bin that holds any, bins of <see cref="BinMs"/>.</summary>
    public string IntervalHistogram()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Bins; i++)
            if (_intervals[i] > 0) sb.Append(CultureInfo.InvariantCulture, $"{(sb.Length > 0 ? " " : "")}{i}:{_intervals[i]}");
        return sb.ToString();
    }

    private double Ms(long ticks) => _frames > 0 ? ticks * 1000.0 / Stopwatch.Frequency / _frames : 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames={_frames} fps={Fps:0.0} step={StepMs:0.00}ms draw={DrawMs:0.00}ms worst={MaxWorkMs:0.0}ms cpu={CpuMsPerFrame:0.0}ms/frame alloc={AllocatedBytesPerFrame:0}B/frame (step {StepBytesPerFrame:0}, draw {DrawBytesPerFrame:0}) kept={_kept} p99={P99IntervalMs:0.00}ms hitches={_hitches}");
}
