using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// A hazard's marker, shown while the player's hazard markers are on (and at once when they are turned on or off):
/// an outline round it on the belt and a sign above it that turns to face the camera. The sign folds away just
/// before it would meet the knife, so the blade never cuts through it; the outline rides on to the end.
/// </summary>
public sealed class HazardMark : Component, IUpdatable
{
    /// <summary>The outline and the sign, under the hazard; inactive in the template.</summary>
    public SceneObject? mark;
    public SceneObject? sign;
    /// <summary>The sign's post, which folds away with it.</summary>
    public SceneObject? post;
    /// <summary>The sign shows while the hazard is further up the belt than this.</summary>
    public float signUntilX = 0.24f;

    private Transform? m_camera;

    public void Update()
    {
        if (mark == null || !mark.IsAlive) return;
        bool on = GameSettings.hazardMarks.isOn(World.Preferences);
        if (mark.ActiveSelf != on) mark.SetActive(on);
        if (!on || sign == null || !sign.IsAlive) return;
        bool show = Transform.Position.X > signUntilX;
        if (sign.ActiveSelf != show) sign.SetActive(show);
        if (post != null && post.IsAlive && post.ActiveSelf != show) post.SetActive(show);
        if (!show) return;
        if (m_camera == null || !m_camera.SceneObject.IsAlive) m_camera = Camera.FindMain(World)?.Transform;
        if (m_camera == null) return;
        // Upright, turned round the vertical toward the camera and tipped back to meet its look from above.
        var to = m_camera.Position - sign.Transform.Position;
        float yaw = MathF.Atan2(to.X, to.Z);
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z));
        sign.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    protected override void RemapReferences(CloneContext context)
    {
        mark = context.Map(mark);
        sign = context.Map(sign);
        post = context.Map(post);
        m_camera = null;
    }
}
