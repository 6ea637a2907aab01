/*
 * Reads World.Current afresh on each access and caches nothing, so a change of running world is
 * followed at once; with none running, each property throws InvalidOperationException.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Game.foundation;

/// <summary>How the game's process-wide holders reach the running <see cref="World"/>.</summary>
public static class GameWorld
{
    public static World current => World.Current
        ?? throw new InvalidOperationException("No world is running: the host must set World.Current before the game's holders are used.");

    public static IPreferences preferences => current.Preferences;

    public static Log log => current.Log;
}
