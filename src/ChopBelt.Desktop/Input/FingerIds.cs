namespace ChopBelt.Desktop.Input;

/// <summary>Finger ids the desktop uses.</summary>
internal static class FingerIds
{
    /// <summary>The left mouse button.</summary>
    public const int Mouse = 0;
    /// <summary>Touch points after the first (which raylib reports as the mouse) take 1 to 9.</summary>
    public const int FirstTouch = 1;
    public const int MaxTouches = 9;
    /// <summary>The finger key (Space unless bound elsewhere): a finger that is never over a widget.</summary>
    public const int Key = 10;
    /// <summary>A gamepad's finger button (A unless bound elsewhere) while no menu is up, and its right trigger: fingers never over a widget.</summary>
    public const int PadA = 11;
    public const int PadTrigger = 12;
}
