/*
 * Holds the chop in two flags: m_IsCutting says the knife is chopping, m_CanCut is off while it is
 * halted. GameplayManager starts and stops it from touches and calls setWaves after handing over a
 * new model. Contacts come in through cutSlice, or through startCutting for an object already in
 * the cut zone, and lead to a cut, a halt or a lost game. Each halt ends through the cuttingDelay
 * sequence, which gives the knife back.
 */
using System.Collections;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Sequences;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// Drives the knife: finger-down and finger-up switch the chop on and off, the chop speeds up while held,
/// and contacts in the cut zone are slices to cut, strike boards that halt the knife, or spikes that lose the game.
/// Sits on the game controller's object; the knife model is a clone handed over by <see cref="GameplayManager.setKnife"/>.
/// </summary>
public sealed class KnifeManager : Component, IUpdatable
{
    /// <summary>
    /// These names must match the parameters of the knife's animator: a bool, a float and three
    /// triggers.
    /// </summary>
    public const string IS_CUTTING = "isCutting";
    public const string CUTTING_SPEED = "cuttingSpeed";
    public const string BOARD_STRIKE = "boardStrike";
    public const string WIN = "win";
    public const string FAIL = "fail";

    public Animator? animator;
    public Transform? objectTransform;
    public float strikeHaltDelay = 1.0f;
    /// <summary>
    /// Added per second of chopping: from 1.0 to the maximum of 2.0 takes about ten seconds, and
    /// stopCutting puts it back to 1.0.
    /// </summary>
    public float animationSpeedDelta = 0.1f;
    public float animationSpeedMax = 2.0f;
    public bool m_IsCutting;

    private bool m_CanCut = true;
    private List<SceneObject> m_waves = new();

    public bool canCut => m_CanCut;
    public IReadOnlyList<SceneObject> waves => m_waves;

    public void startCutting()
    {
        if (!m_CanCut) return;
        if (animator != null) animator.SetBool(IS_CUTTING, true);
        // Set before the contact is handled: cuttingBoard clears it again through stopCutting, and
        // setting it afterwards would leave the knife marked as chopping during the halt.
        m_IsCutting = true;
        var t = GameplayManager.instance?.cutterCollider?.triggeredObject;
        if (t != null)
        {
            // Handles an object that was in the zone before the press. Only boards and spikes
            // matter here; a slice is left to cutSlice.
            cuttingBoard(t);
            if (t.CompareTag(Tags.Spikes)) GameplayManager.instance!.gameOver(GameOverStatus.Fail);
        }
    }

    public void stopCutting()
    {
        // During a halt the animator was already reset when the halt began, so only the flag is
        // cleared.
        if (m_CanCut && animator != null)
        {
            animator.SetBool(IS_CUTTING, false);
            animator.SetFloat(CUTTING_SPEED, 1.0f);
        }
        m_IsCutting = false;
    }

    public void Update()
    {
        if (animator == null || !animator.IsAlive || !animator.GetBool(IS_CUTTING)) return;
        float s = animator.GetFloat(CUTTING_SPEED);
        if (s < animationSpeedMax) animator.SetFloat(CUTTING_SPEED, s + animationSpeedDelta * Clock.DeltaTime);
    }

    public void cutSlice(Transform slice)
    {
        // Objects pass under a resting knife untouched, spikes and boards included.
        if (!m_IsCutting) return;
        var o = slice.SceneObject;
        if (o.CompareTag(Tags.Slice))
        {
            // The slice sits two levels below the object that carries its VegetableManager.
            var item = slice.Parent?.Parent?.SceneObject.GetComponent<VegetableManager>();
            if (item != null)
            {
                item.cutSlice(slice);
                GameplayManager.instance?.cutSlice(item.vegetable);
            }
        }
        cuttingBoard(o);
        if (o.CompareTag(Tags.Spikes)) GameplayManager.instance?.gameOver(GameOverStatus.Fail);
    }

    public void cuttingBoard(SceneObject strikedObject)
    {
        if (!strikedObject.CompareTag(Tags.StrikeBoard)) return;
        UnifiedEvents.onStrikeWithBoard.Raise();
        World.Bridge.Vibrate();
        var manager = GameplayManager.instance;
        if (manager != null) manager.cutBoardStrikesCount++;
        // Must come before the delay starts, because the sequence turns m_CanCut off and
        // stopCutting resets the animator only while it is on.
        stopCutting();
        animator?.SetTrigger(BOARD_STRIKE);
        StartSequence(cuttingDelay());
    }

    /// <summary>Halts the knife as a strike board does, without a strike: spikes met in a practice game.</summary>
    public void halt()
    {
        // Overlapping delays would free the knife early: with halts at 0 and 0.6 seconds, the
        // first would end at 1.0 instead of 1.6.
        if (!m_CanCut) return;
        UnifiedEvents.onStrikeWithBoard.Raise();
        World.Bridge.Vibrate();
        stopCutting();
        animator?.SetTrigger(BOARD_STRIKE);
        StartSequence(cuttingDelay());
    }

    private IEnumerator cuttingDelay()
    {
        m_CanCut = false;
        visibleStatusOfWaves(true);
        yield return new WaitSeconds(strikeHaltDelay);
        m_CanCut = true;
        visibleStatusOfWaves(false);
    }

    /// <summary>
    /// The waves are the children of the model's first child. The list is replaced first, so a
    /// model without children doesn't keep the previous knife's waves.
    /// </summary>
    public void setWaves()
    {
        m_waves = new List<SceneObject>();
        if (objectTransform == null || objectTransform.ChildCount == 0) return;
        for (int i = 0; i < Utils.getChild(objectTransform, 0).ChildCount; i++)
            m_waves.Add(Utils.getChild(objectTransform, 0, i).SceneObject);
    }

    public void visibleStatusOfWaves(bool status)
    {
        // A wave can be destroyed with its knife while a delay is still running, so dead ones are
        // skipped.
        foreach (var w in m_waves)
            if (w.IsAlive) w.SetActive(status);
    }

    /// <summary>
    /// Plays only the knife's closing animation; a status other than Won or Fail leaves it as it
    /// is.
    /// </summary>
    public void gameOver(GameOverStatus wonStatus)
    {
        if (animator == null || !animator.IsAlive) return;
        if (wonStatus == GameOverStatus.Won) animator.SetTrigger(WIN);
        else if (wonStatus == GameOverStatus.Fail) animator.SetTrigger(FAIL);
    }

    public void vibrateOnCut() => Vibration.vibrate(Constants.KNIFE_CUTSLICE_VIBRATION);

    protected override void RemapReferences(CloneContext context)
    {
        animator = context.Map(animator);
        objectTransform = context.Map(objectTransform);
        m_waves = context.MapObjects(m_waves);
    }
}
