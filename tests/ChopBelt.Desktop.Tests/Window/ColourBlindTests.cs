/*
 * Runs the game in a window, places hazards and the finish carpet on the belt, and measures from
 * pictures how well they stand out. Mask finds an object's pixels by comparing a picture with it
 * and one without it. All pictures and masks are taken first; the loop then puts the same pictures
 * through each simulation, so every kind of vision is judged on the same pixels. Only the contrast
 * of the markers and the share of strong carpet pixels can fail the test; the other figures are
 * just reported.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using Xunit.Abstractions;
using static ChopBelt.Desktop.Tests.Window.ColourVision;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Play as a player without full colour vision sees it: with the hazard markers a first start offers, a strike
/// board, spikes and a gold bar on the belt are told apart by the markers' black and white, which stand 3:1 at
/// least from what is behind them in every simulation; the finish carpet stands out from the belt as well.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ColourBlindTests
{
    private readonly ITestOutputHelper _out;

    public ColourBlindTests(DisplayFixture display, ITestOutputHelper output)
    {
        _ = display;
        _out = output;
    }

    /// <summary>
    /// Null stands for full colour vision, where the pictures are measured as they were taken.
    /// </summary>
    private static readonly Kind?[] Visions = { null, Kind.Protanopia, Kind.Deuteranopia, Kind.Tritanopia };

    [Fact]
    public void With_hazard_markers_the_hazards_and_the_finish_are_told_apart_in_every_colour_vision()
    {
        var save = ScreenTour.Save(100);
        // Set in the save before the window opens, so the game starts with the markers on.
        save.SetInt(GameSettings.hazardMarks.key, 1);
        using var w = new GameWindow(1280, 720, save);
        w.Click("PlayButton");
        w.Seconds(1.5f);
        // Masks come from the difference of two pictures, so anything else that moved between them
        // would be counted as part of the object.
        ScreenTour.StillBelt(w);
        // The belt's own objects are hidden, which leaves only the ones placed below.
        foreach (var t in w.Game.conveyorObjects) t.SceneObject.SetActive(false);
        var shared = SharedContent.instance!;
        var board = Place(w, shared.prefab_StrikeBoard!, 0.5f);
        var gold = Place(w, shared.prefab_goldbar!, 0.95f);
        var spikes = Place(w, shared.prefab_Spikes!, 1.4f);
        w.Steps(2);

        var marked = w.Look();
        // The picture handed back lacks only this one marker, so it shows what lies right behind
        // it.
        var boardMarks = Mask(w, Child(board, "Hazard Mark"), out var boardPlain);
        var spikeMarks = Mask(w, Child(spikes, "Hazard Mark"), out var spikePlain);
        // The bodies, from a picture without the markers.
        foreach (var m in new[] { board, spikes }) Child(m, "Hazard Mark").SetActive(false);
        SetMarks(w, false);
        var boardBody = Mask(w, board, out _);
        var goldBody = Mask(w, gold, out _);
        // Taken after both masks, which leave their objects switched on, so board and gold bar are
        // in it.
        var plain = w.Look();
        SetMarks(w, true);

        // The carpet takes the board's place at 0.5, so the three hazards are hidden before its
        // mask is made.
        var carpet = Place(w, shared.prefab_Carpet!, 0.5f);
        foreach (var o in new[] { board, gold, spikes }) o.SetActive(false);
        w.Steps(1);
        var carpetMask = Mask(w, carpet, out var belt);
        var withCarpet = w.Look();

        var report = new List<string>();
        var failures = new List<string>();
        foreach (var vision in Visions)
        {
            string name = vision?.ToString() ?? "full colour vision";
            Pixels see(Pixels p) => vision is { } k ? Simulate(p, k) : p;
            var plainSeen = see(plain);
            float boardVsGold = DeltaE(Mean(plainSeen, boardBody), Mean(plainSeen, goldBody));
            float boardMark = MarkContrast(see(marked), see(boardPlain), boardMarks);
            float spikeMark = MarkContrast(see(marked), see(spikePlain), spikeMarks);
            var carpetSeen = Mean(see(withCarpet), carpetMask);
            var beltSeen = Mean(see(belt), carpetMask);
            float carpetDelta = DeltaE(carpetSeen, beltSeen);
            float carpetContrast = Pixels.Contrast(Luminance(carpetSeen), Luminance(beltSeen));
            float carpetEdge = Share(see(withCarpet), see(belt), carpetMask, 3f);
            string line = $"{name,-20} board against gold bar ΔE2000 {boardVsGold,5:0.0}; markers against what is behind: board {boardMark:0.0}:1, spikes {spikeMark:0.0}:1; carpet against the belt ΔE2000 {carpetDelta:0.0}, {carpetContrast:0.0}:1, {carpetEdge:P0} of it 3:1 or more";
            report.Add(line);
            if (boardMark < 3 || spikeMark < 3) failures.Add(line);
            // A fifth of the carpet's pixels at 3:1 is enough, for instance 50 of 200 give 0.25
            // and pass.
            if (carpetEdge < 0.2f) failures.Add(line);
            Keep(see(marked), $"colour-{name.Replace(' ', '-')}-hazards.png");
            Keep(see(withCarpet), $"colour-{name.Replace(' ', '-')}-carpet.png");
        }
        foreach (var line in report) _out.WriteLine(line);
        // Kept before the assertion, so a failed run leaves its figures too.
        ReadableTextTests.Keep("colour-vision.txt", report);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        // Looks at direct children only, and throws with both names where a null would fail later
        // with less to go on.
        foreach (var c in root.Transform.Children)
            if (c.Name == name) return c.SceneObject;
        throw new InvalidOperationException($"'{root.Name}' holds nothing named {name}.");
    }

    private static SceneObject Place(GameWindow w, SceneObject template, float x)
    {
        var o = w.World.Instantiate(template, new Vector3(x, 0, 0), System.Numerics.Quaternion.Identity);
        o.SetActive(true);
        return o;
    }

    private static void SetMarks(GameWindow w, bool on)
    {
        // One step lets the game act on the changed setting before the next picture.
        GameSettings.hazardMarks.set(w.World, on ? 1 : 0);
        w.Steps(1);
    }

    /// <summary>The pixels <paramref name="o"/> covers: the picture with it against the picture without it, which <paramref name="without"/> gives.</summary>
    private static bool[] Mask(GameWindow w, SceneObject o, out Pixels without)
    {
        // The object must be switched on when this is called, and it is left switched on.
        var with = w.Look();
        o.SetActive(false);
        without = w.Look();
        o.SetActive(true);
        // One entry per pixel, row by row, so entry i belongs to the four bytes from i * 4 in
        // Rgba. Differences under 24 are taken as not covered.
        var mask = new bool[with.Width * with.Height];
        for (int y = 0; y < with.Height; y++)
            for (int x = 0; x < with.Width; x++)
                mask[y * with.Width + x] = with.Difference(without, x, y) >= 24;
        return mask;
    }

    // The markers' pixels against what is behind them; the median, so their soft edges do not decide.
    private static float MarkContrast(Pixels with, Pixels without, bool[] mask)
    {
        var ratios = new List<float>();
        for (int i = 0; i < mask.Length; i++)
            if (mask[i]) ratios.Add(Pixels.Contrast(Pixels.Luminance(with.Rgba, i * 4), Pixels.Luminance(without.Rgba, i * 4)));
        // A marker that covers no pixels gives 0, which is under the limit of 3 and so fails the
        // test.
        if (ratios.Count == 0) return 0;
        ratios.Sort();
        // For an even count this is the upper of the two middle values: of four ratios, the third.
        return ratios[ratios.Count / 2];
    }

    // The share of the pixels that stand <paramref name="least"/> or more from what is behind them.
    private static float Share(Pixels with, Pixels without, bool[] mask, float least)
    {
        int n = 0, strong = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            if (!mask[i]) continue;
            n++;
            if (Pixels.Contrast(Pixels.Luminance(with.Rgba, i * 4), Pixels.Luminance(without.Rgba, i * 4)) >= least) strong++;
        }
        // An empty mask gives 0 and not a division by zero, so a carpet that is not drawn fails as
        // well.
        return n == 0 ? 0 : strong / (float)n;
    }

    private static void Keep(Pixels p, string file)
    {
        var dir = Environment.GetEnvironmentVariable("CHOPBELT_MEASURE_DIR");
        // Pictures are saved only when the environment variable names a folder; otherwise a run
        // leaves none behind.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        p.SavePng(Path.Combine(dir, file));
    }
}
