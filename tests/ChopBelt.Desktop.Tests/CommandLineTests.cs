/*
 * Runs argument lists through CommandLine.Parse and checks the result against the expected scale
 * or the exact error text. Both ends of the range, 0.25 and 1, are accepted.
 */
namespace ChopBelt.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--render-scale", "0.5" }, 0.5f, null)]
    [InlineData(new[] { "--render-scale", "1" }, 1f, null)]
    [InlineData(new[] { "--render-scale", "0.25" }, 0.25f, null)]
    [InlineData(new[] { "--render-scale", "0.2" }, null, "--render-scale needs a number from 0.25 to 1")]
    [InlineData(new[] { "--render-scale", "1.5" }, null, "--render-scale needs a number from 0.25 to 1")]
    [InlineData(new[] { "--render-scale", "NaN" }, null, "--render-scale needs a number from 0.25 to 1")]
    [InlineData(new[] { "--render-scale" }, null, "--render-scale needs a number from 0.25 to 1")]
    [InlineData(new[] { "--headless", "--draw-list", "f" }, null, "--screenshot, --gallery and --draw-list need a window; drop --headless")]
    public void The_render_scale_and_the_draw_list_are_checked(string[] args, float? scale, string? error)
    {
        // Options and message exclude each other: a good line gives options and a null message, a
        // refused one null options and the reason.
        var options = CommandLine.Parse(args, out var message);
        Assert.Equal(error, message);
        if (error == null) Assert.Equal(scale, options!.RenderScale);
        else Assert.Null(options);
    }
}
