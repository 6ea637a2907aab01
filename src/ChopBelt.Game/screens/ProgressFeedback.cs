using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// Keeps a long level lively without touching its rules. At a quarter, half and three quarters of the goal, and
/// with ten to go, a chime rings, the goal bars glow once and a word says how far it is. Slices cut since the last
/// strike board make a streak: its count shows from <see cref="StreakShownFrom"/> on, and at each of its marks a
/// call rings, a step higher each time, with a word that climbs too. The scene's light warms from the level's start
/// toward the goal. Calm effects keep the glow out and the words still; the words and the warming stay, since they
/// are no flash. It reads only what the game counts.
/// </summary>
public sealed class ProgressFeedback : Component, IUpdatable
{
    /// <summary>The shares of the goal that ring, then the last ten.</summary>
    public static readonly ImmutableArray<float> Quarters = [0.25f, 0.5f, 0.75f];
    public const int LastFew = 10;
    /// <summary>The goal must want more than this for "10 to go" to come after three quarters.</summary>
    public const int LastFewFrom = 40;
    public static readonly ImmutableArray<string> MilestoneTexts = ["A quarter done!", "Halfway!", "Three quarters!", "10 to go!"];
    /// <summary>The streak's marks; past the last, one each <see cref="StreakStepAfter"/> more.</summary>
    public static readonly ImmutableArray<int> StreakMarks = [25, 50, 100, 150, 200];
    public const int StreakStepAfter = 100;
    public static readonly ImmutableArray<string> StreakWords = ["Nice!", "Great!", "Super!", "Amazing!", "Unstoppable!", "Legendary!"];
    public const int StreakShownFrom = 10;
    public const float CalloutSeconds = 1.6f, GlowSeconds = 0.6f, GlowAlpha = 0.5f;
    /// <summary>How warm the light is at the goal: its colour then, and a little more of it.</summary>
    public static readonly Color WarmLight = new(1f, 0.84f, 0.62f);
    public const float WarmIntensity = 1.1f;

    public Label? milestoneText;
    public RectTransform? milestoneCallout;
    public Label? streakText;
    public RectTransform? streakCallout;
    public Label? streakCount;
    public SceneObject? streakBadge;
    /// <summary>Name of the glow inside each goal widget.</summary>
    public const string GlowName = "Glow";
    /// <summary>Hidden while this shows: the goal banner takes the same eye.</summary>
    public SceneObject? banner;
    public DirectionalLight? sun;

    private static readonly ImmutableArray<Vegetable> Kinds = [.. Enum.GetValues<Vegetable>()];

    private bool m_started;
    private int m_nextMilestone;
    private int m_streakFrom;
    private int m_streakShown = -1;
    private int m_nextMark;
    private float m_milestoneTime = -1f, m_streakTime = -1f, m_glowTime = -1f;
    private Image?[] m_glows = Array.Empty<Image?>();
    private Color m_restLight;
    private float m_restIntensity;
    private bool m_haveRestLight;
    private bool m_goalSeen;
    private Action? m_onBoard;

    /// <summary>The milestones passed so far: 0 to 4.</summary>
    public int milestonesPassed => m_nextMilestone;
    /// <summary>Slices cut since the last strike board (or the start).</summary>
    public int streak { get; private set; }
    /// <summary>The streak's marks reached since the last board.</summary>
    public int streakMarksReached => m_nextMark;
    public bool isMilestoneShown => milestoneCallout != null && milestoneCallout.SceneObject.ActiveSelf;
    public bool isStreakCalloutShown => streakCallout != null && streakCallout.SceneObject.ActiveSelf;
    /// <summary>How strongly the goal bars glow now, 0 to 1.</summary>
    public float glow { get; private set; }

    /// <summary>The number of slices at which milestone <paramref name="i"/> (0 to 3) rings, for a goal of <paramref name="want"/>; -1 if it does not.</summary>
    public static int milestoneAt(int i, int want)
    {
        if (want <= 0) return -1;
        if (i < Quarters.Length) return (int)MathF.Ceiling(want * Quarters[i]);
        return i == Quarters.Length && want > LastFewFrom ? want - LastFew : -1;
    }

    /// <summary>The streak's mark number <paramref name="rung"/>, from 0.</summary>
    public static int streakMark(int rung) =>
        rung < StreakMarks.Length ? StreakMarks[rung] : StreakMarks[^1] + StreakStepAfter * (rung - StreakMarks.Length + 1);

    /// <summary>What a streak's call says at <paramref name="rung"/> with <paramref name="count"/> slices: "Great! 50 in a row".</summary>
    public static string streakCall(int rung, int count) =>
        StreakWords[Math.Min(rung, StreakWords.Length - 1)] + " " + count.ToString(CultureInfo.CurrentCulture) + " in a row";

    public static string streakLabel(int count) => "Streak " + count.ToString(CultureInfo.CurrentCulture);

    public override void Start()
    {
        milestoneCallout?.SceneObject.SetActive(false);
        streakCallout?.SceneObject.SetActive(false);
        streakBadge?.SetActive(false);
        m_onBoard ??= onBoard;
        UnifiedEvents.onStrikeWithBoard.AddListener(m_onBoard, SceneObject);
    }

    public override void OnDestroy()
    {
        if (m_onBoard != null) UnifiedEvents.onStrikeWithBoard.RemoveListener(m_onBoard);
    }

    private void onBoard()
    {
        var gm = GameplayManager.instance;
        if (gm == null || !m_started) return;
        m_streakFrom = totalSlices(gm);
        m_nextMark = 0;
        streak = 0;
    }

    public void Update()
    {
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive || !gm.isGameStarted) return;
        if (!m_started) begin(gm);
        float dt = Clock.DeltaTime;
        if (!gm.isGameOver && !gm.isTargetAchieved)
        {
            checkMilestones(gm);
            checkStreak(gm);
        }
        else
        {
            // Once the goal is met the banner and the finish have the eye.
            hide(milestoneCallout, ref m_milestoneTime);
            hide(streakCallout, ref m_streakTime);
            streakBadge?.SetActive(false);
        }
        animateCallout(milestoneCallout, ref m_milestoneTime, dt);
        animateCallout(streakCallout, ref m_streakTime, dt);
        if (banner != null && banner.ActiveSelf) hide(milestoneCallout, ref m_milestoneTime);
        animateGlow(dt);
        warm(gm);
    }

    private void begin(GameplayManager gm)
    {
        m_started = true;
        m_streakFrom = totalSlices(gm);
        // Milestones already behind (slices counted behind the menu) are not rung.
        var (have, want) = PlayProgress.counts(gm);
        while (m_nextMilestone <= Quarters.Length && milestoneAt(m_nextMilestone, want) is int at && at >= 0 && have >= at) m_nextMilestone++;
        var parent = gm.targetParent;
        int n = parent?.ChildCount ?? 0;
        m_glows = new Image?[n];
        for (int i = 0; i < n; i++)
        {
            var widget = parent!.GetChild(i);
            for (int c = 0; c < widget.ChildCount; c++)
                if (widget.GetChild(c).Name == GlowName) m_glows[i] = widget.GetChild(c).SceneObject.GetComponent<Image>();
            if (m_glows[i] is { } g) g.SceneObject.SetActive(false);
        }
    }

    private static int totalSlices(GameplayManager gm)
    {
        int n = 0;
        foreach (var kind in Kinds)
            if (gm.slicesCount.TryGetValue(kind, out var c)) n += c;
        return n;
    }

    private void checkMilestones(GameplayManager gm)
    {
        var (have, want) = PlayProgress.counts(gm);
        int passed = -1;
        while (m_nextMilestone <= Quarters.Length)
        {
            int at = milestoneAt(m_nextMilestone, want);
            if (at < 0) { m_nextMilestone = Quarters.Length + 1; break; }
            if (have < at || have >= want) break;
            passed = m_nextMilestone++;
        }
        if (have >= want) m_nextMilestone = Quarters.Length + 1;
        if (passed < 0) return;
        // Several at once (a big jump) ring as the furthest one.
        SoundEffects.instance?.play(Sfx.Milestone, ChopBelt.Game.art.FeedbackSounds.milestonePitch(passed));
        if (milestoneText != null) milestoneText.Text = MilestoneTexts[passed];
        show(milestoneCallout, ref m_milestoneTime);
        // A glow under way is not started again: never more than one in GlowSeconds, well under three a second.
        if (!World.Display.CalmEffects && m_glowTime < 0f) m_glowTime = 0f;
    }

    private void checkStreak(GameplayManager gm)
    {
        int count = totalSlices(gm) - m_streakFrom;
        streak = count;
        bool shown = count >= StreakShownFrom;
        if (streakBadge != null && streakBadge.ActiveSelf != shown) streakBadge.SetActive(shown);
        if (shown && count != m_streakShown && streakCount != null)
        {
            m_streakShown = count;
            streakCount.Text = streakLabel(count);
        }
        int reached = -1;
        while (count >= streakMark(m_nextMark)) reached = m_nextMark++;
        bool goalNow = gm.isTargetAchieved && !m_goalSeen;
        m_goalSeen = gm.isTargetAchieved;
        // The goal's own chime and banner take the moment the goal is met.
        if (reached < 0 || goalNow) return;
        SoundEffects.instance?.play(Sfx.Streak, ChopBelt.Game.art.FeedbackSounds.streakPitch(reached));
        if (streakText != null) streakText.Text = streakCall(reached, streakMark(reached));
        show(streakCallout, ref m_streakTime);
    }

    private static void show(RectTransform? callout, ref float time)
    {
        time = 0f;
        callout?.SceneObject.SetActive(true);
    }

    private static void hide(RectTransform? callout, ref float time)
    {
        time = -1f;
        if (callout != null && callout.SceneObject.ActiveSelf) callout.SceneObject.SetActive(false);
    }

    // In with a little pop, a moment to read, and out as it fades; with calm effects it stands still and fades.
    private void animateCallout(RectTransform? callout, ref float time, float dt)
    {
        if (callout == null || time < 0f) return;
        // The size of the spot the layout gives it, for the window's shape.
        var size = callout.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.Size ?? callout.Size;
        time += dt;
        if (time >= CalloutSeconds)
        {
            hide(callout, ref time);
            return;
        }
        float p = Math.Clamp(time / 0.2f, 0f, 1f);
        float pop = World.Display.CalmEffects ? 1f : (0.9f + 0.1f * MathF.Min(1f, p * 2f)) * (1f + 0.1f * MathF.Sin(p * MathF.PI) * (1f - p * 0.5f));
        callout.Size = size * pop;
        float fade = time > CalloutSeconds - 0.4f ? (CalloutSeconds - time) / 0.4f : 1f;
        var group = callout.SceneObject.GetComponent<Image>();
        if (group != null) group.Color = group.Color.WithAlpha(0.9f * fade);
        foreach (var child in callout.SceneObject.Transform.Children)
            if (child.SceneObject.GetComponent<Label>() is { } l) l.Color = l.Color.WithAlpha(fade);
    }

    // One soft rise and fall over the bars: a glow, not a blink.
    private void animateGlow(float dt)
    {
        float g = 0f;
        if (m_glowTime >= 0f)
        {
            m_glowTime += dt;
            if (m_glowTime >= GlowSeconds || World.Display.CalmEffects) m_glowTime = -1f;
            else g = MathF.Sin(MathF.PI * m_glowTime / GlowSeconds);
        }
        glow = g;
        foreach (var glowImage in m_glows)
        {
            if (glowImage == null) continue;
            bool on = g > 0f;
            if (glowImage.SceneObject.ActiveSelf != on) glowImage.SceneObject.SetActive(on);
            if (on) glowImage.Color = glowImage.Color.WithAlpha(GlowAlpha * g);
        }
    }

    // The light of the scene warms as the goal comes nearer, and stays warm once it is met.
    private void warm(GameplayManager gm)
    {
        if (sun == null || !sun.IsAlive) return;
        if (!m_haveRestLight)
        {
            m_haveRestLight = true;
            m_restLight = sun.Color;
            m_restIntensity = sun.Intensity;
        }
        float p = PlayProgress.fraction(gm);
        var color = Color.Lerp(m_restLight, WarmLight, p);
        if (sun.Color != color) sun.Color = color;
        float intensity = m_restIntensity + (WarmIntensity - m_restIntensity) * p;
        if (sun.Intensity != intensity) sun.Intensity = intensity;
    }

    protected override void RemapReferences(CloneContext context)
    {
        milestoneText = context.Map(milestoneText);
        milestoneCallout = context.Map(milestoneCallout);
        streakText = context.Map(streakText);
        streakCallout = context.Map(streakCallout);
        streakCount = context.Map(streakCount);
        streakBadge = context.Map(streakBadge);
        banner = context.Map(banner);
        sun = context.Map(sun);
        m_glows = Array.Empty<Image?>();
        m_onBoard = null;
    }
}
