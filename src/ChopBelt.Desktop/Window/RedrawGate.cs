namespace ChopBelt.Desktop.Window;

/// <summary>
/// Whether a frame must be drawn, or the picture on screen still shows what the world holds: a paused game, a
/// popup over a still scene or any screen where nothing moves is drawn once and then left on screen, which costs
/// a software renderer nothing where a redraw costs a full frame. A frame is drawn when the world's
/// <see cref="Engine.Rendering.PictureFingerprint"/> or what the host adds to the picture (the window's size, the
/// view's shake, the render scale) changed, when the window came back from being minimised or changed focus (a
/// window system may have dropped its pixels), and at least every <see cref="RefreshSeconds"/> all the same, so a
/// picture damaged by another window is mended soon. A minimised window draws nothing.
/// </summary>
internal sealed class RedrawGate
{
    public const double RefreshSeconds = 1.0;

    private bool _shown;
    private ulong _picture;
    private ulong _host;
    private bool _focused;
    private double _drawnAt;

    /// <summary>Frames drawn, and frames that kept the picture already on screen.</summary>
    public long Drawn { get; private set; }
    public long Kept { get; private set; }

    /// <param name="picture">The world's fingerprint after the frame's steps.</param>
    /// <param name="host">A digest of what the host adds to the picture.</param>
    /// <param name="nowSeconds">Real time, on the clock the frames are timed by.</param>
    public bool NeedsDrawing(ulong picture, ulong host, bool focused, bool minimised, double nowSeconds)
    {
        if (minimised)
        {
            _shown = false;
            Kept++;
            return false;
        }
        bool draw = !_shown || picture != _picture || host != _host || focused != _focused || !(nowSeconds - _drawnAt < RefreshSeconds);
        if (!draw)
        {
            Kept++;
            return false;
        }
        _shown = true;
        _picture = picture;
        _host = host;
        _focused = focused;
        _drawnAt = nowSeconds;
        Drawn++;
        return true;
    }

    /// <summary>The next frame is drawn whatever it holds.</summary>
    public void Invalidate() => _shown = false;

    /// <summary>A digest of the host's own part of the picture.</summary>
    public static ulong HostDigest(int width, int height, float shakeX, float shakeY, float renderScale)
    {
        ulong h = (ulong)(uint)width << 32 | (uint)height;
        h = Mix(h, BitConverter.SingleToUInt32Bits(shakeX));
        h = Mix(h, BitConverter.SingleToUInt32Bits(shakeY));
        return Mix(h, BitConverter.SingleToUInt32Bits(renderScale));

        static ulong Mix(ulong h, uint v) => System.Numerics.BitOperations.RotateLeft((h ^ v) * 0x9E3779B97F4A7C15UL, 29);
    }
}
