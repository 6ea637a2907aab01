using System.Numerics;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// The keyboard's share of the window's input, by the player's bindings: the back key, the key that stands in for
/// a finger that is never over a widget, and the menu keys. Quick taps come from the key queue. While the game
/// listens for a key to bind, each key pressed is handed to it instead and does nothing else; a finger key already
/// held is still let go, and a key held through the end of listening counts only once it is pressed again.
/// </summary>
internal sealed class KeyboardInput
{
    private readonly KeyPresses _keys;
    private readonly PointerTracker _finger = new(FingerIds.Key, ignoresWidgets: true);
    private int _fingerKey = -1;
    private bool _heldFromListening;

    public KeyboardInput(KeyPresses keys) => _keys = keys;

    /// <param name="pointer">Where the finger key's finger is put: at the pointer, as ever.</param>
    public void Poll(long frame, InputBindings bindings, Vector2 pointer, IInputSink sink)
    {
        var keyboard = _keys.Keyboard;
        int key = bindings[BoundInput.FingerKey];
        if (key != _fingerKey)
        {
            // Bound elsewhere while held: the old key's finger is let go.
            if (_finger.IsDown) _finger.Update(frame, false, true, false, pointer, sink);
            _fingerKey = key;
        }
        bool down = keyboard.IsDown(key), pressed = keyboard.IsPressed(key);
        if (bindings.IsListening)
        {
            foreach (int k in _keys.All)
                if (KeyCodes.IsKnown(k)) sink.Feed(InputEvent.Key(frame, k));
            if (_finger.IsDown && !down) _finger.Update(frame, false, true, false, pointer, sink);
            _heldFromListening = true;
            return;
        }
        // The key just bound (or any held through listening) is no finger until it has been let go: its release, in
        // this frame or a later one, belongs to the press that bound it.
        bool spent = _heldFromListening;
        if (spent)
        {
            if (!down) _heldFromListening = false;
            down = pressed = false;
        }

        if (_keys.Pressed(bindings[BoundInput.BackKey])) sink.Feed(InputEvent.Back(frame));
        // A tap inside one frame shows only in the key queue.
        bool released = !spent && (keyboard.IsReleased(key) || (_keys.Queued(key) && !down && !pressed && !_finger.IsDown));
        _finger.Update(frame, pressed, released, down, pointer, sink);
        MenuKeyInput.Poll(frame, _keys, bindings, sink);
    }
}
