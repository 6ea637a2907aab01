using System.Numerics;

namespace ChopBelt.Engine.Input;

/// <summary>
/// What a host input is: a finger going down, up or moving, the wheel, a new screen size, the back key, a menu step,
/// the host's own fullscreen key, a key or a gamepad button heard while the game listens for one to bind.
/// </summary>
public enum InputKind { Press, Release, Move, Wheel, Resize, Back, Navigate, Fullscreen, Key, PadButton }

/// <summary>
/// One input from the host, as it waits in the world's <see cref="InputQueue"/>. <see cref="Frame"/> is the step it
/// takes effect in (stamped when the queue applies it); a finger's <see cref="Position"/> is in window pixels, a
/// resize's is the new width and height.
/// </summary>
public readonly record struct InputEvent(long Frame, InputKind Kind, int Finger, Vector2 Position, bool IgnoresWidgets = false, float Amount = 0)
{
    public static InputEvent Resize(long frame, int width, int height) => new(frame, InputKind.Resize, 0, new Vector2(width, height));
    /// <summary>The back key: back out of a screen, or pause.</summary>
    public static InputEvent Back(long frame) => new(frame, InputKind.Back, 0, Vector2.Zero);
    /// <summary>A step through a menu (arrow keys, Enter, a gamepad); the action rides in <see cref="Finger"/>.</summary>
    public static InputEvent Navigate(long frame, NavigationAction action) => new(frame, InputKind.Navigate, (int)action, Vector2.Zero);
    public NavigationAction Action => (NavigationAction)Finger;
    /// <summary>The host's fullscreen key, asking for fullscreen on or off (it rides in <see cref="Finger"/>).</summary>
    public static InputEvent Fullscreen(long frame, bool on) => new(frame, InputKind.Fullscreen, on ? 1 : 0, Vector2.Zero);
    public bool FullscreenOn => Finger != 0;
    /// <summary>A key heard while the game listens for one (<see cref="InputBindings.IsListening"/>); its code rides in <see cref="Finger"/>.</summary>
    public static InputEvent Key(long frame, int code) => new(frame, InputKind.Key, code, Vector2.Zero);
    /// <summary>A gamepad button heard while the game listens for one; its code rides in <see cref="Finger"/>.</summary>
    public static InputEvent PadButton(long frame, int code) => new(frame, InputKind.PadButton, code, Vector2.Zero);
    public int Code => Finger;
}

/// <summary>Takes input events: the world's queue, a recording, a test's log.</summary>
public interface IInputSink
{
    void Feed(in InputEvent e);
}
