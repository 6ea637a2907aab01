using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward axis (-Z).</summary>
public sealed class Camera : Component
{
    /// <summary>The shape <see cref="FieldOfView"/> is meant for.</summary>
    public const float DesignAspect = 16f / 9f;

    /// <summary>Vertical, in degrees, for a view of <see cref="DesignAspect"/> or wider (see <see cref="ViewFieldOfView(int, int)"/>).</summary>
    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public bool IsMain { get; set; } = true;

    /// <summary>
    /// The vertical field of view a view of <paramref name="width"/>×<paramref name="height"/> is drawn with: the
    /// <see cref="FieldOfView"/> itself at <see cref="DesignAspect"/> or wider, which then sees further to the sides;
    /// a narrower (portrait) view opens it up so it still sees as far to the sides, up to 120°.
    /// </summary>
    public float ViewFieldOfView(int width, int height) => ViewFieldOfView(FieldOfView, width, height);

    /// <inheritdoc cref="ViewFieldOfView(int, int)"/>
    public static float ViewFieldOfView(float verticalDegrees, int width, int height)
    {
        float fov = Math.Clamp(verticalDegrees, 1f, 179f);
        float aspect = height > 0 ? width / (float)height : DesignAspect;
        if (aspect >= DesignAspect) return fov;
        float half = MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * DesignAspect / aspect);
        return Math.Min(half * 360f / MathF.PI, 120f);
    }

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
