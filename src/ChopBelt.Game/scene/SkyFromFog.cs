using ChopBelt.Engine.Core;

namespace ChopBelt.Game.scene;

/// <summary>Paints the sky above the backdrop in the theme the game controller picked, so they agree.</summary>
public sealed class SkyFromFog : Component
{
    public override int ExecutionOrder => 100;

    public override void Start()
    {
        var fog = World.Render.FogColor;
        World.Render.ClearColor = ChopBelt.Engine.Rendering.Color.Lerp(fog, new ChopBelt.Engine.Rendering.Color(1, 1, 1), 0.25f);
    }
}
