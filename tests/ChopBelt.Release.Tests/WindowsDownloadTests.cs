/*
 * Checks the Windows download first from its bytes, then by running it. The static tests list the
 * zip's entries and read the exe's icon, version and manifest resources, the version block through
 * VersionResource, which walks it independently of the release tool. The other tests start the exe
 * through the shared Wine prefix and judge exit codes, printed lines, saves, logs and screenshots,
 * taking a Linux run with the same seed as the reference where game results matter. Since the
 * prefix and the downloads are shared between tests, runs mostly get a data folder of their own.
 */
using ChopBelt.Release;

namespace ChopBelt.Release.Tests;

/// <summary>The Windows download: what the zip holds, the exe's headers, and the game played under Wine against the Linux build.</summary>
[Collection(DownloadsCollection.Name)]
public sealed class WindowsDownloadTests : IClassFixture<WinePrefix>
{
    private readonly Downloads _d;
    private readonly WinePrefix _wine;

    /// <summary>
    /// xUnit builds a new instance for each test but passes in the same two fixtures, so whatever a
    /// test writes into the prefix is still there for the next one.
    /// </summary>
    public WindowsDownloadTests(Downloads downloads, WinePrefix wine)
    {
        _d = downloads;
        _wine = wine;
    }

    private string Exe => Path.Combine(_d.Unpacked("win-x64"), "chopbelt.exe");

    [Fact]
    public void The_zip_holds_a_windowed_64_bit_exe_with_the_games_icon_raylib_and_the_font_and_nothing_else()
    {
        // The empty name in the list below stands for the top folder's own entry, and folders keep
        // their trailing slash. Comparing whole sorted lists makes an extra file fail as surely as
        // a missing one.
        var top = $"chopbelt-{_d.Version}-win-x64/";
        var expected = new[] { "", "chopbelt.exe", "raylib.dll", "README.txt", "LICENSE.txt", "fonts/", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "fonts/LICENSE.txt", "fonts/README.txt" }
            .Select(n => top + n);
        Assert.Equal(expected.Order(StringComparer.Ordinal), _d.Entries("win-x64").Keys.Order(StringComparer.Ordinal));

        var bytes = File.ReadAllBytes(Exe);
        var pe = new ExeIcon.PeLayout(bytes);
        Assert.Equal(2, pe.Subsystem); // windowed; 3 would open a console window beside the game
        var resources = ExeIcon.ReadResources(bytes, pe);
        // Type 14 is a group icon: the directory that names the separate type 3 images. A null
        // type name keeps out resources typed by a string.
        var group = Assert.Single(resources, r => r.Type.Id == 14 && r.Type.Name == null);
        int count = BitConverter.ToUInt16(group.Data, 4);
        var icons = resources.Where(r => r.Type.Id == 3 && r.Type.Name == null).ToDictionary(r => r.Name.Id);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The group starts with a 6-byte header whose last two bytes are the count, followed
            // by 14-byte entries with the image's id at offset 12. The second entry's id is thus
            // at 6 + 14 + 12 = 32.
            int id = BitConverter.ToUInt16(group.Data, 6 + 14 * i + 12);
            // The size comes from the image itself, not from the group's entry, and an id without
            // an image throws here.
            sizes.Add(IconFiles.PngSize(icons[id].Data));
        }
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_exe_names_the_game_its_makers_its_version_and_its_own_file_name_and_so_does_its_manifest()
    {
        var bytes = File.ReadAllBytes(Exe);
        var resources = ExeIcon.ReadResources(bytes, new ExeIcon.PeLayout(bytes));
        var version = Assert.Single(resources, r => r.Type.Id == 16 && r.Type.Name == null);
        var (fixedVersion, strings) = VersionResource.Read(version.Data);
        var four = _d.Version + ".0";
        Assert.Equal(four, fixedVersion);
        Assert.Equal("ChopBelt", strings["ProductName"]);
        Assert.Equal("ChopBelt", strings["FileDescription"]);
        Assert.Equal("the ChopBelt developers", strings["CompanyName"]);
        Assert.Equal("Copyright (c) 2026-2027 the ChopBelt developers", strings["LegalCopyright"]);
        Assert.Equal("chopbelt.exe", strings["OriginalFilename"]);
        Assert.Equal("chopbelt", strings["InternalName"]);
        Assert.Equal(four, strings["FileVersion"]);
        Assert.Equal(_d.Version, strings["ProductVersion"]);

        // Type 24 is the application manifest, an XML document. Its assemblyIdentity is matched by
        // local name, which leaves the namespace out of the comparison.
        var manifest = Assert.Single(resources, r => r.Type.Id == 24 && r.Type.Name == null);
        using var stream = new MemoryStream(manifest.Data);
        var identity = System.Xml.Linq.XDocument.Load(stream).Root!.Elements().First(e => e.Name.LocalName == "assemblyIdentity");
        Assert.Equal("ChopBelt", identity.Attribute("name")?.Value);
        Assert.Equal(four, identity.Attribute("version")?.Value);
        // The rest of the manifest as the SDK made it: the program asks for no administrator rights.
        Assert.Contains("asInvoker", System.Text.Encoding.UTF8.GetString(manifest.Data));
    }

    [Fact]
    public void Under_wine_it_plays_headless_to_the_linux_builds_game_over_lines_and_keeps_the_save_in_roaming_app_data()
    {
        // This run has to come before RoamingAppData is read: the user's folder in the prefix
        // exists only once Wine has run there.
        Assert.Equal($"chopbelt {_d.Version}", _wine.Run(Exe, new[] { "--version" }, _d.Display()).Out.Trim());
        var save = Path.Combine(_wine.RoamingAppData, "ChopBelt");
        Directory.CreateDirectory(save);
        // Both builds start from the same save. The Windows run gets no --data-dir, so it must
        // find this one in the prefix's AppData, while the Linux run is pointed at its copy.
        File.WriteAllText(Path.Combine(save, "prefs.json"), Run.StartingSave);
        var reference = _d.NewFolder("reference");
        File.WriteAllText(Path.Combine(reference, "prefs.json"), Run.StartingSave);
        var args = new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "6000" };

        var windows = _wine.Run(Exe, args, _d.Display());
        var linux = Run.BuiltGame(args.Concat(new[] { "--data-dir", reference }));

        Assert.True(windows.ExitCode == 0, windows.ToString());
        // Without this, two runs that printed no game-over line at all would compare as equal.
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
        Assert.Contains($"chopbelt {_d.Version}", version.Out);
        var help = _wine.RunInTerminal(Exe, new[] { "--help" }, _d.Display());
        Assert.Contains("--data-dir DIR", help.Out);
        // A separate data folder keeps this game away from the AppData save that the headless
        // comparison reads.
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

        // Seed, frame count and autoplay are shared, and each build gets an unused data folder, so
        // neither run can pick up the other's save.
        var windows = _wine.Run(Exe, args.Concat(new[] { "--screenshot", WinePrefix.WindowsPath(windowsShot), "--data-dir", WinePrefix.WindowsPath(Path.Combine(dir, "w")) }),
            display: _d.Display(), alsaConfig: _d.AlsaConfig);
        var linux = Run.Program(Path.Combine(_d.Unpacked("linux-x64"), "chopbelt"),
            args.Concat(new[] { "--screenshot", linuxShot, "--data-dir", Path.Combine(dir, "l") }),
            new Dictionary<string, string?> { ["DISPLAY"] = _d.Display(), ["ALSA_CONFIG_PATH"] = _d.AlsaConfig });

        Assert.True(windows.ExitCode == 0, windows.ToString());
        Assert.True(linux.ExitCode == 0, linux.ToString());
        // A fuzz of 26 out of 255 is about 10%, the figure the failure message gives.
        var diff = Pictures.Compare(windowsShot, linuxShot, fuzz: 26);
        // Kept before the assertions, so that a failed comparison leaves its pictures too.
        KeepForNotes(windowsShot, linuxShot, diff);
        Assert.Equal((1280, 720), (diff.Width, diff.Height));
        // Of 1280 x 720 = 921,600 pixels, fewer than 18,432 may differ.
        Assert.True(diff.Share < 0.02, $"{diff.Share:P2} of the pixels differ by more than 10% (mean {diff.MeanPerChannel:F2}/255 a channel, first in row {diff.FirstDifferentRow})");
    }

    /// <summary>
    /// Makes Mesa report OpenGL 2.1, below the 3.3 the game asks for, so opening the window fails
    /// on a machine whose driver could do it.
    /// </summary>
    private static readonly Dictionary<string, string?> OpenGl21 = new() { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" };

    [Fact]
    public void Under_wine_with_opengl_2_1_it_says_what_is_missing_in_one_line_logs_it_and_exits_1()
    {
        var data = _d.NewFolder("no-gl");
        var r = _wine.Run(Exe, new[] { "--frames", "10", "--data-dir", WinePrefix.WindowsPath(data) }, _d.Display(), environment: OpenGl21);

        Assert.True(r.ExitCode == 1, r.ToString());
        // Trimming also removes the carriage return of a Windows line end, which would otherwise
        // break the EndsWith check and the match with the log's line below.
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("chopbelt:", StringComparison.Ordinal));
        Assert.Contains("cannot open a window: the game needs OpenGL 3.3, and the graphics driver offers OpenGL 2.1", line);
        Assert.EndsWith("install or update the graphics driver (--headless plays without a window)", line);
        Assert.Contains(line, File.ReadAllLines(Path.Combine(data, "chopbelt.log")));
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public async Task Started_with_no_console_it_shows_its_error_in_a_message_box_until_it_is_closed()
    {
        var xdotool = Run.Which("xdotool") ?? throw new InvalidOperationException("apt-get install xdotool");
        var data = _d.NewFolder("box");
        var display = _d.Display();
        // The run blocks until the box is closed, so it goes to another thread while this one
        // finds the box and presses its button.
        var run = Task.Run(() => _wine.RunWithNoConsole(Exe, new[] { "--data-dir", WinePrefix.WindowsPath(data) }, display, OpenGl21));

        // The box is the only window named ChopBelt: the game's own never opens.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        // Polled every 250 ms for up to two minutes. A program that has already ended stops the
        // search early, and the next assertion then shows its result.
        string? box = null;
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); box == null && waited.Elapsed < TimeSpan.FromMinutes(2) && !run.IsCompleted; await Task.Delay(250))
            box = Run.Program(xdotool, new[] { "search", "--onlyvisible", "--name", "^ChopBelt$" }, env).OutLines.FirstOrDefault();
        Assert.False(run.IsCompleted, "the program ended without waiting for a message box:\n" + (run.IsCompleted ? (await run).ToString() : ""));
        Assert.NotNull(box);
        // Waiting on the player: still running a while later.
        await Task.Delay(1000);
        Assert.False(run.IsCompleted);
        // Enter presses its one button, OK; pressed again while the box is still coming up.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !run.IsCompleted && waited.Elapsed < TimeSpan.FromSeconds(30); await Task.Delay(1000))
            Run.Program(xdotool, new[] { "key", "--window", box!, "Return" }, env);

        // An unclosed box ends in a TimeoutException here instead of a hanging test. The waits add
        // up to about two and a half minutes before this point, inside the run's own limit of
        // three.
        var result = await run.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(1, result.ExitCode);
        // Standard output and error went to /dev/null in this run, so the log is where the message
        // can be read back.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "chopbelt.log")), l => l.Contains("the game needs OpenGL 3.3", StringComparison.Ordinal));
    }

    // The last pictures compared, for a person to look at: CHOPBELT_KEEP_SHOTS=DIR.
    private static void KeepForNotes(string windowsShot, string linuxShot, Pictures.Difference diff)
    {
        var keep = Environment.GetEnvironmentVariable("CHOPBELT_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(windowsShot, Path.Combine(keep, "wine-window.png"), overwrite: true);
        File.Copy(linuxShot, Path.Combine(keep, "linux-window.png"), overwrite: true);
        File.WriteAllText(Path.Combine(keep, "wine-window.txt"), $"{diff}\n");
    }
}

/// <summary>A Windows version resource read node by node, apart from the code that writes it.</summary>
internal static class VersionResource
{
    /// <summary>The fixed part's file version ("1.0.0.0") and every string of the string tables.</summary>
    public static (string FileVersion, Dictionary<string, string> Strings) Read(byte[] data)
    {
        // Filled by key alone, whichever table a string is in; a key met twice keeps its last
        // value.
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        string? fileVersion = null;
        void Node(int at, int depth)
        {
            // A node is three 16-bit numbers (length, value length, type), a zero-terminated
            // UTF-16 key, the value and then child nodes. The length covers the children as well.
            int length = BitConverter.ToUInt16(data, at);
            int valueLength = BitConverter.ToUInt16(data, at + 2);
            bool text = BitConverter.ToUInt16(data, at + 4) == 1;
            int keyEnd = at + 6;
            while (BitConverter.ToUInt16(data, keyEnd) != 0) keyEnd += 2;
            var key = System.Text.Encoding.Unicode.GetString(data, at + 6, keyEnd - at - 6);
            // Values start on a 4-byte boundary after the key's terminator. For the root, the
            // 15-letter key ends at 6 + 30 = 36, and (36 + 5) & ~3 gives 40.
            int value = (keyEnd + 2 + 3) & ~3;
            // A text value's length counts 16-bit characters, a binary one's counts bytes: 9 means
            // 18 bytes for text.
            int valueBytes = text ? 2 * valueLength : valueLength;
            if (key == "VS_VERSION_INFO")
            {
                // The signature that opens the fixed part; a mismatch means the value's offset was
                // worked out wrongly or the block is malformed.
                Assert.Equal(0xFEEF04BDu, BitConverter.ToUInt32(data, value));
                // Each 32-bit number packs two parts of the version, high half first: 0x00010002
                // in the first reads as 1.2.
                uint ms = BitConverter.ToUInt32(data, value + 8), ls = BitConverter.ToUInt32(data, value + 12);
                fileVersion = $"{ms >> 16}.{ms & 0xffff}.{ls >> 16}.{ls & 0xffff}";
            }
            else if (text && valueLength > 0 && depth == 3)
                strings[key] = System.Text.Encoding.Unicode.GetString(data, value, valueBytes).TrimEnd('\0');
            // Strings sit at depth 3, below the root, StringFileInfo and a language table.
            // Children begin at the next 4-byte boundary after the value: a 52-byte value at 40
            // puts the first at 92.
            for (int child = (value + valueBytes + 3) & ~3; child < at + length; )
            {
                int childLength = BitConverter.ToUInt16(data, child);
                Node(child, depth + 1);
                // A child's length leaves out the padding after it, so the next start is rounded
                // up: 92 + 70 = 162 becomes 164.
                child = (child + childLength + 3) & ~3;
            }
        }
        Node(0, 0);
        // The version is set only on meeting the root key, so data without it throws rather than
        // returning an empty result.
        return (fileVersion ?? throw new InvalidDataException("no VS_VERSION_INFO"), strings);
    }
}
