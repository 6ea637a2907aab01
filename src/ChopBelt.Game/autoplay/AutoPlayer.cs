using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.UI;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.autoplay;

/// <summary>
/// The built-in player. It only looks at the scene and acts through the touch layer, as a person would:
/// it presses Play, holds the finger while slices come, lets go before strike boards and spikes reach the
/// cut zone (with toggle chop on, it taps to start and taps to stop), and presses the popup's button after each
/// game. It lives across scene reloads.
/// </summary>
public sealed class AutoPlayer : Component, IUpdatable
{
    public const int FingerId = 7;
    /// <summary>Let go this far (in x) before a hazard reaches the cut zone.</summary>
    public float leadDistance = 0.03f;
    /// <summary>Stay off this far after a hazard has left the cut zone.</summary>
    public float trailDistance = 0.005f;
    /// <summary>Frames to wait between pressing buttons, like a person reading the screen.</summary>
    public int buttonPauseFrames = 30;

    private List<SceneObject> m_hazards = new();
    private bool m_holding;
    private int m_wait;
    private static readonly Vector3 OpenSpot = new(0, 0, 0);

    private SceneObject? m_hud, m_zone, m_play, m_continue;

    // Scene objects are looked up once per scene load.
    private SceneObject? find(ref SceneObject? cached, string name)
    {
        if (cached is { IsAlive: true }) return cached;
        cached = World.Find(name);
        return cached;
    }

    public static AutoPlayer attach(World world)
    {
        var o = world.CreateObject("AutoPlayer");
        world.DontDestroyOnLoad(o);
        return o.AddComponent<AutoPlayer>();
    }

    public void Update()
    {
        if (m_wait > 0) { m_wait--; return; }

        if (tapIfShown("ContinueButton") || tapIfShown("PlayButton"))
        {
            m_holding = false;
            m_wait = buttonPauseFrames;
            return;
        }

        var hud = find(ref m_hud, "Gameplay");
        var zone = find(ref m_zone, "CutZone")?.GetComponent<BoxCollider>();
        if (hud == null || !hud.ActiveInHierarchy || zone == null)
        {
            release();
            return;
        }

        bool danger = dangerNear(zone.WorldBounds);
        if (GameSettings.chopMode.isOn(World.Preferences)) tapToward(!danger);
        else if (danger) release();
        else hold();
    }

    // With toggle chop a person taps to start and taps to stop: a tap whenever the knife is not as wanted and
    // would heed one (not while a strike board halts it).
    private void tapToward(bool chopping)
    {
        var knife = GameplayManager.instance?.knifeManager;
        if (knife == null || knife.m_IsCutting == chopping || !knife.canCut) return;
        var p = openSpot();
        World.Touch.Press(FingerId, p);
        World.Touch.Release(FingerId, p);
    }

    private bool dangerNear(Bounds zone)
    {
        m_hazards.Clear();
        World.FindObjectsWithTag(Tags.StrikeBoard, m_hazards);
        World.FindObjectsWithTag(Tags.Spikes, m_hazards);
        foreach (var h in m_hazards)
        {
            var c = h.GetComponent<BoxCollider>();
            if (c == null) continue;
            var b = c.WorldBounds;
            if (b.Min.X < zone.Max.X + leadDistance && b.Max.X > zone.Min.X - trailDistance) return true;
        }
        return false;
    }

    private void hold()
    {
        if (m_holding) return;
        m_holding = true;
        World.Touch.Press(FingerId, openSpot());
    }

    private void release()
    {
        if (!m_holding) return;
        m_holding = false;
        World.Touch.Release(FingerId, openSpot());
    }

    // The middle of the view, below the goal widgets and away from the gauge.
    private Vector3 openSpot() => new Vector3(World.Ui.ScreenWidth * 0.5f, World.Ui.ScreenHeight * 0.55f, 0) + OpenSpot;

    private bool tapIfShown(string name)
    {
        var o = name == "PlayButton" ? find(ref m_play, name) : find(ref m_continue, name);
        if (o == null || !o.ActiveInHierarchy) return false;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        var c = rt.ScreenRect.Center;
        var p = new Vector3(c.X, c.Y, 0);
        release();
        World.Touch.Press(FingerId, p);
        World.Touch.Release(FingerId, p);
        return true;
    }

    protected override void RemapReferences(CloneContext context) => m_hazards = new List<SceneObject>();
}
