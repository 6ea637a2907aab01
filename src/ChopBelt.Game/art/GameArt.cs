using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;

namespace ChopBelt.Game.art;

/// <summary>The game's art, built once per <see cref="World"/> on first use and cached with it.</summary>
public static class GameArt
{
    private static readonly ConditionalWeakTable<World, ArtSet> s_sets = new();

    public static ArtSet get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_sets.GetValue(world, static w => new ArtSet(w));
    }
}
