using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.scene;

/// <summary>
/// On the main camera: frames the 3D view for the window's shape. A 16:9 window sees the scene as it was laid out.
/// A narrower one moves the camera down the belt, in and up, and looks up the belt past the knife, so the belt and
/// the knife fill a portrait window instead of sitting in a thin band across it, and a thicker fog far up the belt
/// lets each new item come out of it. A wider one turns the camera toward the downstream end just
/// far enough that a new item, made where the belt enters, is still beyond the right (or the top) edge of the view,
/// so every item comes into view rather than appearing in it (eased in just past 16:9). It leaves the camera alone once its cutscene starts.
/// Only what is seen changes: nothing in play looks at the camera.
/// </summary>
public sealed class ViewFraming : Component, IUpdatable
{
    public const float PortraitAspect = 0.6f;
    /// <summary>Turns at most this far, in degrees; past it the view only narrows (very wide windows).</summary>
    public const float MaxYawDegrees = 35f;
    /// <summary>How much wider than 16:9 a window gets before the turn is all it takes.</summary>
    public const float WidenOverAspect = 0.25f;
    /// <summary>The share of the laid-out field of view a wide window narrows to before it turns.</summary>
    public const float WideZoom = 0.78f;

    public Vector3 restPosition, restTarget;
    public float restFieldOfView = 46f;
    /// <summary>Where the camera stands and looks, and its vertical field of view, in a window of <see cref="PortraitAspect"/>.</summary>
    public Vector3 portraitPosition, portraitTarget;
    public float portraitFieldOfView = 60f;
    /// <summary>The fog as laid out, and in a portrait window, which looks down the belt into the distance: there a new
    /// item comes out of the fog.</summary>
    public float restFogStart = 2.2f, restFogEnd = 9f, portraitFogStart = 1.7f, portraitFogEnd = 3.3f;
    /// <summary>The points of a newly made item that must be out of sight: its leading end, low and high, near and far side.</summary>
    public Vector3[] entering = Array.Empty<Vector3>();

    private int m_width = -1, m_height = -1;
    private Camera? m_camera;
    private Animator? m_animator;

    /// <summary>Degrees the view is turned toward the downstream end, for the last window shape.</summary>
    public float yaw { get; private set; }

    public override void Start()
    {
        m_camera = SceneObject.GetComponent<Camera>();
        m_animator = SceneObject.GetComponent<Animator>();
        Update();
    }

    public void Update()
    {
        int w = (int)World.Ui.ScreenWidth, h = (int)World.Ui.ScreenHeight;
        if (w == m_width && h == m_height) return;
        if (m_camera == null || (m_animator != null && !m_animator.IsInState(CameraCutscene.Rest))) return;
        m_width = w;
        m_height = h;
        frame(w, h);
    }

    private void frame(int w, int h)
    {
        float aspect = w > 0 && h > 0 ? w / (float)h : Camera.DesignAspect;
        // From the laid-out view at 16:9 to the portrait one, smoothly, as the window narrows.
        float t = Math.Clamp((Camera.DesignAspect - aspect) / (Camera.DesignAspect - PortraitAspect), 0f, 1f);
        t = t * t * (3f - 2f * t);
        var position = Vector3.Lerp(restPosition, portraitPosition, t);
        var target = Vector3.Lerp(restTarget, portraitTarget, t);
        float wanted = restFieldOfView + (portraitFieldOfView - restFieldOfView) * t;
        var rotation = GameplayScene.lookRotation(position, target);
        yaw = 0f;
        if (aspect > Camera.DesignAspect)
        {
            // Eased in over the first quarter of width past 16:9, so a window dragged wider turns smoothly; a
            // window just past 16:9 shows an item's tip at its edge, as 16:9 does.
            float ease = Math.Clamp((aspect - Camera.DesignAspect) / WidenOverAspect, 0f, 1f);
            // Part of it by coming closer, which a short, wide window has room for; the rest by turning.
            wanted *= 1f - (1f - WideZoom) * ease;
            yaw = yawFor(position, rotation, wanted, aspect) * ease;
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * rotation);
        }
        World.Render.FogStart = restFogStart + (portraitFogStart - restFogStart) * t;
        World.Render.FogEnd = restFogEnd + (portraitFogEnd - restFogEnd) * t;
        var tr = SceneObject.Transform;
        tr.LocalPosition = position;
        tr.LocalRotation = rotation;
        m_camera!.FieldOfView = aspect >= Camera.DesignAspect ? wanted : designFieldOfView(wanted, aspect);
    }

    /// <summary>The field of view to give the camera so a narrow view of <paramref name="aspect"/> is drawn with <paramref name="vertical"/>.</summary>
    public static float designFieldOfView(float vertical, float aspect)
    {
        float half = MathF.Atan(MathF.Tan(vertical * MathF.PI / 360f) * aspect / Camera.DesignAspect);
        return half * 360f / MathF.PI;
    }

    // The smallest turn that puts every entering point past the right or the top edge.
    private float yawFor(Vector3 position, Quaternion rotation, float vertical, float aspect)
    {
        for (float deg = 0f; deg <= MaxYawDegrees; deg += 0.5f)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f) * rotation;
            if (allOutside(position, q, vertical, aspect)) return deg;
        }
        return MaxYawDegrees;
    }

    private bool allOutside(Vector3 position, Quaternion rotation, float vertical, float aspect)
    {
        foreach (var p in entering)
            if (!isOutside(p, position, rotation, vertical, aspect)) return false;
        return true;
    }

    /// <summary>Whether <paramref name="point"/> lies beyond the right or the top edge of a view from <paramref name="eye"/>.</summary>
    public static bool isOutside(Vector3 point, Vector3 eye, Quaternion rotation, float verticalDegrees, float aspect)
    {
        var local = Vector3.Transform(point - eye, Quaternion.Inverse(rotation));
        if (local.Z >= -1e-4f) return true; // behind the eye
        float depth = -local.Z;
        float tan = MathF.Tan(verticalDegrees * MathF.PI / 360f);
        return local.X / depth > tan * aspect || local.Y / depth > tan;
    }

    protected override void RemapReferences(CloneContext context)
    {
        m_camera = null;
        m_animator = null;
        m_width = m_height = -1;
        entering = (Vector3[])entering.Clone();
    }
}
