using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Input;

/// <summary>What a player may put on a key or a gamepad button of their choice.</summary>
public enum BoundInput
{
    /// <summary>The key that stands in for a finger that is never over a widget.</summary>
    FingerKey,
    /// <summary>The back key: back out of a screen, or pause.</summary>
    BackKey,
    /// <summary>The host's fullscreen key.</summary>
    FullscreenKey,
    MenuUpKey,
    MenuDownKey,
    MenuLeftKey,
    MenuRightKey,
    /// <summary>Presses the focused menu button.</summary>
    MenuSelectKey,
    /// <summary>The pad button that stands in for a finger, and presses the focused button while a menu is up.</summary>
    PadFingerButton,
    /// <summary>A pad button that is the back key (the pause button).</summary>
    PadPauseButton,
    /// <summary>A second pad button that is the back key.</summary>
    PadBackButton,
}

/// <summary>A key (or, with <see cref="Pad"/>, a gamepad button) pressed while the game listened for one.</summary>
public readonly record struct HeardInput(bool Pad, int Code);

/// <summary>
/// Which keys and gamepad buttons do what, as <see cref="World.Bindings"/>: the game sets them from the player's
/// settings and a host reads them each frame as it turns devices into input. While the game waits for a key to
/// bind (<see cref="IsListening"/>), a host hands each key or button pressed over through <see cref="Hear"/> instead
/// of acting on it; the press waits in the world's <see cref="InputQueue"/> like any other input, so a recording
/// holds it, and is raised as <see cref="Heard"/> at the step it is applied.
/// </summary>
public sealed class InputBindings
{
    public const int Count = (int)BoundInput.PadBackButton + 1;

    private static readonly int[] Defaults =
    {
        KeyCodes.Space, KeyCodes.Escape, KeyCodes.F11,
        KeyCodes.Up, KeyCodes.Down, KeyCodes.Left, KeyCodes.Right, KeyCodes.Enter,
        PadButtons.A, PadButtons.Start, PadButtons.B,
    };

    private readonly World _world;
    private readonly int[] _codes = (int[])Defaults.Clone();

    internal InputBindings(World world) => _world = world;

    public static int DefaultCode(BoundInput input) => Defaults[(int)input];

    public static bool IsPad(BoundInput input) => input >= BoundInput.PadFingerButton;

    /// <summary>Whether <paramref name="code"/> can go on <paramref name="input"/>: a known key, or a known pad button the host does not keep.</summary>
    public static bool CanBind(BoundInput input, int code) =>
        IsPad(input) ? PadButtons.IsKnown(code) && !PadButtons.IsFixed(code) : KeyCodes.IsKnown(code);

    /// <summary>The key or button code on <paramref name="input"/>.</summary>
    public int this[BoundInput input]
    {
        get => _codes[(int)input];
        set
        {
            if (!CanBind(input, value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{value} cannot be bound to {input}.");
            _codes[(int)input] = value;
        }
    }

    /// <summary>What the key (or pad button) <paramref name="code"/> is bound to, if anything.</summary>
    public BoundInput? BoundTo(bool pad, int code)
    {
        for (int i = 0; i < Count; i++)
            if (IsPad((BoundInput)i) == pad && _codes[i] == code) return (BoundInput)i;
        return null;
    }

    /// <summary>Puts every input back on its default key or button.</summary>
    public void Reset() => Array.Copy(Defaults, _codes, Count);

    /// <summary>Set by the game while it waits for a key or button to bind.</summary>
    public bool IsListening { get; set; }

    /// <summary>Raised once per key or button heard, in the step it takes effect, on the main thread.</summary>
    public GameEvent<HeardInput> Heard { get; } = new();

    /// <summary>How many presses have been heard.</summary>
    public int HeardCount { get; private set; }

    /// <summary>The host's report of a key (or pad button) pressed while listening; it takes effect at the next step.</summary>
    public void Hear(bool pad, int code) => _world.Input.Feed(pad ? InputEvent.PadButton(0, code) : InputEvent.Key(0, code));

    // A failing handler is logged and the press goes no further.
    internal void Raise(in InputEvent e)
    {
        HeardCount++;
        try { Heard.Raise(new HeardInput(e.Kind == InputKind.PadButton, e.Code)); }
        catch (Exception ex) { _world.Log.Error($"A key binding handler failed: {ex}"); }
    }
}
