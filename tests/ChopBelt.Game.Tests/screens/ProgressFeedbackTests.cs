/*
 * Checks the feedback a long level gives while slices add up: milestone callouts and chimes, the
 * streak badge and its calls, and the sunlight's colour. Most tests start a game in a
 * FeedbackFixture, call StillBelt, feed slices straight into the game, step frames and then read
 * the component, the labels on screen and the list of recorded sounds. That list gathers
 * everything played, so tests that count sounds clear it after the game has started. Two theories
 * call the static rules directly, without a scene.
 */
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.art;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

/// <summary>Long levels stay lively: milestones of the goal, the streak since the last board, the light that warms.</summary>
public class ProgressFeedbackTests
{
    private static ProgressFeedback progress(FeedbackFixture f) => f.World.FindComponent<ProgressFeedback>()!;

    /// <summary>
    /// The slices all land before the single frame that follows, so the component sees one jump of
    /// n rather than n separate steps. Tests that need an exact moment split the cuts into several
    /// calls.
    /// </summary>
    private static void cut(FeedbackFixture f, int n, Vegetable kind = Vegetable.Carrot)
    {
        for (int i = 0; i < n; i++) f.Play.Game.cutSlice(kind);
        f.Play.Frames(1);
    }

    /// <summary>
    /// Quarters round up: a goal of 50 gives 12.5, so 13, then 25, then 37.5, so 38. The fourth
    /// mark is the goal less ten, 40 here. A result of -1 means there is no such milestone, as with
    /// a goal of zero.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 13)]
    [InlineData(1, 50, 25)]
    [InlineData(2, 50, 38)]
    [InlineData(3, 50, 40)]
    [InlineData(3, 500, 490)]
    [InlineData(3, 40, -1)] // ten to go would be three quarters again
    [InlineData(0, 1, 1)]
    [InlineData(0, 0, -1)]
    public void Milestones_fall_at_the_quarters_of_the_goal_and_ten_before_its_end(int i, int want, int at) =>
        Assert.Equal(at, ProgressFeedback.milestoneAt(i, want));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_milestone_rings_once_a_step_higher_says_how_far_and_glows_on_the_bars_unless_calm(bool calm)
    {
        using var f = new FeedbackFixture(); // level 1: 50 slices of anything
        f.Play.StartGame();
        f.Play.StillBelt();
        f.World.Display.CalmEffects = calm;
        var p = progress(f);
        // Only the first target bar's glow is examined, and First throws if that bar has no such
        // child.
        var glow = f.Named("Targets").Transform.GetChild(0).Children.First(c => c.Name == ProgressFeedback.GlowName).SceneObject;
        f.Sounds.Plays.Clear();

        int[] at = { 13, 25, 38, 40 };
        int done = 0;
        for (int m = 0; m < at.Length; m++)
        {
            // Stops one slice short of the mark to prove nothing rings early. The first rounds cut
            // 12 then 1, the next 11 then 1, with done holding the running total.
            cut(f, at[m] - 1 - done);
            done = at[m] - 1;
            Assert.Equal(m, p.milestonesPassed);
            cut(f, 1);
            done++;
            Assert.Equal(m + 1, p.milestonesPassed);
            Assert.True(p.isMilestoneShown);
            Assert.Equal(ProgressFeedback.MilestoneTexts[m], f.Text("MilestoneCallout"));
            f.Play.Frames(10);
            // The bars glow once and softly, never with calm effects.
            Assert.Equal(!calm, glow.ActiveSelf);
            Assert.Equal(!calm, p.glow > 0.3f);
            // The callout's whole length is waited out on top of the frames already stepped, so
            // both the text and the glow must be over before the next round begins.
            f.Play.Seconds(ProgressFeedback.CalloutSeconds);
            Assert.False(p.isMilestoneShown);
            Assert.False(glow.ActiveSelf);
        }
        // Filtered by clip, because these same cuts also pass streak marks, such as 25 in a row,
        // which play a sound of their own.
        var chimes = f.Sounds.Plays.Where(s => s.Clip == "milestone").ToList();
        Assert.Equal(4, chimes.Count);
        for (int i = 1; i < chimes.Count; i++) Assert.True(chimes[i].Pitch > chimes[i - 1].Pitch);

        // The goal itself is the goal's own chime; no milestone after it.
        cut(f, 50 - done);
        Assert.Equal(4, f.Sounds.Count("milestone"));
        Assert.Equal(1, f.Sounds.Count("goal"));
    }

    [Fact]
    public void A_jump_past_several_milestones_rings_once_as_the_furthest_and_the_glow_never_blinks()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        f.Sounds.Plays.Clear();
        // Thirty is past the marks at 13 and 25 but short of 38, so only the second milestone's
        // text and pitch may be used.
        cut(f, 30); // past a quarter and half at once
        Assert.Equal(1, f.Sounds.Count("milestone"));
        Assert.Equal(ProgressFeedback.MilestoneTexts[1], f.Text("MilestoneCallout"));
        Assert.Equal(FeedbackSounds.milestonePitch(1), f.Sounds.Plays.Single(s => s.Clip == "milestone").Pitch);

        // Three quarters and ten to go a frame apart: two chimes, one glow that runs its course.
        var p = progress(f);
        // Brings the total to 38, the third mark; the two cuts after it reach 40, the fourth, one
        // frame later.
        cut(f, 8);
        float rising = p.glow;
        cut(f, 2);
        // Three and not four: the first two milestones shared one chime.
        Assert.Equal(3, f.Sounds.Count("milestone"));
        Assert.True(p.glow > rising, "the glow under way goes on rather than starting over");
    }

    /// <summary>
    /// Every cut here adds to one running streak of 9, 10, 25, 50 and 100, so the steps cannot be
    /// reordered without changing the sizes passed to cut.
    /// </summary>
    [Fact]
    public void The_streak_counts_since_the_last_board_and_its_calls_climb_in_word_and_pitch()
    {
        using var f = new FeedbackFixture(level: 4); // 500 slices: room for a long streak
        f.Play.StartGame();
        f.Play.StillBelt();
        var p = progress(f);
        f.Sounds.Plays.Clear();
        cut(f, ProgressFeedback.StreakShownFrom - 1);
        Assert.False(f.Shown("StreakBadge"));
        cut(f, 1);
        Assert.True(f.Shown("StreakBadge"));
        Assert.Equal("Streak 10", f.Text("StreakBadge"));

        cut(f, 15);
        Assert.Equal(25, p.streak);
        Assert.True(p.isStreakCalloutShown);
        Assert.Equal("Nice! 25 in a row", f.Text("StreakCallout"));
        cut(f, 25);
        Assert.Equal("Great! 50 in a row", f.Text("StreakCallout"));
        cut(f, 50);
        Assert.Equal("Super! 100 in a row", f.Text("StreakCallout"));
        // ToList takes a copy, so these three calls stay as they are while later cuts add more
        // plays. The first one's pitch is compared again after the board.
        var calls = f.Sounds.Plays.Where(s => s.Clip == "streak").ToList();
        Assert.Equal(3, calls.Count);
        Assert.True(calls[1].Pitch > calls[0].Pitch && calls[2].Pitch > calls[1].Pitch);

        // A board ends it: the count starts again, and so do the calls.
        f.HitBoard();
        Assert.Equal(0, p.streak);
        Assert.False(f.Shown("StreakBadge"));
        cut(f, 25);
        Assert.Equal("Nice! 25 in a row", f.Text("StreakCallout"));
        Assert.Equal(calls[0].Pitch, f.Sounds.Plays.Last(s => s.Clip == "streak").Pitch);
        Assert.Equal(4, f.Sounds.Count("streak"));
    }

    /// <summary>
    /// Rungs count from zero. The words run out at rung 5, but the marks go on climbing by a
    /// hundred, from 300 at rung 5 to 500 at rung 7.
    /// </summary>
    [Theory]
    [InlineData(0, 25, "Nice! 25 in a row")]
    [InlineData(4, 200, "Unstoppable! 200 in a row")]
    [InlineData(5, 300, "Legendary! 300 in a row")]
    [InlineData(7, 500, "Legendary! 500 in a row")]
    public void The_streak_s_marks_go_on_past_the_last_word(int rung, int mark, string call)
    {
        Assert.Equal(mark, ProgressFeedback.streakMark(rung));
        Assert.Equal(call, ProgressFeedback.streakCall(rung, mark));
    }

    [Fact]
    public void The_light_warms_toward_the_goal_and_a_new_game_starts_cool()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        var sun = f.World.FindComponent<DirectionalLight>()!;
        f.Play.Frames(1);
        var cool = sun.Color;
        cut(f, 25);
        var half = sun.Color;
        // Warming shows as less blue with no loss of red; the small allowance absorbs float
        // rounding.
        Assert.True(half.B < cool.B && half.R >= cool.R - 1e-4f, $"half way {half} against {cool}");
        cut(f, 25);
        // The colour must match exactly here, since 50 of 50 slices is the full way to the warm
        // end.
        Assert.Equal(ProgressFeedback.WarmLight, sun.Color);
        Assert.Equal(ProgressFeedback.WarmIntensity, sun.Intensity, 3);

        f.Play.Game.Restart();
        f.Play.Frames(2);
        // The light is looked up again rather than reusing sun, so the check holds whether or not
        // a restart rebuilds it.
        Assert.Equal(cool, f.World.FindComponent<DirectionalLight>()!.Color);
    }
}
