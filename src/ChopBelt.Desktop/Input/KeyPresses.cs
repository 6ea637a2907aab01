using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame. raylib's key state loses a key pressed and released within one
/// frame (a quick tap, or <c>xdotool key</c>, about 12 ms); its queue of pressed keys keeps every press.
/// <see cref="Read"/> empties that queue once a frame, before anything asks.
/// </summary>
internal sealed class KeyPresses
{
    // raylib's own queue holds 16.
    private readonly int[] _queued = new int[16];
    private int _count;
    private bool _altThisFrame;
    private bool _altLastFrame;

    public void Read()
    {
        _count = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (_count < _queued.Length) _queued[_count++] = key;
        _altLastFrame = _altThisFrame;
        _altThisFrame = AltDown || IndexOf(KeyboardKey.LeftAlt) >= 0 || IndexOf(KeyboardKey.RightAlt) >= 0;
    }

    /// <summary>Every key pressed since the last frame, in order, quick taps included.</summary>
    public ReadOnlySpan<int> All => _queued.AsSpan(0, _count);

    /// <summary>Went down since the last frame, whether or not it is still held.</summary>
    public bool Pressed(KeyboardKey key) => IndexOf(key) >= 0 || Raylib.IsKeyPressed(key);

    /// <summary>Pressed since the last frame as seen in the queue alone (held or not).</summary>
    public bool Queued(KeyboardKey key) => IndexOf(key) >= 0;

    /// <summary>
    /// F11, or Enter with Alt: held now, pressed before it within the frame, or down in the frame before (a
    /// quick chord can fall across two frames, Alt in one, Enter and both releases in the next).
    /// </summary>
    public bool FullscreenPressed
    {
        get
        {
            if (Pressed(KeyboardKey.F11)) return true;
            if (!Pressed(KeyboardKey.Enter) && !Pressed(KeyboardKey.KpEnter)) return false;
            if (AltDown || _altLastFrame) return true;
            int enter = Math.Max(IndexOf(KeyboardKey.Enter), IndexOf(KeyboardKey.KpEnter));
            int alt = Math.Max(IndexOf(KeyboardKey.LeftAlt), IndexOf(KeyboardKey.RightAlt));
            return alt >= 0 && alt < enter;
        }
    }

    private static bool AltDown => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < _count; i++)
            if (_queued[i] == (int)key) return i;
        return -1;
    }
}
