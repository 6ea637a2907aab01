using ChopBelt.Engine.Events;

namespace ChopBelt.Game.foundation;

/// <summary>An event carrying a double: the coin balance after a change.</summary>
public sealed class DoubleEvent : GameEvent<double>
{
}
