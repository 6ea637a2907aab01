using Xunit.Abstractions;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Every text the game shows stands out from what is behind it by 4.5:1 at least, on every screen and over every
/// backdrop theme, measured on the picture the window draws. A button the player cannot press is not held to it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReadableTextTests
{
    public const float Least = 4.5f;
    private readonly ITestOutputHelper _out;

    public ReadableTextTests(DisplayFixture display, ITestOutputHelper output)
    {
        _ = display;
        _out = output;
    }

    /// <summary>High contrast holds every text to 7:1.</summary>
    public const float LeastHigh = 7f;

    [Theory]
    [InlineData(100, false)]
    [InlineData(150, false)]
    [InlineData(100, true)]
    public void Every_text_stands_out_from_what_is_behind_it(int interfaceSize, bool highContrast)
    {
        var save = ScreenTour.Save(interfaceSize);
        if (highContrast) save.SetInt(Game.screens.GameSettings.highContrast.key, 1);
        float least = highContrast ? LeastHigh : Least;
        string run = interfaceSize + (highContrast ? "-high" : "");
        using var w = new GameWindow(1280, 720, save);
        var failures = new List<string>();
        var report = new List<string>();
        int shot = 0;
        foreach (var stop in ScreenTour.Walk(w))
        {
            KeepPicture(w, $"{run}-{shot++:00}-{stop.Screen}");
            // What lies over the scene is read over every theme; a screen of its own once.
            bool overScene = stop.Screen.StartsWith("play", StringComparison.Ordinal) || stop.Screen == "main menu";
            int themes = overScene ? w.Game.envirnmentColors.Length : 1;
            for (int t = 0; t < themes; t++)
            {
                if (overScene) ScreenTour.Theme(w, t);
                string name = overScene ? $"{stop.Screen} (theme {t})" : stop.Screen;
                report.Add("== " + name);
                foreach (var r in TextContrast.Measure(w, stop.Labels))
                {
                    report.Add("   " + r);
                    if (r.Contrast < least && !r.Disabled) failures.Add($"{name}: {r}");
                }
            }
        }
        foreach (var line in report) _out.WriteLine(line);
        Keep($"contrast-{run}.txt", report);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>A picture of the screen beside the readings, where <c>CHOPBELT_MEASURE_DIR</c> points.</summary>
    internal static void KeepPicture(GameWindow w, string name)
    {
        var dir = Environment.GetEnvironmentVariable("CHOPBELT_MEASURE_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var safe = string.Concat(name.Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : '_'));
        w.Look().SavePng(Path.Combine(dir, safe + ".png"));
    }

    /// <summary>Writes the readings where <c>CHOPBELT_MEASURE_DIR</c> points, for a look beside the test's verdict.</summary>
    internal static void Keep(string file, IEnumerable<string> lines)
    {
        var dir = Environment.GetEnvironmentVariable("CHOPBELT_MEASURE_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        File.WriteAllLines(Path.Combine(dir, file), lines);
    }
}
