using ChopBelt.Engine.Input;
using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>The keyboard as the window library reports it, behind a seam so tests can set its state.</summary>
internal interface IKeyboard
{
    /// <summary>The next key in the queue of presses since the last frame; 0 once it is empty.</summary>
    int NextPressed();
    bool IsDown(int key);
    /// <summary>Went down since the last frame, as the per-frame state shows it.</summary>
    bool IsPressed(int key);
    bool IsReleased(int key);
    /// <summary>The system's key repeat while held.</summary>
    bool IsRepeated(int key);
}

/// <summary>raylib's keyboard.</summary>
internal sealed class RaylibKeyboard : IKeyboard
{
    public int NextPressed() => Raylib.GetKeyPressed();
    public bool IsDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);
    public bool IsPressed(int key) => Raylib.IsKeyPressed((KeyboardKey)key);
    public bool IsReleased(int key) => Raylib.IsKeyReleased((KeyboardKey)key);
    public bool IsRepeated(int key) => Raylib.IsKeyPressedRepeat((KeyboardKey)key);
}

/// <summary>
/// The keys pressed since the last frame. raylib's key state loses a key pressed and released within one
/// frame (a quick tap, or <c>xdotool key</c>, about 12 ms); its queue of pressed keys keeps every press.
/// <see cref="Read"/> empties that queue once a frame, before anything asks. The keypad's Enter is Enter.
/// </summary>
internal sealed class KeyPresses
{
    // raylib's own queue holds 16.
    private readonly int[] _queued = new int[16];
    private int _count;
    private bool _altThisFrame;
    private bool _altLastFrame;

    public KeyPresses(IKeyboard? keyboard = null) => Keyboard = keyboard ?? new RaylibKeyboard();

    public IKeyboard Keyboard { get; }

    public void Read()
    {
        _count = 0;
        for (int key = Keyboard.NextPressed(); key != 0; key = Keyboard.NextPressed())
            if (_count < _queued.Length) _queued[_count++] = Same(key);
        _altLastFrame = _altThisFrame;
        _altThisFrame = AltDown || IndexOf(KeyCodes.LeftAlt) >= 0 || IndexOf(KeyCodes.RightAlt) >= 0;
    }

    /// <summary>The code a key is bound and heard by: the keypad's Enter counts as Enter.</summary>
    public static int Same(int key) => key == KeyCodes.KeypadEnter ? KeyCodes.Enter : key;

    /// <summary>Every key pressed since the last frame, in order, quick taps included.</summary>
    public ReadOnlySpan<int> All => _queued.AsSpan(0, _count);

    /// <summary>Went down since the last frame, whether or not it is still held.</summary>
    public bool Pressed(int key) => IndexOf(key) >= 0 || Keyboard.IsPressed(key) || (key == KeyCodes.Enter && Keyboard.IsPressed(KeyCodes.KeypadEnter));

    /// <summary>Pressed since the last frame as seen in the queue alone (held or not).</summary>
    public bool Queued(int key) => IndexOf(key) >= 0;

    public bool AltDown => Keyboard.IsDown(KeyCodes.LeftAlt) || Keyboard.IsDown(KeyCodes.RightAlt);

    /// <summary>
    /// The fullscreen key, or Enter with Alt: held now, pressed before it within the frame, or down in the frame
    /// before (a quick chord can fall across two frames, Alt in one, Enter and both releases in the next).
    /// </summary>
    public bool FullscreenPressed(int fullscreenKey)
    {
        if (Pressed(fullscreenKey)) return true;
        if (!Pressed(KeyCodes.Enter)) return false;
        if (AltDown || _altLastFrame) return true;
        int enter = IndexOf(KeyCodes.Enter);
        int alt = Math.Max(IndexOf(KeyCodes.LeftAlt), IndexOf(KeyCodes.RightAlt));
        return alt >= 0 && alt < enter;
    }

    private int IndexOf(int key)
    {
        for (int i = 0; i < _count; i++)
            if (_queued[i] == key) return i;
        return -1;
    }
}
