/*
 * Poll takes a fresh snapshot of the pad and hands it to the mapper, which is kept between calls
 * and is given the sink to feed.
 */
using System.Numerics;
using ChopBelt.Engine.Input;
using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>Reads the first connected gamepad from raylib once per frame and feeds it through a <see cref="PadMapper"/>.</summary>
internal sealed class GamepadInput
{
    public const int MaxPads = 4;
    private readonly PadMapper _mapper = new();

    public void Poll(long frame, bool menuTakesSubmit, InputBindings bindings, Vector2 point, IInputSink sink) =>
        _mapper.Update(frame, Read(), menuTakesSubmit, bindings, point, sink);

    private static PadState Read()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            uint buttons = 0;
            // Button code b becomes bit b, so code 3 sets the value 8; the mask has room for codes
            // up to 31.
            for (int b = PadButtons.DpadUp; b <= PadButtons.Max; b++)
                if (Raylib.IsGamepadButtonDown(i, (GamepadButton)b)) buttons |= 1u << b;
            // A trigger reported as a pressed button counts as fully pulled, whatever its axis
            // says.
            float trigger = (buttons & (1u << PadButtons.RightTrigger)) != 0 ? 1f : Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger);
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            return new PadState(true, buttons, trigger, stick);
        }
        // With no pad the mapper still gets an update, with an all-default state.
        return default;
    }
}
