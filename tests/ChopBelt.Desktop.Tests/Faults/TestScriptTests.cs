using System.Diagnostics;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>The test command fails when its filter matches no test, so a mistyped filter never looks like a green run.</summary>
public class TestScriptTests
{
    [Theory]
    [InlineData("NoSuchTest", 1)]
    [InlineData("FullyQualifiedName~JsonTextTests", 0)]
    public async Task A_filter_that_matches_no_test_fails(string filter, int exitCode)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "ChopBelt.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("ChopBelt.sln not found above the tests");
        // Built already, by the run this test is part of.
        var psi = new ProcessStartInfo(Path.Combine(root, "test.sh")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--no-build", "--filter", filter }) psi.ArgumentList.Add(a);
        using var run = Process.Start(psi)!;
        var err = run.StandardError.ReadToEndAsync();
        var output = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(120_000), "test.sh did not finish");
        var errors = await err;
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}\n{output}\n{errors}");
        if (exitCode != 0) Assert.Contains("no test matches the filter", errors);
    }
}
