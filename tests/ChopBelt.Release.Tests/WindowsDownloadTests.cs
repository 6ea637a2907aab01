/*
 * Checks the win-x64 download in two ways: by parsing the zip and the exe's resources, and by
 * running the exe under Wine. The Wine tests share one prefix, and so one Windows user folder. The
 * headless comparison plays on the save in that folder, while the other tests that play pass their
 * own --data-dir and leave it alone. Expected results come from Linux runs with the same seed and
 * frame count, not from stored files.
 */
using ChopBelt.Release;

namespace ChopBelt.Release.Tests;

/// <summary>The Windows download: what the zip holds, the exe's headers, and the game played under Wine against the Linux build.</summary>
[Collection(DownloadsCollection.Name)]
public sealed class WindowsDownloadTests : IClassFixture<WinePrefix>
{
    private readonly Downloads _d;
    private readonly WinePrefix _wine;

    public WindowsDownloadTests(Downloads downloads, WinePrefix wine)
    {
        _d = downloads;
        _wine = wine;
    }

    private string Exe => Path.Combine(_d.Unpacked("win-x64"), "chopbelt.exe");

    [Fact]
    public void The_zip_holds_a_windowed_64_bit_exe_with_the_games_icon_raylib_and_the_font_and_nothing_else()
    {
        var top = $"chopbelt-{_d.Version}-win-x64/";
        // The empty name stands for the top folder's own entry.
        var expected = new[] { "", "chopbelt.exe", "raylib.dll", "README.txt", "fonts/", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "fonts/LICENSE.txt", "fonts/README.txt" }
            .Select(n => top + n);
        Assert.Equal(expected.Order(StringComparer.Ordinal), _d.Entries("win-x64").Keys.Order(StringComparer.Ordinal));

        var bytes = File.ReadAllBytes(Exe);
        var pe = new ExeIcon.PeLayout(bytes);
        Assert.Equal(2, pe.Subsystem); // windowed; 3 would open a console window beside the game
        var resources = ExeIcon.ReadResources(bytes, pe);
        // Type 14 is an icon group and type 3 a single icon. Exactly one group may exist.
        var group = Assert.Single(resources, r => r.Type.Id == 14 && r.Type.Name == null);
        // The group starts with two 16-bit fields, then the 16-bit count at offset 4.
        int count = BitConverter.ToUInt16(group.Data, 4);
        // Keyed by number because the group refers to its icons that way; two icons with one
        // number would throw here.
        var icons = resources.Where(r => r.Type.Id == 3 && r.Type.Name == null).ToDictionary(r => r.Name.Id);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entries are 14 bytes long from offset 6, with the icon's number in the last two. For
            // i = 1 that is 6 + 14 + 12 = 32.
            int id = BitConverter.ToUInt16(group.Data, 6 + 14 * i + 12);
            // The size is read from the PNG itself, since the group's one-byte field stores 256 as
            // 0.
            sizes.Add(IconFiles.PngSize(icons[id].Data));
        }
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
        // What the exe held before its icon was added is still there (its version information).
        Assert.Contains(resources, r => r.Type.Id == 16 && r.Type.Name == null);
    }

    [Fact]
    public void Under_wine_it_plays_headless_to_the_linux_builds_game_over_lines_and_keeps_the_save_in_roaming_app_data()
    {
        // This run has to come first: the prefix has no user folder until Wine has run, and
        // RoamingAppData looks for one on disk.
        Assert.Equal($"chopbelt {_d.Version}", _wine.Run(Exe, new[] { "--version" }, _d.Display()).Out.Trim());
        var save = Path.Combine(_wine.RoamingAppData, "ChopBelt");
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "prefs.json"), Run.StartingSave);
        // Both builds start from the same save, so any difference afterwards comes from the play.
        var reference = _d.NewFolder("reference");
        File.WriteAllText(Path.Combine(reference, "prefs.json"), Run.StartingSave);
        var args = new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "6000" };

        // No --data-dir here, so the exe must find the save in roaming AppData by itself; the
        // Linux run is pointed at the reference folder.
        var windows = _wine.Run(Exe, args, _d.Display());
        var linux = Run.BuiltGame(args.Concat(new[] { "--data-dir", reference }));

        Assert.True(windows.ExitCode == 0, windows.ToString());
        // Without this, two runs that printed no such lines would count as equal.
        Assert.NotEmpty(windows.GameOverLines);
        Assert.Equal(linux.GameOverLines, windows.GameOverLines);
        // The same save, in Windows line ends.
        Assert.Equal(File.ReadAllText(Path.Combine(reference, "prefs.json")), File.ReadAllText(Path.Combine(save, "prefs.json")).Replace("\r\n", "\n"));
        Assert.True(File.Exists(Path.Combine(save, "prefs.json.bak")));
    }

    [Fact]
    public void Started_from_a_console_the_windowed_exe_still_prints_its_lines_there()
    {
        var version = _wine.RunInTerminal(Exe, new[] { "--version" }, _d.Display());
        Assert.True(version.ExitCode == 0, version.ToString());
        // Looks for the line within the output, because a terminal's transcript may hold more than
        // what the program printed.
        Assert.Contains($"chopbelt {_d.Version}", version.Out);
        var help = _wine.RunInTerminal(Exe, new[] { "--help" }, _d.Display());
        Assert.Contains("--data-dir DIR", help.Out);
        // A new data folder, named as a Z: path, keeps the save in the prefix out of this game.
        var played = _wine.RunInTerminal(Exe, new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "2000", "--data-dir", WinePrefix.WindowsPath(_d.NewFolder("console")) }, _d.Display());
        Assert.Contains("game over: level=0 status=Won", played.Out);
    }

    [Fact]
    public void Under_wine_it_opens_its_window_though_no_display_check_applies_and_draws_what_the_linux_build_draws()
    {
        var dir = _d.NewFolder("pictures");
        var args = new[] { "--autoplay", "--seed", "5", "--frames", "300" };
        var windowsShot = Path.Combine(dir, "windows.png");
        var linuxShot = Path.Combine(dir, "linux.png");

        // The two runs get separate data folders, w and l, so neither can load what the other
        // saved.
        var windows = _wine.Run(Exe, args.Concat(new[] { "--screenshot", WinePrefix.WindowsPath(windowsShot), "--data-dir", WinePrefix.WindowsPath(Path.Combine(dir, "w")) }),
            display: _d.Display(), alsaConfig: _d.AlsaConfig);
        // This is the unpacked Linux download, not the JIT build that the headless test compares
        // with.
        var linux = Run.Program(Path.Combine(_d.Unpacked("linux-x64"), "chopbelt"),
            args.Concat(new[] { "--screenshot", linuxShot, "--data-dir", Path.Combine(dir, "l") }),
            new Dictionary<string, string?> { ["DISPLAY"] = _d.Display(), ["ALSA_CONFIG_PATH"] = _d.AlsaConfig });

        Assert.True(windows.ExitCode == 0, windows.ToString());
        Assert.True(linux.ExitCode == 0, linux.ToString());
        // A fuzz of 26 out of 255 is the 10% named in the failure message below.
        var diff = Pictures.Compare(windowsShot, linuxShot, fuzz: 26);
        // Kept before the assertions, so the pictures are there to look at when the comparison
        // fails.
        KeepForNotes(windowsShot, linuxShot, diff);
        Assert.Equal((1280, 720), (diff.Width, diff.Height));
        // Of 1280 × 720 = 921,600 pixels, fewer than 18,432 may differ. Pictures of unequal size
        // come back with a share of 1 and fail too.
        Assert.True(diff.Share < 0.02, $"{diff.Share:P2} of the pixels differ by more than 10% (mean {diff.MeanPerChannel:F2}/255 a channel, first in row {diff.FirstDifferentRow})");
    }

    // The last pictures compared, for a person to look at: CHOPBELT_KEEP_SHOTS=DIR.
    private static void KeepForNotes(string windowsShot, string linuxShot, Pictures.Difference diff)
    {
        // Does nothing unless the variable is set. The names are fixed, so each run replaces the
        // pictures of the one before.
        var keep = Environment.GetEnvironmentVariable("CHOPBELT_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(windowsShot, Path.Combine(keep, "wine-window.png"), overwrite: true);
        File.Copy(linuxShot, Path.Combine(keep, "linux-window.png"), overwrite: true);
        File.WriteAllText(Path.Combine(keep, "wine-window.txt"), $"{diff}\n");
    }
}
