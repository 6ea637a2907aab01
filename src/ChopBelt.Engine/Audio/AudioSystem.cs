using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Routes audio sources to the host's output; headless, plays are recorded.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    internal AudioSystem(World world) => _world = world;
    internal void Step(float dt) { _ = _world; }
}
