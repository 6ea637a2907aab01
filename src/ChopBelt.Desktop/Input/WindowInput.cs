using System.Numerics;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// What the window's devices said since the last frame, read once a frame into the world's queue, which applies it
/// at the next step: the window's size when it changed, the mouse and touch points as fingers, the keyboard and
/// gamepads by the player's bindings (the finger key, the back key, the menu keys), or, while the game listens for a
/// key to bind, the keys and buttons pressed.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly RaylibInput _pointer;
    private readonly KeyboardInput _keyboard;
    private readonly GamepadInput _pads = new();
    private int _lastWidth = -1, _lastHeight = -1;

    /// <param name="keys">This frame's key presses, read by the host before polling.</param>
    /// <param name="libraries">Where the quick-click watcher looks for X11.</param>
    public WindowInput(KeyPresses keys, Log log, X11ButtonWatcher.Libraries libraries)
    {
        _keyboard = new KeyboardInput(keys);
        _pointer = new RaylibInput(log, libraries);
    }

    /// <param name="frame">The step the input takes effect in.</param>
    /// <param name="width">The window's width in framebuffer pixels, as the world lays out.</param>
    /// <param name="height">The window's height in framebuffer pixels.</param>
    /// <param name="menuTakesSubmit">Whether a menu is up to take a gamepad's finger button as a press.</param>
    /// <param name="bindings">The player's keys and buttons, as the game last set them.</param>
    public void Poll(long frame, int width, int height, bool menuTakesSubmit, InputBindings bindings, IInputSink sink)
    {
        if (width != _lastWidth || height != _lastHeight)
        {
            sink.Feed(InputEvent.Resize(frame, width, height));
            _lastWidth = width;
            _lastHeight = height;
        }
        var pointer = _pointer.Poll(frame, Window.PixelSpace.MouseScale(), sink);
        _keyboard.Poll(frame, bindings, pointer, sink);
        _pads.Poll(frame, menuTakesSubmit, bindings, new Vector2(width * 0.5f, height * 0.55f), sink);
    }

    public void Dispose() => _pointer.Dispose();
}
