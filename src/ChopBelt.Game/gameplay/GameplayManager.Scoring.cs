/*
 * Counts slices against the level's goal, ends the game, and drives the speed gauge, the cutscene
 * and the popups. adjustLevel keeps a target and a fill image by item kind; cutSlice raises a
 * count and redraws those fills, and meeting the goal only sets a flag. The game ends through
 * gameOver, which pays a win, raises the event, stops the gauge, knife and lanes, and writes a
 * result line. Waits run as sequences, so gameOver returns before its popup shows. A cutscene
 * passes from startCutScene to the camera's animation, whose event calls startCutSceneAnimation.
 */
using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Sequences;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.gameplay;

// Slice scoring, the goal, the end of a game, the speed gauge, the cutscene and the popups.
public sealed partial class GameplayManager
{
    private static readonly ImmutableArray<string> MultiplierTexts = ["x0", "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9"];

    /// <summary>
    /// These paths are child indexes from a popup's root: [0, 2, 1] is the first child's third
    /// child's second child. Reordering the popup's children means changing them, since
    /// Utils.getChild throws on a missing index and a wrong one reaches another object.
    /// </summary>
    private static ReadOnlySpan<int> TitlePath => [0, 0, 0];
    private static ReadOnlySpan<int> StarsPath => [0, 1];
    private static ReadOnlySpan<int> WonOnlyPath => [0, 2, 0];
    private static ReadOnlySpan<int> FailOnlyPath => [0, 2, 1];
    private static ReadOnlySpan<int> MessagePath => [0, 0];

    private void adjustLevel()
    {
        var targets = levelDetail?.specificVegetables;
        if (targets == null || targets.Count == 0 || targetParent == null || targetParent.ChildCount == 0) return;
        var model = targetParent.GetChild(0).SceneObject;
        // The row already in the layout serves the first goal, so cloning starts at 1: three goals
        // add two rows.
        for (int i = 1; i < targets.Count; i++) World.Instantiate(model, targetParent);
        for (int i = 0; i < targetParent.ChildCount && i < targets.Count; i++)
        {
            var t = targets[i];
            var icon = Utils.getChild(targetParent, i, 0).SceneObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = t.icon;
            // Keyed by kind, so when two goals name the same kind the later target replaces the
            // earlier.
            m_targetTotalVegetables[t.vegetable] = t.target;
            var fill = Utils.getChild(targetParent, i, 1, 0, 0).SceneObject.GetComponent<Image>();
            if (fill != null) m_targetProgresses[t.vegetable] = fill;
        }
        // A count made behind the menu does not carry into the game.
        foreach (var v in Enum.GetValues<Vegetable>()) m_slicesCount[v] = 0;
        levelType = levelDetail!.levelTargetType;
    }

    public void cutSlice(Vegetable vegetable)
    {
        // The knife chops behind the main menu for fun; only a game that has started counts its slices.
        if (!m_gameStarted) return;
        // A total-slices level counts each cut under Mix, so its goal must be listed under Mix to
        // fill. Either way a cut raises just one entry, which lets gameOver sum the entries
        // without counting a slice twice.
        var counted = levelType == LevelTargetType.TotalSlices ? Vegetable.Mix : vegetable;
        m_slicesCount.TryGetValue(counted, out var n);
        m_slicesCount[counted] = n + 1;
        // No goal at all is no goal met.
        bool allMet = m_targetProgresses.Count > 0;
        foreach (var (kind, image) in m_targetProgresses)
        {
            m_slicesCount.TryGetValue(kind, out var have);
            m_targetTotalVegetables.TryGetValue(kind, out var want);
            // A target of zero counts as met and avoids the division. Otherwise 3 cuts of 4 give
            // 0.75, which keeps the whole goal open.
            image.FillAmount = want == 0 ? 1f : (float)have / want;
            if (image.FillAmount < 1f) allMet = false;
        }
        if (allMet && !m_isTargetAchieved) targetAchieved();
    }

    public int progressValue
    {
        get => m_progressValue;
        set
        {
            m_progressValue = value;
            if (progressFill == null) return;
            progressFill.FillAmount = (float)value / m_targetSlices;
            if (progressFill.FillAmount >= 1f && !m_isTargetAchieved) targetAchieved();
        }
    }

    /// <summary>The stars a win would pay now: one fewer for each strike board hit, never below none.</summary>
    public int starsLeft => Math.Max(0, m_totalStars - cutBoardStrikesCount);

    /// <summary>
    /// Both callers test the flag first, so a goal already met is not reported again. The game goes
    /// on until gameOver is called.
    /// </summary>
    private void targetAchieved()
    {
        m_isTargetAchieved = true;
        World.Log.Info("GameComplete ()");
    }

    public void gameOver(GameOverStatus status)
    {
        // Spikes chopped behind the main menu end no game: none has begun.
        if (!m_gameStarted)
        {
            World.Log.Info($"gameOver({status}) ignored: no game has started.");
            return;
        }
        // One game ends once: a finger-down on spikes still in the cut zone after a loss must not end it again.
        if (m_gameOverDone)
        {
            World.Log.Info($"gameOver({status}) ignored: this game is already over.");
            return;
        }
        // Set before coins are paid and event handlers run, so a call made from inside them stops
        // at the check above.
        m_gameOverDone = true;
        // Read before a win moves levelIndex on, so the result line names the level just played.
        m_levelPlayed = levelIndex?.Value ?? 0;
        int stars = 0;

        if (status == GameOverStatus.Fail)
        {
            setLabel(gameoverPopup, TitlePath, "Fail!");
            setLabel(gameoverPopup, StarsPath, "Earned Stars: 0");
            setActive(gameoverPopup, WonOnlyPath, false);
            setActive(gameoverPopup, FailOnlyPath, true);
            StartSequence(_showGameoverPopup(1f));
        }
        else if (status == GameOverStatus.Won)
        {
            stars = starsLeft;
            setLabel(gameoverPopup, TitlePath, "Congratulations!");
            setLabel(gameoverPopup, StarsPath, "Earned Stars: " + stars.ToString(CultureInfo.CurrentCulture));
            setActive(gameoverPopup, WonOnlyPath, true);
            setActive(gameoverPopup, FailOnlyPath, false);
            // A win with no stars left still pays one share: at 10 coins a star, 2 stars pay 30
            // and 0 stars pay 10.
            CoinsManager.addCoins(m_coinsPerStar * (stars + 1));
            // The last level stays put: with 10 levels, index 8 moves to 9 and 9 remains.
            if (levelIndex != null && levelIndex.Value + 1 < LevelProperties.levelsDetails.Count) levelIndex.Value++;
            if (levelDetail != null && levelDetail.hasCutScene)
            {
                startCutScene(m_cutscenePrefab);
                // The extra 2 seconds match the wait in _startCutScene before the camera is
                // triggered, so a 5 second cutscene brings the popup after 7.
                StartSequence(_showGameoverPopup(levelDetail.cutSceneDuration + 2f));
            }
            else StartSequence(_showGameoverPopup(2f));
        }

        // After a win levelIndex may already have moved, so handlers get the level to play next,
        // not m_levelPlayed.
        UnifiedEvents.onGameOver.Raise(new GameOverEventInfo(levelIndex?.Value ?? 0, status, m_slicesCount));
        coroutineUpdateRadial?.Stop();
        speedEffectParticle?.Stop();
        knifeManager?.gameOver(status);
        foreach (var lane in bellowMovementEffects) lane?.stop();
        m_isGameOver = true;

        int slices = 0;
        foreach (var (_, n) in m_slicesCount) slices += n;
        // Whoever reads the line takes the game as kept: put it on disk first, not at the end of the frame, and
        // say so before the line when that failed.
        if (!World.Preferences.Flush())
            World.Log.Error($"This game is not saved: {World.Preferences.SaveProblem}.");
        World.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game over: level={m_levelPlayed} status={status} stars={stars} coins={formatCoins(CoinsManager.coins.Value)} slices={slices} frame={World.Clock.FrameCount}"));
    }

    private static string formatCoins(double coins) => coins.ToString("0.##", CultureInfo.InvariantCulture);

    private IEnumerator _showGameoverPopup(float WaitBefore)
    {
        yield return new WaitSeconds(WaitBefore);
        gameoverPopup?.SetActive(true);
    }

    /// <summary>
    /// A message that arrives while another is showing is dropped, not queued.
    /// </summary>
    public void showUnlockPopup(string message)
    {
        if (coroutineUnlockPopup is { IsRunning: true }) return;
        coroutineUnlockPopup = StartSequence(_showUnlockPopup(message, 2f));
    }

    private IEnumerator _showUnlockPopup(string message, float hideAfter)
    {
        setLabel(unlockPopup, MessagePath, message);
        unlockPopup?.SetActive(true);
        yield return new WaitSeconds(hideAfter);
        unlockPopup?.SetActive(false);
        coroutineUnlockPopup = null;
    }

    /// <summary>
    /// A missing popup or Label is passed over quietly, but a path that does not fit the popup's
    /// children throws.
    /// </summary>
    private static void setLabel(SceneObject? root, ReadOnlySpan<int> path, string text)
    {
        if (root == null) return;
        var label = Utils.getChild(root.Transform, path).SceneObject.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    private static void setActive(SceneObject? root, ReadOnlySpan<int> path, bool active)
    {
        if (root == null) return;
        Utils.getChild(root.Transform, path).SceneObject.SetActive(active);
    }

    /// <summary>
    /// Runs once a frame until stopped. Progress climbs by 0.5 a second while the knife cuts and
    /// falls at the same rate otherwise, so 8 seconds of steady cutting fill the gauge; delta is 1
    /// / radialDivider, which makes progress 4 a full ring.
    /// </summary>
    private IEnumerator updateRadialSpeed()
    {
        const int radialDivider = 4;
        const float incSpeed = 0.5f;
        const float decSpeed = 0.5f;
        const float delta = 0.25f;
        const float vegSpeed = 0.004f;
        float progress = 0f;
        // Both limits are taken once, so a later change to normalVegetablesSpeed has no effect on
        // a gauge already running.
        float orgSpeed = normalVegetablesSpeed;
        float maxSpeed = normalVegetablesSpeed * 1.5f;

        while (true)
        {
            float dt = Clock.DeltaTime;
            // Calm effects hide the streaks; they still play, so the belt speeds up as ever.
            if (speedEffectParticle != null) speedEffectParticle.Hidden = World.Display.CalmEffects;
            bool cutting = knifeManager != null && knifeManager.m_IsCutting;
            if (cutting)
            {
                if (progress <= radialDivider)
                {
                    progress += dt * incSpeed;
                    setSpeedText((int)MathF.Floor(progress + 1));
                    if (speedFill != null) speedFill.FillAmount = delta * progress;
                    if (speedEffectParticle != null)
                    {
                        if (!speedEffectParticle.IsPlaying && progress >= radialDivider - 1) speedEffectParticle.Play();
                        // The belt gains speed only while the streaks play, and this branch ends
                        // once progress passes 4. One unbroken chop therefore speeds it up for
                        // about 2 seconds, from progress 3 to 4, adding some 0.008 unless maxSpeed
                        // comes first.
                        if (speedEffectParticle.IsPlaying && vegetablesSpeed < maxSpeed) vegetablesSpeed += dt * vegSpeed;
                    }
                }
                else
                {
                    setSpeedText(radialDivider + 1);
                    if (speedFill != null) speedFill.FillAmount = 1f;
                }
            }
            else
            {
                if (progress > 0)
                {
                    progress -= dt * decSpeed;
                    // The last step down can take progress just below zero, where -0.01 would
                    // floor to 0 and show x0; the lower bound keeps it at x1.
                    setSpeedText(Math.Max((int)MathF.Floor(progress + 1), 1));
                    if (speedFill != null) speedFill.FillAmount = delta * progress;
                    if (speedEffectParticle != null && speedEffectParticle.IsPlaying && progress < radialDivider - 1) speedEffectParticle.Stop();
                }
                else
                {
                    setSpeedText(1);
                    if (speedFill != null) speedFill.FillAmount = 0f;
                }
                // Speed eases back at the rate it was gained, and the else branch then sets it
                // exactly, so a step that lands below the normal speed is corrected on the next
                // idle frame.
                if (vegetablesSpeed > orgSpeed) vegetablesSpeed -= dt * vegSpeed;
                else vegetablesSpeed = orgSpeed;
            }
            gaugeProgress = progress;
            yield return null;
        }
    }

    /// <summary>The speed gauge's progress, for tests and the HUD.</summary>
    public float gaugeProgress { get; private set; }

    /// <summary>
    /// The gauge calls this each frame, so multipliers 0 to 9 use ready-made texts instead of
    /// building a string every time.
    /// </summary>
    private void setSpeedText(int multiplier)
    {
        if (speedText == null) return;
        speedText.Text = multiplier >= 0 && multiplier < MultiplierTexts.Length
            ? MultiplierTexts[multiplier]
            : "x" + multiplier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Without a template or a spawn point nothing is spawned, yet the camera's cutscene is still
    /// triggered.
    /// </summary>
    public void startCutScene(SceneObject? template)
    {
        if (template != null && cutsceneSpawnPoint != null)
            cutSceneObject = World.Instantiate(template, cutsceneSpawnPoint.Position, Quaternion.Identity);
        StartSequence(_startCutScene(2f));
    }

    private IEnumerator _startCutScene(float waitBefore)
    {
        yield return new WaitSeconds(waitBefore);
        mainCamera?.GetComponent<Animator>()?.SetTrigger("cutscene");
    }

    /// <summary>
    /// Reached from CameraAnimation's event, by which time the spawned object may be gone. Only the
    /// first ICutScene among its components is started.
    /// </summary>
    public void startCutSceneAnimation()
    {
        if (cutSceneObject == null || !cutSceneObject.IsAlive) return;
        foreach (var c in cutSceneObject.Components)
            if (c is ICutScene scene) { scene.startCutScene(); return; }
    }
}
