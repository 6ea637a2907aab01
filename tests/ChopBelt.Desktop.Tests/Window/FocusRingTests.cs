using ChopBelt.Engine.Input;
using ChopBelt.Engine.UI;
using Rect = ChopBelt.Engine.UI.Rect;
using ChopBelt.Game.screens;
using Xunit.Abstractions;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// The focus ring shows on every background: all round it, two pixels or more across it change by 3:1 at least
/// between the picture with it and without it, on the buttons of the menu over every theme, of the pause and of
/// the settings, with calm effects too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FocusRingTests
{
    public const float Least = 3f;
    private readonly ITestOutputHelper _out;

    public FocusRingTests(DisplayFixture display, ITestOutputHelper output)
    {
        _ = display;
        _out = output;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ring_stands_out_all_round_on_every_background(bool calm)
    {
        var save = ScreenTour.Save(100);
        save.SetInt(Game.screens.GameSettings.calmEffects.key, calm ? 1 : 0);
        using var w = new GameWindow(1280, 720, save);
        w.Seconds(1.2f);
        var focus = w.World.FindComponent<MenuFocus>()!;
        var report = new List<string>();
        var failures = new List<string>();
        void read(string where)
        {
            var ring = w.Named("FocusRing");
            Assert.True(focus.isRingShown, $"{where}: the ring shows");
            var with = w.Look();
            ring.SetActive(false);
            var without = w.Look();
            ring.SetActive(true);
            var rt = ring.GetComponent<RectTransform>()!;
            float least = Shown(with, without, rt.ScreenRect, 11 * rt.Scale, 29 * rt.Scale);
            if (Environment.GetEnvironmentVariable("CHOPBELT_MEASURE_DIR") is { Length: > 0 } dir)
            {
                with.SavePng(Path.Combine(dir, $"ring-{report.Count}-with.png"));
                without.SavePng(Path.Combine(dir, $"ring-{report.Count}-without.png"));
            }
            string line = $"{where} ({focus.focused?.SceneObject.Name}): {least:P0} of its worst side stands out 3:1";
            report.Add(line);
            if (least < 0.95f) failures.Add(line);
        }

        Press(w, NavigationAction.Down);
        for (int t = 0; t < w.Game.envirnmentColors.Length; t++)
        {
            ScreenTour.Theme(w, t);
            read($"main menu, theme {t}");
        }
        Press(w, NavigationAction.Up);
        read("main menu, knives");
        w.Click("SettingsButton");
        w.Seconds(0.5f);
        Press(w, NavigationAction.Down);
        Press(w, NavigationAction.Down);
        read("settings");
        w.Click("SettingsDoneButton");
        w.Click("PlayButton");
        w.Seconds(1f);
        w.Click("PauseButton");
        w.Seconds(0.5f);
        Press(w, NavigationAction.Down);
        read("pause");

        foreach (var line in report) _out.WriteLine(line);
        ReadableTextTests.Keep($"focus-ring{(calm ? "-calm" : "")}.txt", report);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void Press(GameWindow w, NavigationAction action)
    {
        w.World.Navigation.Press(action);
        w.Steps(2);
    }

    /// <summary>
    /// Across the ring at each place along its straight sides, how many pixels change by 3:1 at least from the
    /// picture without it; the share of places where two or more do, on the ring's worst side.
    /// </summary>
    private static float Shown(Pixels with, Pixels without, Rect ring, float thick, float radius)
    {
        int n(float v) => (int)MathF.Round(v);
        bool strong(int x, int y) => x >= 0 && y >= 0 && x < with.Width && y < with.Height
            && Pixels.Contrast(with.Luminance(x, y), without.Luminance(x, y)) >= Least;
        float worst = 1f;
        // Top, bottom, left, right: each place along the side, and the pixels across it.
        for (int side = 0; side < 4; side++)
        {
            bool across = side < 2;
            int from = n(across ? ring.X + radius : ring.Y + radius), to = n(across ? ring.Right - radius : ring.Bottom - radius);
            int good = 0, all = 0;
            for (int along = from; along < to; along++)
            {
                int hits = 0;
                for (int k = 0; k < n(thick); k++)
                {
                    int depth = side switch { 0 => n(ring.Y) + k, 1 => n(ring.Bottom) - 1 - k, 2 => n(ring.X) + k, _ => n(ring.Right) - 1 - k };
                    if (across ? strong(along, depth) : strong(depth, along)) hits++;
                }
                all++;
                if (hits >= 2) good++;
            }
            if (all > 0) worst = MathF.Min(worst, good / (float)all);
        }
        return worst;
    }
}
