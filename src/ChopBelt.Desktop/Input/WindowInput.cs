using System.Numerics;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// What the window's devices said since the last frame, read once a frame into the world's queue, which applies it
/// at the next step: the window's size when it changed, the mouse, touch points and Space as fingers, Escape as the
/// back key, the arrows and Enter as menu steps, and gamepads.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly KeyPresses _keys;
    private readonly RaylibInput _pointer;
    private readonly GamepadInput _pads = new();
    private int _lastWidth = -1, _lastHeight = -1;

    /// <param name="keys">This frame's key presses, read by the host before polling.</param>
    /// <param name="libraries">Where the quick-click watcher looks for X11.</param>
    public WindowInput(KeyPresses keys, Log log, X11ButtonWatcher.Libraries libraries)
    {
        _keys = keys;
        _pointer = new RaylibInput(keys, log, libraries);
    }

    /// <param name="frame">The step the input takes effect in.</param>
    /// <param name="width">The window's width in framebuffer pixels, as the world lays out.</param>
    /// <param name="height">The window's height in framebuffer pixels.</param>
    /// <param name="menuTakesSubmit">Whether a menu is up to take a gamepad's A as a press.</param>
    public void Poll(long frame, int width, int height, bool menuTakesSubmit, IInputSink sink)
    {
        if (width != _lastWidth || height != _lastHeight)
        {
            sink.Feed(InputEvent.Resize(frame, width, height));
            _lastWidth = width;
            _lastHeight = height;
        }
        _pointer.Poll(frame, Window.PixelSpace.MouseScale(), sink);
        MenuKeyInput.Poll(frame, _keys, sink);
        _pads.Poll(frame, menuTakesSubmit, new Vector2(width * 0.5f, height * 0.55f), sink);
    }

    public void Dispose() => _pointer.Dispose();
}
