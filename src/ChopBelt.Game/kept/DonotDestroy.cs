using ChopBelt.Engine.Core;

namespace ChopBelt.Game.kept;

/// <summary>Keeps its (root) object alive across scene loads.</summary>
public sealed class DonotDestroy : Component
{
    public override void Start() => World.DontDestroyOnLoad(SceneObject);
}
