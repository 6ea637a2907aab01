// Each test's world is the one running on its own thread (World.Current), so test classes run side by side.

namespace ChopBelt.Game.Tests;

/// <summary>
/// Tests that weigh the whole process's memory, which tests running beside them would move: they run alone, after
/// the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}
