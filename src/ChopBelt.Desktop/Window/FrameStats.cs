using System.Diagnostics;
using System.Globalization;

namespace ChopBelt.Desktop.Window;

/// <summary>Where a frame's time goes: the world's step, gathering and drawing, and the process's CPU.</summary>
internal sealed class FrameStats
{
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
        _stepBytes += stepBytes;
        _drawBytes += drawBytes;
        _frames++;
        _stepTicks += stepTicks;
        _drawTicks += drawTicks;
        _maxFrameTicks = Math.Max(_maxFrameTicks, stepTicks + drawTicks);
    }

    private double Ms(long ticks) => _frames > 0 ? ticks * 1000.0 / Stopwatch.Frequency / _frames : 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames={_frames} fps={Fps:0.0} step={StepMs:0.00}ms draw={DrawMs:0.00}ms worst={MaxWorkMs:0.0}ms cpu={CpuMsPerFrame:0.0}ms/frame alloc={AllocatedBytesPerFrame:0}B/frame (step {StepBytesPerFrame:0}, draw {DrawBytesPerFrame:0}) kept={_kept}");
}
