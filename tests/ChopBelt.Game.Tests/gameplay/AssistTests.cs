/*
 * Plays games through FeedbackFixture with assist settings switched on and checks what the knife,
 * the score and the save show afterwards. The tests of auto-stop, the cool-down and practice fill
 * a store with save, hand it to the fixture, then start the game and call StillBelt before the
 * first press. Hazards for auto-stop are carried past the knife by ride, which sets their position
 * frame by frame. The hint test changes nothing in the store itself and goes through the pause and
 * settings screens instead.
 */
using System.Numerics;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.Tests.screens;

namespace ChopBelt.Game.Tests.gameplay;

/// <summary>The assists: auto-stop, the input cool-down, practice, and the first level's hint shown again.</summary>
public class AssistTests
{
    /// <summary>
    /// Values go in under the setting's own key and unchecked, and the store has to be filled
    /// before a fixture is built on it: start-up mends a value out of range and logs a warning, so
    /// a test would then run with another value than the one it passed.
    /// </summary>
    private static PreferenceStore save(params (Setting setting, int value)[] settings)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        foreach (var (s, v) in settings) store.SetInt(s.key, v);
        return store;
    }

    /// <summary>
    /// A hazard riding from <paramref name="x"/> past the knife at the belt's normal pace, one step a frame;
    /// <paramref name="each"/> looks at every frame. Gives the hazard.
    /// </summary>
    private static Engine.Core.SceneObject ride(FeedbackFixture f, Engine.Core.SceneObject template, float x, Action<float>? each = null)
    {
        // The loop places the hazard itself before each frame, so its path depends only on x and
        // speed. The same speed is given to the game, so code that reads vegetablesSpeed sees the
        // pace at which the hazard really comes. The callback runs after the frame, with the
        // position that frame was played at. The hazard is left active where it stopped, a little
        // above -0.3.
        var o = f.World.Instantiate(template, new Vector3(x, 0, 0), Quaternion.Identity);
        o.SetActive(true);
        float speed = f.Play.Game.normalVegetablesSpeed * 2;
        f.Play.Game.vegetablesSpeed = speed;
        for (float at = x; at > -0.3f; at -= speed)
        {
            o.Transform.LocalPosition = new Vector3(at, 0, 0);
            f.Play.Frames(1);
            each?.Invoke(at);
        }
        return o;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Auto_stop_lifts_a_held_knife_over_a_board_and_spikes_and_chops_on_after(bool toggle)
    {
        using var f = new FeedbackFixture(save((GameSettings.autoStop, 1), (GameSettings.chopMode, toggle ? 1 : 0)), level: 2);
        f.Play.StartGame();
        f.Play.StillBelt();
        var shared = SharedContent.instance!;
        f.Play.Hold();
        // With toggle chop a press and release leaves the knife going; otherwise the key stays
        // down for the rest of the test.
        if (toggle) f.Play.Release();
        f.Play.Frames(2);
        Assert.True(f.Play.Knife.m_IsCutting);
        bool liftedBefore = false;
        // Only a lift seen while the board is still beyond 0.08 counts, so a knife that stopped on
        // touching the board would not pass.
        ride(f, shared.prefab_StrikeBoard!, 0.35f, at => { if (!f.Play.Knife.m_IsCutting && at > 0.08f) liftedBefore = true; });
        Assert.True(liftedBefore, "the knife lifted before the board reached it");
        Assert.Equal(0, f.Play.Game.cutBoardStrikesCount);
        f.Play.Frames(2);
        Assert.True(f.Play.Knife.m_IsCutting, "the chop goes on once the board has passed");

        // The knife was not pressed again after the board, so this also shows that the resumed
        // chop can be lifted a second time.
        ride(f, shared.prefab_Spikes!, 0.35f);
        Assert.False(f.Play.Game.isGameOver);
        Assert.Equal(3, f.Play.Game.starsLeft);
        f.Play.Frames(2);
        Assert.True(f.Play.Knife.m_IsCutting);
        // Turned off, play is as it always was: the knife chops into what comes.
        GameSettings.autoStop.set(f.World, 0);
        // The chop is still going from the first press. The count moves from 0 to 1 here, which
        // shows that the earlier 0 was the assist's doing and not a board that missed the knife.
        ride(f, shared.prefab_StrikeBoard!, 0.2f);
        Assert.Equal(1, f.Play.Game.cutBoardStrikesCount);
    }

    /// <summary>
    /// With 350 stored, the second tap comes about 0.1 s after the first and is ignored, so the
    /// knife keeps cutting. The third comes about 0.4 s after the ignored one and 0.5 s after the
    /// first, past 0.35 s counted from either, and it toggles the knife off.
    /// </summary>
    [Fact]
    public void The_cool_down_takes_a_second_press_that_soon_for_a_tremor_with_toggle_chop()
    {
        using var f = new FeedbackFixture(save((GameSettings.chopMode, 1), (GameSettings.inputCooldown, 350)));
        f.Play.StartGame();
        f.Play.StillBelt();
        void tap() { f.Play.Hold(); f.Play.Release(); f.Play.Frames(1); }
        tap();
        Assert.True(f.Play.Knife.m_IsCutting);
        f.Play.Seconds(0.1f);
        tap(); // a tremor's double press
        Assert.True(f.Play.Knife.m_IsCutting, "a press 0.1 s after one is not taken");
        f.Play.Seconds(0.4f);
        tap();
        Assert.False(f.Play.Knife.m_IsCutting, "a press after the cool-down stops the knife");
    }

    [Fact]
    public void Holding_with_the_cool_down_a_lift_shorter_than_it_is_no_lift()
    {
        using var f = new FeedbackFixture(save((GameSettings.inputCooldown, 350)));
        f.Play.StartGame();
        f.Play.StillBelt();
        f.Play.Hold();
        f.Play.Frames(3);
        f.Play.Release();
        f.Play.Seconds(0.15f);
        Assert.True(f.Play.Knife.m_IsCutting, "within the cool-down a lift has not stopped the knife");
        f.Play.Hold();
        // Waiting 0.5 s outlasts the 0.35 s cool-down, so a stop still pending from the short lift
        // would have shown by now.
        f.Play.Seconds(0.5f);
        Assert.True(f.Play.Knife.m_IsCutting, "back down in time: the chop never stopped");
        f.Play.Release();
        f.Play.Seconds(0.5f);
        Assert.False(f.Play.Knife.m_IsCutting, "a lift longer than the cool-down stops it");
    }

    [Fact]
    public void Practice_puts_nothing_at_stake_spikes_only_halt_and_a_win_pays_and_counts_nothing()
    {
        // The balance is stored as text in the form the game saves it, so that the check at the
        // end can compare it unchanged.
        var store = save((GameSettings.practice, 1), (GameSettings.practiceSpeed, 35));
        store.SetText("c", "100.0");
        var output = new Engine.Hosting.RecordingOutputSink();
        using var f = new FeedbackFixture(store, level: 2, output: output);
        // The stored practice speed is a percentage: 35 gives a game speed of 0.35.
        Assert.Equal(0.35, f.World.Display.GameSpeed, 6);
        f.Play.StartGame();
        Assert.True(f.Play.Game.isPractice);
        Assert.True(f.Shown("PracticeText"));
        Assert.False(f.Shown("Star0"));
        f.Play.StillBelt();
        // Taken after the game has started, so entries written at start-up are in it. The
        // comparison at the end covers keys and values, so a task entry added by the win would
        // fail it too.
        var tasks = f.Store.TextEntries.Where(e => e.Key.StartsWith("te_", StringComparison.Ordinal)).ToDictionary(e => e.Key, e => e.Value);

        f.ChopSpikes();
        Assert.False(f.Play.Game.isGameOver, "spikes do not end a practice game");
        Assert.False(f.Play.Knife.canCut, "they halt the knife as a board would");
        Assert.Equal(0, f.Play.Game.cutBoardStrikesCount);

        // Slices are cut by direct calls until the target is met; the bound of 500 turns a target
        // that is out of reach into a failed assertion below, not an endless loop.
        for (int i = 0; i < 500 && !f.Play.Game.isTargetAchieved; i++) f.Play.Game.cutSlice(Vegetable.Carrot);
        f.ReachCarpet();
        Assert.True(f.Play.Game.isGameOver);
        Assert.StartsWith("practice over: level=2 status=Won", Assert.Single(output.Lines));
        Assert.True(f.Play.Until(() => f.Shown("GameOverPopup"), 300));
        Assert.Equal(ChopBelt.Game.gameplay.GameplayManager.PracticeDoneText, f.Named("GameOverPopup").Descendant("Title").GetComponent<Engine.UI.Label>()!.Text);
        Assert.Equal("100.0", f.Play.Text("c"));
        // The level stays at 2 although the game was won: practice does not move the player on.
        Assert.Equal("2", f.Play.Text("ln"));
        Assert.Equal(tasks, f.Store.TextEntries.Where(e => e.Key.StartsWith("te_", StringComparison.Ordinal)).ToDictionary(e => e.Key, e => e.Value));
    }

    [Fact]
    public void The_first_levels_hint_shown_again_from_the_settings_shows_on_any_level_until_a_slice_is_cut()
    {
        // On level 3 the hint does not come up by itself, so when it shows later, the settings
        // button is the cause.
        using var f = new FeedbackFixture(level: 3);
        f.Play.StartGame();
        f.Play.Frames(2);
        Assert.False(f.Hud.isHintShown);
        f.Screens.Escape();
        Assert.True(f.Shown("PausePanel"));
        f.Play.Tap("PauseSettingsButton");
        Assert.True(f.Settings.isShown);
        f.Play.Tap(ChopBelt.Game.scene.SettingsScene.tabOf(SettingsPage.Accessibility));
        f.TapSetting("HintAgainButton");
        // The button only records the request while the game is paused; the hint itself is checked
        // after resuming.
        Assert.Equal(AccessibilityPage.HintComingText, f.Text("HintAgainExplanation"));
        f.Play.Tap("SettingsDoneButton");
        f.Play.Tap("ResumeButton");
        f.Play.Frames(2);
        Assert.True(f.Hud.isHintShown);
        f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Frames(2);
        Assert.False(f.Hud.isHintShown);
        // The slice uses the request up as well as hiding the hint, so the flag kept in the
        // world's GameState is down again.
        Assert.False(GameState.get(f.World).hintAgain);
    }
}
