using ChopBelt.Engine.Input;
using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// The keyboard's menu keys: the arrows step (repeating while held, as the system repeats them) and Enter
/// presses the focused button; Alt+Enter stays the fullscreen key. Quick taps come from the key queue.
/// </summary>
internal static class MenuKeyInput
{
    public static NavigationAction? ActionFor(int key) => (KeyboardKey)key switch
    {
        KeyboardKey.Up => NavigationAction.Up,
        KeyboardKey.Down => NavigationAction.Down,
        KeyboardKey.Left => NavigationAction.Left,
        KeyboardKey.Right => NavigationAction.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter => NavigationAction.Submit,
        _ => null,
    };

    private static readonly KeyboardKey[] Arrows = { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right };

    /// <param name="pressed">The key presses of this frame, in order.</param>
    public static void Feed(long frame, ReadOnlySpan<int> pressed, bool altDown, IInputSink sink)
    {
        for (int i = 0; i < pressed.Length; i++)
        {
            if (ActionFor(pressed[i]) is not { } action) continue;
            if (action == NavigationAction.Submit && altDown) continue;
            sink.Feed(InputEvent.Navigate(frame, action));
        }
    }

    public static void Poll(long frame, KeyPresses keys, IInputSink sink)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        Feed(frame, keys.All, alt, sink);
        foreach (var key in Arrows)
            if (Raylib.IsKeyPressedRepeat(key)) sink.Feed(InputEvent.Navigate(frame, ActionFor((int)key)!.Value));
    }
}
