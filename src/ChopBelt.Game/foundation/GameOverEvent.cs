using ChopBelt.Engine.Events;

namespace ChopBelt.Game.foundation;

/// <summary>Raised once at the end of every game, won or lost.</summary>
public sealed class GameOverEvent : GameEvent<GameOverEventInfo>
{
}
