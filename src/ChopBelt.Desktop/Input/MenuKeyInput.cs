using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// The keyboard's menu keys, as bound (the arrows and Enter unless the player chose others): the direction keys
/// step (repeating while held, as the system repeats them) and the select key presses the focused button; Alt+Enter
/// stays the fullscreen key. Quick taps come from the key queue.
/// </summary>
internal static class MenuKeyInput
{
    private static readonly BoundInput[] Directions = { BoundInput.MenuUpKey, BoundInput.MenuDownKey, BoundInput.MenuLeftKey, BoundInput.MenuRightKey };
    private static readonly NavigationAction[] Steps = { NavigationAction.Up, NavigationAction.Down, NavigationAction.Left, NavigationAction.Right };

    public static NavigationAction? ActionFor(int key, InputBindings bindings)
    {
        key = KeyPresses.Same(key);
        for (int i = 0; i < Directions.Length; i++)
            if (bindings[Directions[i]] == key) return Steps[i];
        if (bindings[BoundInput.MenuSelectKey] == key) return NavigationAction.Submit;
        return null;
    }

    /// <param name="pressed">The key presses of this frame, in order.</param>
    public static void Feed(long frame, ReadOnlySpan<int> pressed, bool altDown, InputBindings bindings, IInputSink sink)
    {
        for (int i = 0; i < pressed.Length; i++)
        {
            if (ActionFor(pressed[i], bindings) is not { } action) continue;
            if (action == NavigationAction.Submit && altDown && KeyPresses.Same(pressed[i]) == KeyCodes.Enter) continue;
            sink.Feed(InputEvent.Navigate(frame, action));
        }
    }

    public static void Poll(long frame, KeyPresses keys, InputBindings bindings, IInputSink sink)
    {
        Feed(frame, keys.All, keys.AltDown, bindings, sink);
        for (int i = 0; i < Directions.Length; i++)
            if (keys.Keyboard.IsRepeated(bindings[Directions[i]])) sink.Feed(InputEvent.Navigate(frame, Steps[i]));
    }
}
