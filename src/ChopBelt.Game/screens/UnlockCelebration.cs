using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.screens;

/// <summary>
/// On the unlock popup: each time it shows, it celebrates what was just unlocked. The card pops in, the new knife
/// or item stands large in its middle over a turning shine, the popup's own message sits under it as the reward,
/// and sparkles twinkle round it; the popup's chime plays as it shows. The screen that bought it has already
/// marked its cell new, which is what shows once the popup has gone.
/// </summary>
public sealed class UnlockCelebration : Singleton<UnlockCelebration>, IUpdatable
{
    public const float PopSeconds = 0.35f;

    public RectTransform? card;
    public Image? picture;
    public Image? shine;
    public Image[] sparkles = Array.Empty<Image>();

    /// <summary>The picture the next showing celebrates; the screen sets it as it buys.</summary>
    public Sprite? nextPicture;

    /// <summary>How long the screen behind the card takes to dim.</summary>
    public const float DimSeconds = 0.3f;

    private Vector2 m_cardSize, m_pictureSize, m_shineSize;
    private Image? m_backdrop;
    private float m_backdropAlpha;
    private Vector2[] m_sparkleAt = Array.Empty<Vector2>();
    private float m_time;
    private bool m_measured;

    /// <summary>Seconds since the popup last showed.</summary>
    public float shownFor => m_time;

    public override void OnEnable()
    {
        measure();
        m_time = 0f;
        if (picture != null && nextPicture != null)
        {
            picture.Sprite = nextPicture;
            nextPicture = null;
        }
        animate();
    }

    // Once its parts are in place: the popup may be enabled before the scene has handed them over.
    private void measure()
    {
        if (m_measured || card == null) return;
        m_measured = true;
        if (card != null) m_cardSize = card.Size;
        m_backdrop = SceneObject.GetComponent<Image>();
        if (m_backdrop != null) m_backdropAlpha = m_backdrop.Color.A;
        if (picture != null) m_pictureSize = picture.SceneObject.GetComponent<RectTransform>()!.Size;
        if (shine != null) m_shineSize = shine.SceneObject.GetComponent<RectTransform>()!.Size;
        m_sparkleAt = new Vector2[sparkles.Length];
        for (int i = 0; i < sparkles.Length; i++) m_sparkleAt[i] = sparkles[i].SceneObject.GetComponent<RectTransform>()!.Offset;
    }

    public void Update()
    {
        m_time += Clock.DeltaTime;
        animate();
    }

    private void animate()
    {
        measure();
        if (!m_measured) return;
        float t = m_time;
        // Calm effects: the card stands at its size at once, and nothing bobs, breathes or twinkles.
        bool calm = World.Display.CalmEffects;
        // The card springs in past its size and settles.
        float p = calm ? 1f : Math.Clamp(t / PopSeconds, 0f, 1f);
        float pop = calm ? 1f : 1f - MathF.Pow(1f - p, 3f) + 0.12f * MathF.Sin(p * MathF.PI);
        if (card != null) card.Size = m_cardSize * (0.55f + 0.45f * pop);
        // The screen dims by degrees, calm or not: a darkening in one frame is a flash of its own.
        if (m_backdrop != null) m_backdrop.Color = m_backdrop.Color.WithAlpha(m_backdropAlpha * MathF.Min(1f, t / DimSeconds));
        if (picture != null)
        {
            float bob = calm ? 1f : 1f + 0.04f * MathF.Sin(t * 5f);
            picture.SceneObject.GetComponent<RectTransform>()!.Size = m_pictureSize * (0.4f + 0.6f * pop) * bob;
        }
        if (shine != null)
        {
            float breathe = calm ? 1f : 1f + 0.08f * MathF.Sin(t * 3.2f);
            shine.SceneObject.GetComponent<RectTransform>()!.Size = m_shineSize * pop * breathe;
            float glow = calm ? 0.85f : 0.75f + 0.25f * MathF.Sin(t * 6f);
            shine.Color = shine.Color.WithAlpha(MathF.Min(1f, t / 0.25f) * glow);
        }
        for (int i = 0; i < sparkles.Length; i++)
        {
            // Each twinkles in its own rhythm, a little off the last.
            float phase = t * (4f + 0.7f * i) + i * 1.9f;
            float a = calm ? 0.8f : MathF.Max(0f, MathF.Sin(phase));
            sparkles[i].Color = sparkles[i].Color.WithAlpha(a * MathF.Min(1f, t / 0.3f));
            var rt = sparkles[i].SceneObject.GetComponent<RectTransform>()!;
            rt.Offset = m_sparkleAt[i] * (0.6f + 0.4f * pop);
        }
    }

    protected override void RemapReferences(CloneContext context)
    {
        card = context.Map(card);
        picture = context.Map(picture);
        shine = context.Map(shine);
        sparkles = Array.ConvertAll(sparkles, s => context.Map(s)!);
        m_measured = false;
        m_backdrop = null;
    }
}
