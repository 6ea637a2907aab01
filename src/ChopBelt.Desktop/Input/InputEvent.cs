using System.Numerics;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

internal enum InputKind { Press, Release, Move, Wheel, Resize, Back, Navigate }

/// <summary>One input event as fed to the world, stamped with the frame it was fed before.</summary>
internal readonly record struct InputEvent(long Frame, InputKind Kind, int Finger, Vector2 Position, bool IgnoresWidgets = false, float Amount = 0)
{
    public static InputEvent Resize(long frame, int width, int height) => new(frame, InputKind.Resize, 0, new Vector2(width, height));
    /// <summary>The Escape key: back out of a screen, or pause.</summary>
    public static InputEvent Back(long frame) => new(frame, InputKind.Back, 0, Vector2.Zero);
    /// <summary>A step through a menu (arrow keys, Enter, a gamepad); the action rides in <see cref="Finger"/>.</summary>
    public static InputEvent Navigate(long frame, NavigationAction action) => new(frame, InputKind.Navigate, (int)action, Vector2.Zero);
    public NavigationAction Action => (NavigationAction)Finger;
}

/// <summary>Where the host's input goes: the world's touch layer, a recording, a test's log.</summary>
internal interface IInputSink
{
    void Feed(in InputEvent e);
}

/// <summary>Finger ids the desktop uses.</summary>
internal static class FingerIds
{
    /// <summary>The left mouse button.</summary>
    public const int Mouse = 0;
    /// <summary>Touch points after the first (which raylib reports as the mouse) take 1 to 9.</summary>
    public const int FirstTouch = 1;
    public const int MaxTouches = 9;
    /// <summary>The Space key: a finger that is never over a widget.</summary>
    public const int Key = 10;
    /// <summary>A gamepad's A button while no menu is up, and its right trigger: fingers never over a widget.</summary>
    public const int PadA = 11;
    public const int PadTrigger = 12;
}
