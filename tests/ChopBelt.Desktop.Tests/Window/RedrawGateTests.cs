/*
 * Checks when a redraw gate asks for a new frame and when it lets the shown one stand. The theory
 * brings a fresh gate to a kept picture, then Next applies one named change and reports whether
 * the gate answered as it should. The other test feeds changed pictures to a minimised window and
 * reads the tallies. A gate remembers earlier calls, so the order of calls within a test matters.
 */
using ChopBelt.Desktop.Window;

namespace ChopBelt.Desktop.Tests.Window;

public sealed class RedrawGateTests
{
    private const ulong Picture = 11, Host = 22;

    /// <summary>
    /// The refresh case counts from the frame drawn at 0.1, not from the one kept at 0.15, which
    /// would leave it 0.05 s short. The minimised case takes two calls: a refusal, then a draw of
    /// the unchanged picture once the window is back.
    /// </summary>
    private static bool Next(RedrawGate g, string why) => why switch
    {
        "the picture changed" => g.NeedsDrawing(12, Host, true, false, 0.2),
        "the host's part changed" => g.NeedsDrawing(Picture, 23, true, false, 0.2),
        "focus was lost" => g.NeedsDrawing(Picture, Host, false, false, 0.2),
        "a second went by" => g.NeedsDrawing(Picture, Host, true, false, 0.1 + RedrawGate.RefreshSeconds),
        "the clock is not a number" => g.NeedsDrawing(Picture, Host, true, false, double.NaN),
        "the window was minimised" => !g.NeedsDrawing(Picture, Host, true, true, 0.2) && g.NeedsDrawing(Picture, Host, true, false, 0.3),
        "it was invalidated" => Invalidated(g),
        _ => throw new ArgumentException(why),
    };

    private static bool Invalidated(RedrawGate g)
    {
        g.Invalidate();
        return g.NeedsDrawing(Picture, Host, true, false, 0.2);
    }

    [Theory]
    [InlineData("the picture changed")]
    [InlineData("the host's part changed")]
    [InlineData("focus was lost")]
    [InlineData("a second went by")]
    [InlineData("the clock is not a number")]
    [InlineData("the window was minimised")]
    [InlineData("it was invalidated")]
    public void A_frame_is_drawn_again_only_when_what_it_shows_may_have_changed(string why)
    {
        var gate = new RedrawGate();
        Assert.True(gate.NeedsDrawing(Picture, Host, true, false, 0.1), "the first frame");
        Assert.False(gate.NeedsDrawing(Picture, Host, true, false, 0.15), "the same picture");

        Assert.True(Next(gate, why), why);
    }

    [Fact]
    public void A_minimised_window_draws_nothing_and_the_counts_add_up()
    {
        var gate = new RedrawGate();
        Assert.True(gate.NeedsDrawing(Picture, Host, true, false, 0));
        // Pictures 12 to 16 are new to the gate, yet each is refused and counted as kept because
        // the window is minimised.
        for (int i = 1; i <= 5; i++) Assert.False(gate.NeedsDrawing(Picture + (ulong)i, Host, true, true, i / 60.0));
        Assert.Equal((1, 5), (gate.Drawn, gate.Kept));
    }
}
