using System.Globalization;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// The assists a player may turn on, each changing play only while it is on: auto-stop holds the knife up while a
/// strike board or spikes pass under it and lets a chop still wanted go on after; an input cool-down takes a second
/// press that soon after one for a tremor (ignored with toggle chop; holding, a lift that short is no lift); practice
/// plays a game with nothing at stake, where spikes halt the knife as a board does and a win pays nothing, moves no
/// level on and counts for no task.
/// </summary>
public sealed partial class GameplayManager
{
    /// <summary>How far ahead of the knife auto-stop holds it up, in steps of the belt's motion, and at least.</summary>
    public const int AutoStopLeadSteps = 8;
    public const float AutoStopLeastLead = 0.03f;
    /// <summary>How far past the knife a hazard must have gone before the chop goes on.</summary>
    public const float AutoStopClear = 0.03f;

    private bool m_practice;
    // Auto-stop: the player's chop is on, whether or not the knife may run now.
    private bool m_chopWanted;
    private bool m_heldBack;
    // The cool-down: when the last press was taken, and when a lift counts as one.
    private double m_lastPressAt = double.NegativeInfinity;
    private double m_liftAt = -1;
    private List<Engine.Core.SceneObject> m_hazards = new();

    /// <summary>This game is practice: it was started with the practice assist on.</summary>
    public bool isPractice => m_practice;
    /// <summary>Auto-stop holds the knife up while a hazard passes.</summary>
    public bool isHeldBack => m_heldBack;

    private static bool autoStopOn(ChopBelt.Engine.Storage.IPreferences p) => GameSettings.autoStop.isOn(p);

    /// <summary>Whether a press toward the knife is one the cool-down lets through; a quick return while held keeps the chop going.</summary>
    private bool takePress(bool toggle)
    {
        int cooldownMs = GameSettings.inputCooldown.read(World.Preferences);
        if (cooldownMs <= 0) return true;
        if (!toggle && m_liftAt >= 0 && knifeManager is { m_IsCutting: true })
        {
            m_liftAt = -1;
            return false;
        }
        double now = Clock.Time;
        if (toggle && now - m_lastPressAt < cooldownMs / 1000.0) return false;
        m_lastPressAt = now;
        return true;
    }

    /// <summary>Whether a lift of the finger waits for the cool-down before it stops the knife.</summary>
    private bool deferLift()
    {
        int cooldownMs = GameSettings.inputCooldown.read(World.Preferences);
        if (cooldownMs <= 0 || knifeManager is not { m_IsCutting: true }) return false;
        m_liftAt = Clock.Time + cooldownMs / 1000.0;
        return true;
    }

    // Each step, before the belt moves: a lift the cool-down held back, and auto-stop.
    private void stepAssists()
    {
        if (m_liftAt >= 0 && Clock.Time >= m_liftAt)
        {
            m_liftAt = -1;
            stopCuttingAnim();
        }
        var knife = knifeManager;
        if (knife == null) return;
        // After a strike's halt a chop starts only from a new press, as without the assist.
        if (!knife.canCut) m_chopWanted = false;
        bool hold = autoStopOn(World.Preferences) && hazardAtKnife();
        if (hold)
        {
            if (knife.m_IsCutting)
            {
                knife.stopCutting();
                m_chopWanted = true;
            }
            m_heldBack = true;
        }
        else if (m_heldBack)
        {
            m_heldBack = false;
            if (m_chopWanted && knife.canCut) knife.startCutting();
        }
    }

    // A board or spikes in the cut zone, or about to reach it at the belt's pace.
    private bool hazardAtKnife()
    {
        var t = cutterCollider?.triggeredObject;
        if (t != null && (t.CompareTag(Tags.StrikeBoard) || t.CompareTag(Tags.Spikes))) return true;
        float x = cutterCollider != null ? cutterCollider.Transform.Position.X : 0f;
        float lead = Math.Max(AutoStopLeastLead, vegetablesSpeed * AutoStopLeadSteps);
        m_hazards.Clear();
        World.FindObjectsWithTag(Tags.StrikeBoard, m_hazards);
        World.FindObjectsWithTag(Tags.Spikes, m_hazards);
        foreach (var so in m_hazards)
        {
            var box = so.GetComponent<Engine.Physics.BoxCollider>();
            float centre = so.Transform.Position.X + (box?.Center.X ?? 0f), half = (box?.Size.X ?? 0f) / 2;
            if (centre - half <= x + lead && centre + half >= x - AutoStopClear) return true;
        }
        return false;
    }

    // Practice: spikes halt the knife as a board would, costing nothing.
    private void practiceSpikes() => knifeManager?.halt();

    // Practice won: the popup says so; nothing is paid, no level moves on, no task counts the game.
    private void practiceOver(GameOverStatus status)
    {
        m_levelPlayed = levelIndex?.Value ?? 0;
        setLabel(gameoverPopup, TitlePath, PracticeDoneText);
        setLabel(gameoverPopup, StarsPath, PracticeNothingText);
        setActive(gameoverPopup, WonOnlyPath, false);
        setActive(gameoverPopup, FailOnlyPath, false);
        if (levelDetail != null && levelDetail.hasCutScene)
        {
            startCutScene(m_cutscenePrefab);
            StartSequence(_showGameoverPopup(levelDetail.cutSceneDuration + 2f));
        }
        else StartSequence(_showGameoverPopup(2f));
        SoundEffects.instance?.play(Sfx.Win);
        coroutineUpdateRadial?.Stop();
        speedEffectParticle?.Stop();
        knifeManager?.gameOver(status);
        foreach (var lane in bellowMovementEffects) lane?.stop();
        m_isGameOver = true;

        int slices = 0;
        foreach (var (_, n) in m_slicesCount) slices += n;
        World.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"practice over: level={m_levelPlayed} status={status} slices={slices} frame={World.Clock.FrameCount}"));
    }

    public const string PracticeDoneText = "Practice done!";
    public const string PracticeNothingText = "No stars or coins in practice.";
}
