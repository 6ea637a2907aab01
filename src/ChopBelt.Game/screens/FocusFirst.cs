using ChopBelt.Engine.Core;

namespace ChopBelt.Game.screens;

/// <summary>Marks the button a menu focuses first when keys or a gamepad reach it; the highest priority that can be pressed wins.</summary>
public sealed class FocusFirst : Component
{
    public int priority;
}
