/*
 * Drives the play display by polling the game controller every frame. Start records where the
 * stars and banner rest and hides the banner, finish cue and hint; Update then waits for a game to
 * start, and begin runs once to build the per-goal arrays from the goal widgets. From there each
 * Update compares the controller's values with what is already shown, and a change starts a timer
 * from which the animating methods work out position, size and colour. Order within a frame
 * matters: counts are read before they are pulsed, and the banner moves on before the finish cue,
 * which waits for it to go.
 */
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
/// What play shows beside the goal bars, read from the game controller each frame: the level number, the
/// stars still to win (one drops away at each strike board), each goal's numbers, a banner when the goal is
/// met and then the finish carpet's approach, and on the first level a hint to hold until a slice is cut.
/// </summary>
public sealed class PlayHud : Component, IUpdatable
{
    /// <summary>Name of the numbers label inside each goal widget.</summary>
    public const string CountName = "Count";
    public const float StarDropSeconds = 0.8f;
    /// <summary>How long a goal's numbers pulse when a slice counts.</summary>
    public const float CountPulseSeconds = 0.22f;
    /// <summary>
    /// The banner's whole life, entry and exit included: 0.25 s in, 1.85 s at rest, 0.3 s out.
    /// </summary>
    public const float BannerSeconds = 2.4f;

    public Label? levelText;
    /// <summary>The three stars still to win, left to right.</summary>
    public Image[] stars = Array.Empty<Image>();
    /// <summary>
    /// The banner, the finish parts and the hint may be left null and are then skipped; without a
    /// banner the finish cue shows as soon as the goal is met.
    /// </summary>
    public SceneObject? banner;
    public SceneObject? finishCue;
    public Image? finishFill;
    public Label? finishText;
    public SceneObject? holdHint;
    public Image? holdHintIcon;
    /// <summary>
    /// Becomes the resting colour of a goal's numbers once it is reached, so later pulses fade from
    /// white back to this.
    /// </summary>
    public Color goalDoneColor = Color.Hex("#ffd54f");

    private bool m_started;
    private int m_level;
    private int m_starsShown;
    /// <summary>
    /// Seconds each star has been falling; negative means it is not falling.
    /// </summary>
    private float[] m_dropTime = Array.Empty<float>();
    private Vector2[] m_starRest = Array.Empty<Vector2>();
    private Vector2[] m_starSize = Array.Empty<Vector2>();
    private Label?[] m_counts = Array.Empty<Label?>();
    /// <summary>
    /// The count last written for each goal, or -1 before the first write.
    /// </summary>
    private int[] m_countShown = Array.Empty<int>();
    private float[] m_countPulse = Array.Empty<float>();
    private float[] m_countFont = Array.Empty<float>();
    private Color[] m_countColor = Array.Empty<Color>();
    private RectTransform?[] m_goalIcons = Array.Empty<RectTransform?>();
    private Vector2[] m_goalIconSize = Array.Empty<Vector2>();
    private bool m_goalShown;
    private bool m_hintDone;
    private float m_bannerTime;
    private Vector2 m_bannerRest;
    private Transform? m_carpet;
    /// <summary>
    /// The carpet's X when showFinish first picked it up, which is where the finish bar reads 0.
    /// </summary>
    private float m_carpetFrom;
    /// <summary>
    /// Running time behind both the hint's and the finish text's pulse.
    /// </summary>
    private float m_pulse;

    /// <summary>Stars the HUD shows as still to win.</summary>
    public int starsShown => m_starsShown;
    public bool isBannerShown => banner != null && banner.ActiveSelf;
    public bool isFinishCueShown => finishCue != null && finishCue.ActiveSelf;
    public bool isHintShown => holdHint != null && holdHint.ActiveSelf;

    /// <summary>
    /// Has to run before begin and the animations, which place stars and banner relative to the
    /// rest values taken here. Each star needs a RectTransform.
    /// </summary>
    public override void Start()
    {
        m_dropTime = new float[stars.Length];
        m_starRest = new Vector2[stars.Length];
        m_starSize = new Vector2[stars.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            var rt = stars[i].SceneObject.GetComponent<RectTransform>()!;
            m_starRest[i] = rt.Offset;
            m_starSize[i] = rt.Size;
            m_dropTime[i] = -1f;
        }
        var bannerRect = banner?.GetComponent<RectTransform>();
        if (bannerRect != null) m_bannerRest = bannerRect.Offset;
        banner?.SetActive(false);
        finishCue?.SetActive(false);
        holdHint?.SetActive(false);
    }

    public void Update()
    {
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive || !gm.isGameStarted) return;
        if (!m_started) begin(gm);
        float dt = Clock.DeltaTime;

        int left = gm.starsLeft;
        // Drops the rightmost star still standing: going from 3 to 2 starts the timer of index 2.
        // Losing several at once starts them all in this frame, and the check against 0 keeps the
        // index valid if the controller's count goes negative.
        while (m_starsShown > left && m_starsShown > 0)
        {
            m_starsShown--;
            if (m_starsShown < m_dropTime.Length) m_dropTime[m_starsShown] = 0f;
        }
        animateDrops(dt);
        showCounts(gm);
        pulseCounts(dt);

        // m_goalShown latches, so the banner and its sound come once per game, and not if the game
        // is already over.
        if (gm.isTargetAchieved && !m_goalShown && !gm.isGameOver)
        {
            m_goalShown = true;
            m_bannerTime = 0f;
            banner?.SetActive(true);
            SoundEffects.instance?.play(Sfx.Goal);
        }
        if (isBannerShown) animateBanner(dt);
        showFinish(gm, dt);

        if (!m_hintDone)
        {
            // Only level index 0 gets the hint. Once this turns true the block is not entered
            // again, so the slice counts are no longer scanned each frame.
            m_hintDone = m_level != 0 || gm.isGameOver || anySliceCut(gm);
            // Active state equal to "done" means the two disagree (shown though done, or hidden
            // though needed), so SetActive is called just on a change.
            if (holdHint != null && holdHint.ActiveSelf == m_hintDone) holdHint.SetActive(!m_hintDone);
            if (!m_hintDone) pulseHint(dt);
        }
    }

    private void begin(GameplayManager gm)
    {
        m_started = true;
        // The index counts from 0, so index 0 reads "Level 1"; a missing index also counts as 0.
        m_level = gm.levelIndex?.Value ?? 0;
        if (levelText != null) levelText.Text = "Level " + (m_level + 1).ToString(CultureInfo.CurrentCulture);
        m_starsShown = stars.Length;
        for (int i = 0; i < stars.Length; i++) placeStar(i, m_starRest[i], m_starSize[i], 1f);

        // The goal widgets are laid out when the game starts.
        var parent = gm.targetParent;
        int n = parent?.ChildCount ?? 0;
        m_counts = new Label?[n];
        m_countShown = new int[n];
        m_countPulse = new float[n];
        m_countFont = new float[n];
        m_countColor = new Color[n];
        m_goalIcons = new RectTransform?[n];
        m_goalIconSize = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // No count shown yet: this forces the first text to be written, and showCounts does
            // not pulse for it.
            m_countShown[i] = -1;
            var widget = parent!.GetChild(i);
            for (int c = 0; c < widget.ChildCount; c++)
                if (widget.GetChild(c).Name == CountName) m_counts[i] = widget.GetChild(c).SceneObject.GetComponent<Label>();
            if (m_counts[i] is { } l) { m_countFont[i] = l.FontSize; m_countColor[i] = l.Color; }
            // The icon is taken by position, as the widget's first child, while the numbers label
            // is found by name. Reordering a widget's children would make the wrong part bob.
            if (widget.ChildCount > 0 && widget.GetChild(0).SceneObject.GetComponent<RectTransform>() is { } icon)
            {
                m_goalIcons[i] = icon;
                m_goalIconSize[i] = icon.Size;
            }
        }
    }

    /// <summary>
    /// Kept once, since anySliceCut walks it each frame while the hint is up.
    /// </summary>
    private static readonly ImmutableArray<Vegetable> Kinds = [.. Enum.GetValues<Vegetable>()];

    private static bool anySliceCut(GameplayManager gm)
    {
        foreach (var kind in Kinds)
            if (gm.slicesCount.TryGetValue(kind, out var n) && n > 0) return true;
        return false;
    }

    /// <summary>
    /// Pairs widget i with target i, so the widgets must stand in the order of the level's targets.
    /// A kind missing from either dictionary counts as 0.
    /// </summary>
    private void showCounts(GameplayManager gm)
    {
        var targets = gm.currentLevel?.specificVegetables;
        if (targets == null) return;
        for (int i = 0; i < m_counts.Length && i < targets.Count; i++)
        {
            var label = m_counts[i];
            if (label == null) continue;
            var kind = targets[i].vegetable;
            gm.targetTotals.TryGetValue(kind, out var want);
            gm.slicesCount.TryGetValue(kind, out var have);
            // Slices past the goal still count, but the bar reads as done.
            int shown = Math.Min(have, want);
            if (shown == m_countShown[i]) continue;
            // With 60 wanted, going from 59 to 60 pulses; a 61st slice still gives 60, so the loop
            // has already moved on.
            if (m_countShown[i] >= 0 && shown > m_countShown[i]) m_countPulse[i] = CountPulseSeconds;
            m_countShown[i] = shown;
            label.Text = goalText(shown, want);
            if (shown >= want) m_countColor[i] = goalDoneColor;
        }
    }

    // A counted slice punches the numbers up and whitens them for a moment; the goal's icon bobs with them.
    private void pulseCounts(float dt)
    {
        for (int i = 0; i < m_counts.Length; i++)
        {
            var label = m_counts[i];
            if (label == null) continue;
            m_countPulse[i] = MathF.Max(0f, m_countPulse[i] - dt);
            // Runs from 1 at a fresh slice down to 0. With 0.11 s left it is 0.5: the numbers are
            // 7.5% larger, the icon 7% larger and the colour halfway to white.
            float p = m_countPulse[i] / CountPulseSeconds;
            // Calm effects: the numbers whiten for a moment but keep their size.
            float grow = World.Display.CalmEffects ? 0f : p;
            float size = m_countFont[i] * (1f + 0.3f * grow * grow);
            if (label.FontSize != size) label.FontSize = size;
            var color = Color.Lerp(m_countColor[i], Color.White, p);
            if (label.Color != color) label.Color = color;
            if (m_goalIcons[i] is { } icon) icon.Size = m_goalIconSize[i] * (1f + 0.14f * grow);
        }
    }

    /// <summary>A goal's numbers as the bar shows them: "37 / 60".</summary>
    public static string goalText(int have, int want) =>
        have.ToString(CultureInfo.CurrentCulture) + " / " + want.ToString(CultureInfo.CurrentCulture);

    // A lost star leaps a little, then tumbles down and fades.
    private void animateDrops(float dt)
    {
        for (int i = 0; i < m_dropTime.Length; i++)
        {
            float t = m_dropTime[i];
            if (t < 0f) continue;
            t += dt;
            m_dropTime[i] = t;
            if (t >= StarDropSeconds)
            {
                m_dropTime[i] = -1f;
                stars[i].SceneObject.SetActive(false);
                continue;
            }
            float p = t / StarDropSeconds;
            // Offsets grow downward and are taken from the rest position, so nothing accumulates.
            // The star rises for about 0.04 s, then falls: at 0.4 s it is 30 to the right and 67.2
            // down.
            var offset = m_starRest[i] + new Vector2(60f * p, -40f * t + 520f * t * t);
            // Both branches meet at 1.3 when t is 0.12 (p is 0.15), so the size does not jump; it
            // then shrinks to about 0.54 by the end.
            float grow = t < 0.12f ? 1f + 2.5f * t : MathF.Max(0.4f, 1.3f - 0.9f * (p - 0.15f));
            placeStar(i, offset, m_starSize[i] * grow, 1f - p * p);
        }
    }

    /// <summary>
    /// Sets absolute values and switches the star back on. The colour is replaced by white at the
    /// given alpha, so a tint set on the image is lost.
    /// </summary>
    private void placeStar(int i, Vector2 offset, Vector2 size, float alpha)
    {
        var img = stars[i];
        img.SceneObject.SetActive(true);
        var rt = img.SceneObject.GetComponent<RectTransform>()!;
        rt.Offset = offset;
        rt.Size = size;
        img.Color = Color.White.WithAlpha(alpha);
    }

    // The banner drops in from above, holds, and rises away.
    private void animateBanner(float dt)
    {
        m_bannerTime += dt;
        var rt = banner!.GetComponent<RectTransform>();
        // Hiding it here lets showFinish, called later in the same Update, bring up the finish cue
        // without an empty frame.
        if (m_bannerTime >= BannerSeconds)
        {
            banner.SetActive(false);
            return;
        }
        float lift;
        // Both ends are squared: entry eases from -60 to 0 (-15 at 0.125 s), and exit speeds up
        // from 0 to -50.
        if (m_bannerTime < 0.25f) { float p = 1f - m_bannerTime / 0.25f; lift = -60f * p * p; }
        else if (m_bannerTime > BannerSeconds - 0.3f) { float p = (m_bannerTime - (BannerSeconds - 0.3f)) / 0.3f; lift = -50f * p * p; }
        else lift = 0f;
        if (rt != null) rt.Offset = m_bannerRest + new Vector2(0, lift);
    }

    // Once the banner has said it, a line and a bar follow the carpet in until the game ends.
    private void showFinish(GameplayManager gm, float dt)
    {
        bool show = m_goalShown && !isBannerShown && !gm.isGameOver;
        if (finishCue != null && finishCue.ActiveSelf != show) finishCue.SetActive(show);
        if (!show) return;
        if (m_carpet == null && gm.isCarpetCreated && gm.conveyorObjects.Count > 0)
        {
            // Nothing is sent after the carpet, so it is the newest thing on the belt.
            m_carpet = gm.conveyorObjects[^1];
            // Measured when the cue first sees the carpet, not when it was created, so the bar
            // starts empty even if the carpet moved while the banner was up.
            m_carpetFrom = m_carpet.Position.X;
        }
        float progress = 0f;
        if (m_carpet != null && m_carpet.SceneObject.IsAlive)
        {
            float to = gm.knifeSpawnPoint?.Position.X ?? 0f;
            float span = m_carpetFrom - to;
            // The carpet travels toward lower X: from 10 to a knife at 2, standing at 6 gives (10
            // - 6) / 8 = 0.5. A span of almost nothing, or a negative one, reads as arrived and
            // avoids dividing by zero.
            progress = span > 1e-4f ? Math.Clamp((m_carpetFrom - m_carpet.Position.X) / span, 0f, 1f) : 1f;
        }
        if (finishFill != null) finishFill.FillAmount = progress;
        m_pulse += dt;
        // Alpha swings between 0.5 and 1, one cycle in about 1.26 s.
        if (finishText != null) finishText.Color = finishText.Color.WithAlpha(pulsed(5f));
    }

    private void pulseHint(float dt)
    {
        m_pulse += dt;
        if (holdHintIcon != null) holdHintIcon.Color = Color.White.WithAlpha(pulsed(4f));
    }

    // A soft pulse; steady with calm effects.
    private float pulsed(float rate) => World.Display.CalmEffects ? 1f : 0.75f + 0.25f * MathF.Sin(m_pulse * rate);

    /// <summary>
    /// Points a clone at its own scene parts. ConvertAll builds a new star array instead of writing
    /// into the source's, and the working arrays are emptied because Start and begin fill them
    /// again.
    /// </summary>
    protected override void RemapReferences(CloneContext context)
    {
        levelText = context.Map(levelText);
        stars = Array.ConvertAll(stars, s => context.Map(s)!);
        banner = context.Map(banner);
        finishCue = context.Map(finishCue);
        finishFill = context.Map(finishFill);
        holdHint = context.Map(holdHint);
        holdHintIcon = context.Map(holdHintIcon);
        finishText = context.Map(finishText);
        m_dropTime = Array.Empty<float>();
        m_starRest = Array.Empty<Vector2>();
        m_starSize = Array.Empty<Vector2>();
        m_counts = Array.Empty<Label?>();
        m_countShown = Array.Empty<int>();
        m_countPulse = Array.Empty<float>();
        m_countFont = Array.Empty<float>();
        m_countColor = Array.Empty<Color>();
        m_goalIcons = Array.Empty<RectTransform?>();
        m_goalIconSize = Array.Empty<Vector2>();
        m_carpet = null;
    }
}
