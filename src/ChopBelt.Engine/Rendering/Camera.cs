using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward axis (-Z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public bool IsMain { get; set; } = true;

    /// <summary>The first live, active camera marked main.</summary>
    public static Camera? FindMain(World world)
    {
        var live = world.LiveComponents;
        for (int li = 0; li < live.Count; li++)
        {
            var c = live[li];
            if (c is Camera cam && cam.IsMain && cam.IsActiveAndEnabled) return cam;
        }
        return null;
    }
}
