using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.Tests.screens;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.gameplay;

/// <summary>Toggle chop: one press starts the knife, the next stops it, and the knife sees them as a hold's down and up.</summary>
public class ToggleChopTests
{
    private static PreferenceStore toggleSave(int level = 0)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt(GameSettings.chopMode.key, 1);
        if (level != 0) store.SetText("ln", JsonText.Write(level));
        return store;
    }

    /// <summary>A press and its release in one step: a tap, never a hold.</summary>
    private static void tap(PlayFixture f)
    {
        f.Hold();
        f.Release();
        f.Frames(1);
    }

    [Fact]
    public void Two_presses_and_no_hold_win_level_0()
    {
        var output = new RecordingOutputSink();
        using var f = new PlayFixture(toggleSave(), output: output);
        f.StartGame();
        Assert.True(f.Until(() => f.Game.vegetablesSpeed == f.Game.normalVegetablesSpeed, 600));
        tap(f);
        Assert.True(f.Knife.m_IsCutting, "one press starts the knife");
        // No finger is down from here on, and the knife chops on until the goal is met.
        Assert.True(f.Until(() => f.Game.isTargetAchieved, 6000), $"the goal was not met: {f.Slices()} slices");
        Assert.Empty(f.World.Touch.Fingers);
        Assert.True(f.Knife.m_IsCutting);
        tap(f);
        Assert.False(f.Knife.m_IsCutting, "the second press stops it");
        Assert.True(f.Until(() => f.Game.isGameOver, 6000), "the finish never came");
        var line = Assert.Single(output.Lines);
        Assert.StartsWith("game over: level=0 status=Won stars=3 ", line);
    }

    [Fact]
    public void A_strike_board_stops_the_knife_a_press_in_the_halt_does_nothing_and_the_next_one_starts_it()
    {
        using var f = new FeedbackFixture(toggleSave());
        f.Play.StartGame();
        f.Play.StillBelt();
        // The board rides into the knife while it chops; the knife halts as a held finger's would.
        var board = f.StrikeBoard();
        f.Play.ReleaseKey();
        Assert.False(f.Play.Knife.m_IsCutting);
        Assert.Equal(1, f.Play.Game.cutBoardStrikesCount);
        f.World.Destroy(board);
        f.Play.Frames(2);
        // Nothing is held in this mode: the stun cue says stunned, never "let go".
        var impact = f.World.FindComponent<ChopBelt.Game.screens.ImpactFeedback>()!;
        Assert.True(impact.isCueShown);
        Assert.Equal(ChopBelt.Game.screens.ImpactFeedback.StunnedText, impact.stunText!.Text);
        tap(f.Play);
        Assert.False(f.Play.Knife.m_IsCutting, "a press during the halt is not taken");
        Assert.Equal(ChopBelt.Game.screens.ImpactFeedback.StunnedText, impact.stunText.Text);
        f.Play.Seconds(f.Play.Knife.strikeHaltDelay);
        Assert.False(impact.isCueShown);
        tap(f.Play);
        Assert.True(f.Play.Knife.m_IsCutting, "one press after the halt starts the knife again");
        tap(f.Play);
        Assert.False(f.Play.Knife.m_IsCutting);
    }

    [Fact]
    public void A_pause_stops_the_knife_and_after_it_one_press_starts_it()
    {
        using var f = new FeedbackFixture(toggleSave());
        f.Play.StartGame();
        f.Play.StillBelt();
        tap(f.Play);
        Assert.True(f.Play.Knife.m_IsCutting);
        f.Screens.Escape();
        Assert.False(f.Play.Knife.m_IsCutting);
        f.Play.Tap("ResumeButton");
        Assert.False(f.Play.Knife.m_IsCutting);
        tap(f.Play);
        Assert.True(f.Play.Knife.m_IsCutting);
    }

    [Fact]
    public void The_built_in_player_taps_to_start_and_stop_and_still_wins_games()
    {
        var output = new RecordingOutputSink();
        using var f = new PlayFixture(toggleSave(), output: output);
        AutoPlayer.attach(f.World);
        Assert.True(f.Until(() => output.Count >= 2, 20000), "two games did not end");
        Assert.Contains(output.Lines, l => l.Contains("status=Won", StringComparison.Ordinal));
    }
}
