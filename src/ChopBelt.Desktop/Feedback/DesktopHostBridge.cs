using ChopBelt.Engine.Bridge;

namespace ChopBelt.Desktop.Feedback;

/// <summary>The window host's answer to the device layer: vibration becomes a screen shake.</summary>
internal sealed class DesktopHostBridge : IHostBridge, IVibratorService
{
    /// <summary>The length of a phone's standard buzz.</summary>
    public const float StandardSeconds = 0.4f;
    public const float StandardPixels = 6f;
    public const float ShortPixels = 2.5f;
    /// <summary>A buzz shorter than this (the 7 ms of a chop) still shakes for two steps, so it is seen at all.</summary>
    public const float MinSeconds = 2f / 60f;

    public DesktopHostBridge(ScreenShake shake) => Shake = shake;

    public ScreenShake Shake { get; }
    public IVibratorService Vibrator => this;

    public void Vibrate() => Shake.Start(StandardSeconds, StandardPixels);

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        Shake.Start(MathF.Max(MinSeconds, MathF.Min(milliseconds, ScreenShake.MaxSeconds * 1000) / 1000f), ShortPixels);
    }

    /// <summary>
    /// A pattern alternates waits and buzzes; the shake lasts as long as its buzzes together. Repeating
    /// patterns play once: a view that shakes until cancelled would make the game unplayable.
    /// </summary>
    public void Vibrate(long[] pattern, int repeat)
    {
        if (pattern == null) return;
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2)
            if (pattern[i] > 0) on += pattern[i];
        Vibrate(on);
    }

    public void Cancel() => Shake.Stop();
    public bool HasVibrator() => true;
}
