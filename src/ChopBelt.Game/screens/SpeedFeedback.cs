using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.art;
using ChopBelt.Game.device;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// Gives the speed gauge a voice. Each step up of its multiplier pulses the ring, punches the number and ticks,
/// a little higher each step; at the top (x5) it whooshes, the ring glows and speed lines sweep across the screen
/// while the belt's own streaks stretch out. The lines keep to the heights where no panel of the interface stands
/// (<see cref="keepClear"/>), so none runs across one. It reads only what the gauge shows, so it changes no coins and
/// no rules. Speed lines and stretched streaks stay out while the display asks for calm effects.
/// </summary>
public sealed class SpeedFeedback : Component, IUpdatable
{
    public const int TopStep = 5;
    public const float PulseSeconds = 0.28f;
    public const float LineFadeSeconds = 0.35f;
    /// <summary>How long the belt's streaks are drawn at the top speed, in seconds of their travel.</summary>
    public const float StreakStretchSeconds = 0.12f;

    public RectTransform? gauge;
    public Label? multiplier;
    public Image? fill;
    /// <summary>A full-canvas layer, anchored top left, holding the speed lines.</summary>
    public RectTransform? lineLayer;
    public Image[] lines = Array.Empty<Image>();
    /// <summary>The interface's panels the lines stay off, those that show; each takes its height of the screen.</summary>
    public RectTransform[] keepClear = Array.Empty<RectTransform>();
    /// <summary>How far, in canvas units, a line stays above or below a panel.</summary>
    public const float ClearMargin = 10f;
    public Color fillColor = Color.Hex("#ff7a00");
    public Color glowColor = Color.Hex("#ffe082");

    private int m_step = 1;
    private float m_pulse;
    private float m_glow;
    private float m_lines;
    private Vector2 m_gaugeSize;
    private float m_fontSize;
    private float[] m_lineSpeed = Array.Empty<float>();
    private List<(float from, float to)> m_blocked = new(), m_free = new();
    private float m_streakSize;
    private Color m_streakColor;
    private bool m_started;

    /// <summary>The multiplier the gauge shows, 1 to 5.</summary>
    public int step => m_step;
    /// <summary>How much the speed lines show, 0 to 1.</summary>
    public float linesShown => m_lines;

    public override void Start()
    {
        if (gauge != null) m_gaugeSize = gauge.Size;
        if (multiplier != null) m_fontSize = multiplier.FontSize;
        m_lineSpeed = new float[lines.Length];
        foreach (var l in lines) l.SceneObject.SetActive(false);
    }

    /// <summary>The multiplier in a label of the gauge's form, "x1" to "x9"; 1 for anything else.</summary>
    public static int stepOf(string text) =>
        text.Length == 2 && text[0] == 'x' && text[1] >= '1' && text[1] <= '9' ? text[1] - '0' : 1;

    public void Update()
    {
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive || !gm.isGameStarted || multiplier == null) return;
        float dt = Clock.DeltaTime;
        int now = stepOf(multiplier.Text);
        if (!m_started)
        {
            m_started = true;
            m_step = now;
        }
        if (now > m_step && !gm.isGameOver) stepUp(now);
        m_step = now;

        m_pulse = MathF.Max(0f, m_pulse - dt);
        bool top = m_step >= TopStep && !gm.isGameOver;
        m_glow += dt;
        float p = m_pulse / PulseSeconds;
        // In big, settling back with a little overshoot.
        bool calm = World.Display.CalmEffects;
        // Calm effects: the step shows in the colour alone; nothing grows or throbs.
        float punch = calm ? 0f : p * p * (1f + 0.6f * MathF.Sin(p * MathF.PI * 2f));
        if (gauge != null) gauge.Size = m_gaugeSize * (1f + 0.2f * punch);
        if (multiplier != null)
        {
            float size = m_fontSize * (1f + 0.45f * punch);
            if (multiplier.FontSize != size) multiplier.FontSize = size;
        }
        if (fill != null)
        {
            float g = !top ? 0f : calm ? 0.5f : 0.5f + 0.5f * MathF.Sin(m_glow * 9f);
            fill.Color = Color.Lerp(fillColor, glowColor, MathF.Max(g * 0.6f, p));
        }
        float target = top && !calm ? 1f : 0f;
        m_lines = target > m_lines ? MathF.Min(target, m_lines + dt / LineFadeSeconds) : MathF.Max(target, m_lines - dt / LineFadeSeconds);
        sweepLines(dt);
        stretchStreaks(gm.speedEffectParticle, top && !calm);
    }

    private void stepUp(int to)
    {
        m_pulse = PulseSeconds;
        var sounds = SoundEffects.instance;
        if (sounds == null) return;
        sounds.play(Sfx.SpeedUp, FeedbackSounds.speedPitch(to));
        if (to >= TopStep) sounds.play(Sfx.SpeedMax);
    }

    // Thin white lines race from the right edge to the left, above and below the belt.
    private void sweepLines(float dt)
    {
        if (lineLayer == null) return;
        // Canvas units of the layer, from the last layout's pixels.
        float scale = lineLayer.Scale > 0 ? lineLayer.Scale : 1f;
        float width = lineLayer.ScreenRect.Width / scale, height = lineLayer.ScreenRect.Height / scale;
        var random = World.EffectsRandom;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var o = line.SceneObject;
            if (m_lines <= 0f)
            {
                if (o.ActiveSelf) o.SetActive(false);
                m_lineSpeed[i] = 0f;
                continue;
            }
            var rt = o.GetComponent<RectTransform>()!;
            if (m_lineSpeed[i] <= 0f || rt.Offset.X + rt.Size.X < 0f)
            {
                // A new line starts somewhere beyond the right edge, at a height no panel stands at.
                float thickness = random.Range(3f, 7f);
                float pick = random.Range(0f, 1f);
                if (!freeHeight(pick, thickness, height, scale, out float y))
                {
                    if (o.ActiveSelf) o.SetActive(false);
                    m_lineSpeed[i] = 0f;
                    continue;
                }
                rt.Size = new Vector2(random.Range(160f, 480f), thickness);
                rt.Offset = new Vector2(width + random.Range(0f, width * 0.6f), y);
                m_lineSpeed[i] = random.Range(1700f, 2600f);
            }
            else rt.Offset -= new Vector2(m_lineSpeed[i] * dt, 0);
            if (!o.ActiveSelf) o.SetActive(true);
            line.Color = Color.White.WithAlpha(0.55f * m_lines);
        }
    }

    /// <summary>
    /// A height for a line <paramref name="thickness"/> thick, <paramref name="pick"/> of the way (0 to 1) through the
    /// heights of the layer's top and bottom tenth left clear of every panel shown; false when none is.
    /// </summary>
    private bool freeHeight(float pick, float thickness, float height, float scale, out float y)
    {
        y = 0f;
        m_blocked.Clear();
        float originY = lineLayer!.ScreenRect.Y;
        foreach (var panel in keepClear)
        {
            if (panel == null || !panel.IsAlive || !panel.SceneObject.ActiveInHierarchy) continue;
            block(panel, originY, scale, thickness);
            // A grid's cells may run past it (goals in two rows).
            var t = panel.SceneObject.Transform;
            for (int c = 0; c < t.ChildCount; c++)
                if (t.GetChild(c).SceneObject is { ActiveInHierarchy: true } child && child.GetComponent<RectTransform>() is { } cell) block(cell, originY, scale, thickness);
        }
        m_blocked.Sort((a, b) => a.from.CompareTo(b.from));
        m_free.Clear();
        float at = height * 0.06f, end = height * 0.94f - thickness;
        foreach (var (from, to) in m_blocked)
        {
            if (from > at) m_free.Add((at, MathF.Min(from, end)));
            at = MathF.Max(at, to);
            if (at >= end) break;
        }
        if (at < end) m_free.Add((at, end));
        float total = 0f;
        foreach (var (from, to) in m_free) total += MathF.Max(0f, to - from);
        if (total <= 0f) return false;
        float left = pick * total;
        foreach (var (from, to) in m_free)
        {
            float span = MathF.Max(0f, to - from);
            if (left <= span) { y = from + left; return true; }
            left -= span;
        }
        y = m_free[^1].to;
        return true;
    }

    private void block(RectTransform panel, float originY, float scale, float thickness)
    {
        var r = panel.ScreenRect;
        m_blocked.Add(((r.Y - originY) / scale - ClearMargin - thickness, (r.Bottom - originY) / scale + ClearMargin));
    }

    // The belt's streaks stretch into lines at the top speed and grow a little; their number never changes.
    private void stretchStreaks(ParticleEffect? streaks, bool on)
    {
        if (streaks == null || !streaks.IsAlive) return;
        if (m_streakSize == 0f)
        {
            m_streakSize = streaks.StartSize;
            m_streakColor = streaks.StartColor;
        }
        streaks.StretchSeconds = on ? StreakStretchSeconds : 0f;
        streaks.StartSize = on ? m_streakSize * 2.2f : m_streakSize;
        streaks.StartColor = on ? m_streakColor.WithAlpha(1f) : m_streakColor;
    }

    protected override void RemapReferences(CloneContext context)
    {
        gauge = context.Map(gauge);
        multiplier = context.Map(multiplier);
        fill = context.Map(fill);
        lineLayer = context.Map(lineLayer);
        lines = Array.ConvertAll(lines, l => context.Map(l)!);
        keepClear = Array.ConvertAll(keepClear, r => context.Map(r)!);
        m_blocked = new();
        m_free = new();
        m_lineSpeed = Array.Empty<float>();
    }
}
