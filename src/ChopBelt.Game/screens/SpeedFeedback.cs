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
/// while the belt's own streaks stretch out. It reads only what the gauge shows, so it changes no coins and no
/// rules. Speed lines and stretched streaks stay out while the display asks for calm effects.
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
    public Color fillColor = Color.Hex("#ff7a00");
    public Color glowColor = Color.Hex("#ffe082");

    private int m_step = 1;
    private float m_pulse;
    private float m_glow;
    private float m_lines;
    private Vector2 m_gaugeSize;
    private float m_fontSize;
    private float[] m_lineSpeed = Array.Empty<float>();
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
                // A new line starts somewhere beyond the right edge, high or low.
                float y = random.Range(0f, 1f);
                y = y < 0.5f ? height * (0.08f + 0.5f * y) : height * (0.62f + 0.6f * (y - 0.5f));
                rt.Size = new Vector2(random.Range(160f, 480f), random.Range(3f, 7f));
                rt.Offset = new Vector2(width + random.Range(0f, width * 0.6f), y);
                m_lineSpeed[i] = random.Range(1700f, 2600f);
            }
            else rt.Offset -= new Vector2(m_lineSpeed[i] * dt, 0);
            if (!o.ActiveSelf) o.SetActive(true);
            line.Color = Color.White.WithAlpha(0.55f * m_lines);
        }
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
        m_lineSpeed = Array.Empty<float>();
    }
}
