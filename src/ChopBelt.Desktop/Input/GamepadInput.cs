using System.Numerics;
using ChopBelt.Engine.Input;
using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>Reads the first connected gamepad from raylib once per frame and feeds it through a <see cref="PadMapper"/>.</summary>
internal sealed class GamepadInput
{
    public const int MaxPads = 4;
    private readonly PadMapper _mapper = new();

    public void Poll(long frame, bool menuTakesSubmit, Vector2 point, IInputSink sink) =>
        _mapper.Update(frame, Read(), menuTakesSubmit, point, sink);

    private static PadState Read()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(i, b);
            float trigger = Down(GamepadButton.RightTrigger2) ? 1f : Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger);
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            return new PadState(true,
                A: Down(GamepadButton.RightFaceDown), B: Down(GamepadButton.RightFaceRight), Start: Down(GamepadButton.MiddleRight),
                Up: Down(GamepadButton.LeftFaceUp), Down: Down(GamepadButton.LeftFaceDown),
                Left: Down(GamepadButton.LeftFaceLeft), Right: Down(GamepadButton.LeftFaceRight),
                RightTrigger: trigger, Stick: stick);
        }
        return default;
    }
}

