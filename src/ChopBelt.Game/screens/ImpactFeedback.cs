using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// Makes a strike board and a loss felt: the view shakes (as far as the player's screen-shake setting lets it),
/// the screen's edge flashes, and the knife stops dead for a moment before it recoils. While a strike has the
/// knife stunned a cue says what to do: a button still held after the strike does nothing until it is let go and
/// pressed again, so the cue asks for just that, and a ping says when the knife is ready. Flashes and shakes
/// stay out while the display asks for calm effects. Nothing here changes play.
/// </summary>
public sealed class ImpactFeedback : Component, IUpdatable
{
    public const float BoardShakeSeconds = 0.45f, BoardShakePixels = 16f;
    public const float LossShakeSeconds = 0.7f, LossShakePixels = 24f;
    public const float BoardFlashSeconds = 0.3f, LossFlashSeconds = 0.6f;
    public const float BoardStopSeconds = 0.08f, LossStopSeconds = 0.16f;
    public const string HeldText = "Let go, then press again!";
    public const string StunnedText = "Stunned!";

    /// <summary>A full-canvas glow round the screen's edge; its colour and alpha are set here.</summary>
    public Image? flash;
    /// <summary>A burnt wood amber: dark enough to stand out on every pale theme, at its sky and its floor.</summary>
    public Color boardColor = Color.Hex("#b35900");
    public Color lossColor = Color.Hex("#ff1744");
    /// <summary>The stun cue and its text.</summary>
    public SceneObject? stunCue;
    public Label? stunText;
    public RectTransform? stunIcon;

    private float m_flashTime = -1f, m_flashSeconds;
    private Color m_flashColor;
    private float m_stopLeft;
    private Animator? m_stopped;
    private bool m_stunned;
    private bool m_wasHalted;
    private float m_cueTime;
    private Vector2 m_iconSize;
    private Action? m_onBoard;
    private Action<GameOverEventInfo>? m_onGameOver;

    public bool isFlashing => m_flashTime >= 0f;
    public bool isCueShown => stunCue != null && stunCue.ActiveSelf;
    /// <summary>Whether the knife is held still for the moment of impact.</summary>
    public bool isKnifeStopped => m_stopLeft > 0f;

    public override void Start()
    {
        flash?.SceneObject.SetActive(false);
        stunCue?.SetActive(false);
        if (stunIcon != null) m_iconSize = stunIcon.Size;
        m_onBoard ??= onBoard;
        m_onGameOver ??= onGameOver;
        UnifiedEvents.onStrikeWithBoard.AddListener(m_onBoard, SceneObject);
        UnifiedEvents.onGameOver.AddListener(m_onGameOver, SceneObject);
    }

    public override void OnDestroy()
    {
        if (m_onBoard != null) UnifiedEvents.onStrikeWithBoard.RemoveListener(m_onBoard);
        if (m_onGameOver != null) UnifiedEvents.onGameOver.RemoveListener(m_onGameOver);
        release();
    }

    private void onBoard()
    {
        hit(BoardShakeSeconds, BoardShakePixels, BoardFlashSeconds, boardColor, BoardStopSeconds);
        m_stunned = true;
        m_cueTime = 0f;
        // Up with the strike itself; from the next frame it follows the knife and the button.
        stunCue?.SetActive(true);
        if (stunText != null) stunText.Text = World.Touch.Fingers.Count > 0 ? HeldText : StunnedText;
    }

    private void onGameOver(GameOverEventInfo info)
    {
        m_stunned = false;
        stunCue?.SetActive(false);
        if (info.wonStatus == GameOverStatus.Fail) hit(LossShakeSeconds, LossShakePixels, LossFlashSeconds, lossColor, LossStopSeconds);
    }

    private void hit(float shakeSeconds, float shakePixels, float flashSeconds, Color color, float stopSeconds)
    {
        var display = World.Display;
        if (!display.CalmEffects)
        {
            display.Shake(shakeSeconds, shakePixels);
            m_flashTime = 0f;
            m_flashSeconds = flashSeconds;
            m_flashColor = color;
            if (flash != null)
            {
                flash.SceneObject.SetActive(true);
                flash.Color = color;
            }
        }
        // The knife freezes on the impact, then plays its reaction.
        var animator = GameplayManager.instance?.knifeManager?.animator;
        if (animator != null && animator.IsAlive)
        {
            release();
            m_stopped = animator;
            animator.Speed = 0f;
            m_stopLeft = stopSeconds;
        }
    }

    private void release()
    {
        if (m_stopped != null && m_stopped.IsAlive) m_stopped.Speed = 1f;
        m_stopped = null;
        m_stopLeft = 0f;
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        if (m_stopLeft > 0f)
        {
            m_stopLeft -= dt;
            if (m_stopLeft <= 0f) release();
        }
        if (m_flashTime >= 0f)
        {
            m_flashTime += dt;
            float p = m_flashTime / m_flashSeconds;
            if (p >= 1f || World.Display.CalmEffects)
            {
                m_flashTime = -1f;
                flash?.SceneObject.SetActive(false);
            }
            else if (flash != null) flash.Color = m_flashColor.WithAlpha((1f - p) * (1f - p));
        }
        showCue(dt);
    }

    // From the strike until the knife chops again; gone once nothing is held and the knife is ready.
    private void showCue(float dt)
    {
        var gm = GameplayManager.instance;
        var knife = gm?.knifeManager;
        if (!m_stunned || knife == null || gm!.isGameOver)
        {
            if (isCueShown) stunCue!.SetActive(false);
            m_wasHalted = false;
            return;
        }
        bool halted = !knife.canCut;
        bool held = World.Touch.Fingers.Count > 0;
        if (m_wasHalted && !halted) SoundEffects.instance?.play(Sfx.Ready);
        m_wasHalted = halted;
        if (knife.m_IsCutting || (!halted && !held))
        {
            m_stunned = false;
            stunCue?.SetActive(false);
            return;
        }
        if (stunCue != null && !stunCue.ActiveSelf) stunCue.SetActive(true);
        string text = held ? HeldText : StunnedText;
        if (stunText != null && !ReferenceEquals(stunText.Text, text)) stunText.Text = text;
        m_cueTime += dt;
        if (stunIcon != null)
        {
            // The bolt jolts in time with the knife's sparks; calm effects hold it still.
            float k = World.Display.CalmEffects ? 1f : 1f + 0.12f * MathF.Abs(MathF.Sin(m_cueTime * 14f));
            stunIcon.Size = m_iconSize * k;
        }
    }

    protected override void RemapReferences(CloneContext context)
    {
        flash = context.Map(flash);
        stunCue = context.Map(stunCue);
        stunText = context.Map(stunText);
        stunIcon = context.Map(stunIcon);
        m_stopped = null;
        m_onBoard = null;
        m_onGameOver = null;
    }
}
