using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

/// <summary>Feeds input events into the world: fingers to its touch layer, the window size to its layout, menu steps to its navigation.</summary>
internal sealed class WorldInputSink : IInputSink
{
    private readonly World _world;

    public WorldInputSink(World world) => _world = world;

    public void Feed(in InputEvent e)
    {
        var p = new Vector3(e.Position, 0);
        switch (e.Kind)
        {
            case InputKind.Press: _world.Touch.Press(e.Finger, p, e.IgnoresWidgets); break;
            case InputKind.Release: _world.Touch.Release(e.Finger, p); break;
            case InputKind.Move: _world.Touch.Move(e.Finger, p); break;
            case InputKind.Resize: _world.Ui.SetScreenSize(e.Position.X, e.Position.Y); break;
            case InputKind.Wheel: _world.Touch.Wheel(e.Position, e.Amount); break;
            case InputKind.Back: BackKey.For(_world).Press(); break;
            case InputKind.Navigate: MenuNavigation.For(_world).Press(e.Action); break;
        }
    }
}

/// <summary>Passes every event to several sinks in order.</summary>
internal sealed class FanOutSink : IInputSink
{
    private readonly IInputSink[] _sinks;
    public FanOutSink(params IInputSink[] sinks) => _sinks = sinks;

    public void Feed(in InputEvent e)
    {
        for (int i = 0; i < _sinks.Length; i++) _sinks[i].Feed(e);
    }
}
