using System.Globalization;

namespace ChopBelt.Engine.Input;

/// <summary>
/// Keyboard keys by the codes desktop window libraries use (GLFW's numbering: printable keys by their ASCII
/// capital, the rest from 256 up), as a save stores a player's keys and a recording names a key heard. Each known key
/// has a short name to show.
/// </summary>
public static class KeyCodes
{
    public const int Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259;
    public const int Right = 262, Left = 263, Down = 264, Up = 265;
    public const int F1 = 290, F11 = 300, F12 = 301;
    public const int KeypadEnter = 335;
    public const int LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343;
    public const int RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347;

    /// <summary>The largest code a key has.</summary>
    public const int Max = 348;

    private static readonly Dictionary<int, string> Names = BuildNames();

    private static Dictionary<int, string> BuildNames()
    {
        var n = new Dictionary<int, string>
        {
            [Space] = "Space", [39] = "'", [44] = ",", [45] = "-", [46] = ".", [47] = "/", [59] = ";", [61] = "=",
            [91] = "[", [92] = "\\", [93] = "]", [96] = "`",
            [Escape] = "Escape", [Enter] = "Enter", [Tab] = "Tab", [Backspace] = "Backspace", [260] = "Insert", [261] = "Delete",
            [Right] = "Right", [Left] = "Left", [Down] = "Down", [Up] = "Up",
            [266] = "Page Up", [267] = "Page Down", [268] = "Home", [269] = "End",
            [280] = "Caps Lock", [281] = "Scroll Lock", [282] = "Num Lock", [283] = "Print Screen", [284] = "Pause",
            [330] = "Keypad .", [331] = "Keypad /", [332] = "Keypad *", [333] = "Keypad -", [334] = "Keypad +",
            [KeypadEnter] = "Keypad Enter", [336] = "Keypad =",
            [LeftShift] = "Left Shift", [LeftControl] = "Left Ctrl", [LeftAlt] = "Left Alt", [LeftSuper] = "Left Super",
            [RightShift] = "Right Shift", [RightControl] = "Right Ctrl", [RightAlt] = "Right Alt", [RightSuper] = "Right Super",
            [348] = "Menu",
        };
        for (int c = '0'; c <= '9'; c++) n[c] = ((char)c).ToString();
        for (int c = 'A'; c <= 'Z'; c++) n[c] = ((char)c).ToString();
        for (int i = 0; i < 12; i++) n[F1 + i] = "F" + (i + 1).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < 10; i++) n[320 + i] = "Keypad " + i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    public static bool IsKnown(int code) => Names.ContainsKey(code);

    /// <summary>The key's short name ("Space", "F11", "K"); a code no key has reads as its number.</summary>
    public static string Name(int code) => Names.TryGetValue(code, out var name) ? name : "key " + code.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Gamepad buttons by the codes desktop window libraries use (the face buttons numbered by where they sit, named
/// as on the most common pad). The d-pad steps through menus and the right
/// trigger stands in for a finger whatever else is bound, so those are <see cref="IsFixed"/>.
/// </summary>
public static class PadButtons
{
    public const int DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4;
    /// <summary>The face buttons: top (Y), right (B), bottom (A), left (X).</summary>
    public const int Y = 5, B = 6, A = 7, X = 8;
    public const int LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12;
    public const int Back = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17;

    /// <summary>The largest code a button has.</summary>
    public const int Max = 17;

    private static readonly string[] Names =
    {
        "", "D-pad up", "D-pad right", "D-pad down", "D-pad left", "Y", "B", "A", "X",
        "LB", "LT", "RB", "RT", "Back", "Guide", "Start", "Left stick", "Right stick",
    };

    public static bool IsKnown(int code) => code >= DpadUp && code <= Max;

    /// <summary>Buttons a host keeps for itself: the d-pad (menus), the right trigger (a finger) and the guide button (the system's).</summary>
    public static bool IsFixed(int code) => code is >= DpadUp and <= DpadLeft or RightTrigger or Guide;

    public static string Name(int code) => IsKnown(code) ? Names[code] : "button " + code.ToString(CultureInfo.InvariantCulture);
}
