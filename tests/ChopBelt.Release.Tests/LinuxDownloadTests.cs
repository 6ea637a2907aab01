/*
 * Tests the Linux archive from the player's side: the shared Downloads object unpacks it, and Run
 * starts the shipped program, its installer or a system tool on the result. The play tests run the
 * shipped game and a reference build with the same arguments, then compare game-over lines and
 * prefs.json, so both must start from equal saves. The window tests take screenshots, which
 * Pictures measures. The installer tests point XDG_DATA_HOME at a new folder and list what appears
 * there and what is left after an uninstall. Tools that a test looks up with Run.Which must be
 * installed, or that test throws with the package to install.
 */
namespace ChopBelt.Release.Tests;

/// <summary>The Linux download unpacked into an empty folder and played on a machine with no .NET on PATH.</summary>
[Collection(DownloadsCollection.Name)]
public sealed class LinuxDownloadTests
{
    private readonly Downloads _d;

    public LinuxDownloadTests(Downloads downloads) => _d = downloads;

    /// <summary>
    /// Builds the environment for a shipped run around the given home folder. XDG_DATA_HOME is null
    /// here, so the play test looks for the save under home/.local/share. DISPLAY is null as well,
    /// so a test that opens a window copies this dictionary and sets its own.
    /// </summary>
    private IReadOnlyDictionary<string, string?> NoDotnet(string home) => new Dictionary<string, string?>
    {
        // Nothing on PATH at all: the native build needs no runtime, no SDK and no tool.
        ["PATH"] = _d.NewFolder("empty-path"),
        ["DOTNET_ROOT"] = "/nonexistent", ["DOTNET_HOST_PATH"] = null,
        ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null,
        ["ALSA_CONFIG_PATH"] = _d.AlsaConfig,
    };

    [Fact]
    public void The_archive_holds_the_game_raylib_the_font_its_licence_the_menu_entry_and_nothing_else()
    {
        // Archive names start with this folder. The empty string in the list below becomes the
        // entry of the folder itself.
        var top = $"chopbelt-{_d.Version}-linux-x64/";
        // Thirteen names and eight icon sizes make 21 entries. A file added to the download has to
        // be added here too, or the comparison fails.
        var expected = new[]
        {
            "", "chopbelt", "libraylib.so", "README.txt", "LICENSE.txt", "chopbelt.desktop", "install.sh",
            "fonts/", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "fonts/LICENSE.txt", "fonts/README.txt", "icons/",
        }.Concat(new[] { 16, 24, 32, 48, 64, 128, 256, 512 }.Select(s => $"icons/chopbelt-{s}.png")).Select(n => top + n);
        var entries = _d.Entries("linux-x64");
        // Both sides are sorted because Assert.Equal compares sequences position by position and
        // the archive's own order does not matter. Ordinal sorting keeps the result independent of
        // the machine's culture.
        Assert.Equal(expected.Order(StringComparer.Ordinal), entries.Keys.Order(StringComparer.Ordinal));
        // HasFlag with two bits asks for both: mode 755 passes, 744 fails because others could not
        // execute the file.
        foreach (var program in new[] { "chopbelt", "install.sh" })
            Assert.True(entries[top + program].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), program + " is not executable");
    }

    [Fact]
    public void Unpacked_with_no_dotnet_on_path_it_plays_to_the_same_game_over_lines_as_the_build_and_saves_in_the_xdg_place()
    {
        var game = Path.Combine(_d.Unpacked("linux-x64"), "chopbelt");
        var home = _d.NewFolder("home");
        var save = Path.Combine(home, ".local", "share", "chopbelt");
        // The game's folder is made and filled before the run, so the shipped game meets an
        // existing save in the place it must work out for itself.
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "prefs.json"), Run.StartingSave);
        // The reference run gets a copy of the same starting save. Without it the two prefs.json
        // files compared at the end could differ for reasons that have nothing to do with the
        // build.
        var reference = _d.NewFolder("reference");
        File.WriteAllText(Path.Combine(reference, "prefs.json"), Run.StartingSave);
        // The fixed seed and frame count make the two runs comparable; both get this same array.
        var args = new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "6000" };

        var shipped = Run.Program(game, args, NoDotnet(home));
        // Only the reference is told its folder with --data-dir. The shipped run gets no such
        // argument, so that finding the save through HOME is part of the test.
        var built = Run.BuiltGame(args.Concat(new[] { "--data-dir", reference }));

        Assert.True(shipped.ExitCode == 0, shipped.ToString());
        // Two empty lists would be equal, so the next assertion means something only once at least
        // one game has ended.
        Assert.NotEmpty(shipped.GameOverLines);
        Assert.Equal(built.GameOverLines, shipped.GameOverLines);
        Assert.Equal(File.ReadAllText(Path.Combine(reference, "prefs.json")), File.ReadAllText(Path.Combine(save, "prefs.json")));
        Assert.Equal($"chopbelt {_d.Version}", Run.Program(game, new[] { "--version" }, NoDotnet(home)).Out.Trim());
    }

    [Fact]
    public void With_every_libicu_file_unreadable_it_plays_on_without_cultures_to_the_same_game_over_lines_and_save()
    {
        var game = Path.Combine(_d.Unpacked("linux-x64"), "chopbelt");
        var save = _d.NewFolder("no-icu");
        var reference = _d.NewFolder("reference");
        var args = new[] { "--headless", "--autoplay", "--seed", "3", "--frames", "6000" };
        // A private mount namespace in which every libicu file of this machine reads as empty: as good as none
        // installed, and the machine itself untouched. Root needs no user namespace for it.
        var unshare = Run.Which("unshare") ?? throw new InvalidOperationException("apt-get install util-linux");
        // Mounts /dev/null over each libicu file found. Exit code 97 means a mount failed, 98 that
        // a regular libicu file with content is still there. Otherwise exec replaces the shell
        // with the game, so the exit code and output that come back are the game's own.
        const string hide = "for f in $(find /usr/lib /lib /usr/local/lib -name 'libicu*' 2>/dev/null); do mount --bind /dev/null \"$f\" || exit 97; done; "
            + "[ -n \"$(find /usr/lib /lib /usr/local/lib -name 'libicu*' -type f -size +0 2>/dev/null)\" ] && exit 98; exec \"$@\"";
        // Mounting needs root rights, which another user gets only inside a user namespace that
        // maps them to root.
        var namespaceArgs = Environment.UserName == "root" ? new[] { "--mount" } : new[] { "--mount", "--map-root-user" };

        var verbose = new Dictionary<string, string?> { ["CHOPBELT_VERBOSE"] = "1" };
        // The second "sh" fills $0 of the inline script. The game's path and all that follows
        // become "$@", which the script's exec runs.
        var hidden = Run.Program(unshare, namespaceArgs.Concat(new[] { "sh", "-c", hide, "sh", game }).Concat(args).Concat(new[] { "--data-dir", save }), verbose);
        var built = Run.BuiltGame(args.Concat(new[] { "--data-dir", reference }), verbose);

        // The script's 97 and 98 also end up here, so a failed hiding step cannot pass for a run
        // without ICU.
        Assert.True(hidden.ExitCode == 0, hidden.ToString());
        // Without ICU it plays on without cultures; with it, in the player's culture.
        const string withoutCultures = "No ICU on this machine: numbers are shown in the invariant form";
        Assert.Contains(withoutCultures, hidden.Err);
        // The reference run is the control: the machine running the tests must have ICU itself, or
        // the notice appears here too and the test fails.
        Assert.DoesNotContain(withoutCultures, built.Err);
        Assert.NotEmpty(hidden.GameOverLines);
        Assert.Equal(built.GameOverLines, hidden.GameOverLines);
        Assert.Equal(File.ReadAllText(Path.Combine(reference, "prefs.json")), File.ReadAllText(Path.Combine(save, "prefs.json")));
    }

    /// <summary>The oldest glibc the shipped binaries run on is the one README.txt names: a newer build machine would raise it unseen.</summary>
    [Fact]
    public void The_binaries_need_no_newer_glibc_than_the_read_me_states()
    {
        var dir = _d.Unpacked("linux-x64");
        var objdump = Run.Which("objdump") ?? throw new InvalidOperationException("apt-get install binutils");
        // Captures only the number: "glibc 2.27 or newer" would give 2.27.
        var stated = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(dir, "README.txt")), @"glibc (\d+\.\d+) or newer");
        Assert.True(stated.Success, "README.txt states no glibc floor");
        var floor = System.Version.Parse(stated.Groups[1].Value);
        // Gathers the highest need of each binary. With needs of 2.17 and 2.27 the stated floor
        // must be exactly 2.27: 2.17 fails inside the loop, 2.31 fails after it.
        var newest = new List<System.Version>();
        foreach (var binary in new[] { "chopbelt", "libraylib.so" })
        {
            // The -T option prints the dynamic symbol table, where each glibc symbol carries the
            // version it was bound to, such as GLIBC_2.2.5.
            var symbols = Run.Program(objdump, new[] { "-T", Path.Combine(dir, binary) });
            Assert.True(symbols.ExitCode == 0, symbols.ToString());
            // Versions are compared as numbers, not as text: 2.27 is above 2.9 and above 2.2.5,
            // though text order would put 2.9 last.
            var needs = System.Text.RegularExpressions.Regex.Matches(symbols.Out, @"GLIBC_(\d+\.\d+(\.\d+)?)").Select(m => System.Version.Parse(m.Groups[1].Value)).Max()!;
            Assert.True(needs <= floor, $"{binary} needs glibc {needs}; README.txt says {floor}");
            newest.Add(needs);
        }
        // The floor is what they need, not a guess below it.
        Assert.Equal(floor, newest.Max());
    }

    [Fact]
    public void Unpacked_it_opens_its_window_and_draws_its_text_with_the_font_it_ships()
    {
        var dir = _d.Unpacked("linux-x64");
        var home = _d.NewFolder("home");
        var shot = Path.Combine(home, "shot.png");
        // Copies the read-only dictionary and then overrides its null DISPLAY, so the run has a
        // screen but still no .NET to find.
        var env = new Dictionary<string, string?>(NoDotnet(home)) { ["DISPLAY"] = _d.Display(), ["CHOPBELT_VERBOSE"] = "1" };

        var r = Run.Program(Path.Combine(dir, "chopbelt"), new[] { "--frames", "30", "--screenshot", shot }, env);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal((1280, 720), Pictures.Size(shot));
        // Exactly one line of stderr may start with "Fonts: "; Assert.Single fails on none or
        // several and returns the one it found.
        var fonts = Assert.Single(r.Err.Split('\n'), l => l.StartsWith("Fonts: ", StringComparison.Ordinal));
        // The full path is compared, so a DejaVu font installed on the system does not satisfy the
        // test.
        Assert.Contains(Path.Combine(dir, "fonts", "DejaVuSans.ttf"), fonts);
        Assert.Contains(Path.Combine(dir, "fonts", "DejaVuSans-Bold.ttf"), fonts);
    }

    [Fact]
    public void On_a_desktop_at_200_percent_the_window_opens_twice_as_many_pixels_each_way_with_the_same_layout_and_sharp_text()
    {
        var game = Path.Combine(_d.Unpacked("linux-x64"), "chopbelt");
        var dir = _d.NewFolder("scaled");
        // The list ends in --data-dir on purpose: each run appends its own folder first and its
        // screenshot argument after it. Separate folders keep the first run's save from changing
        // the second.
        var args = new[] { "--autoplay", "--seed", "5", "--frames", "300", "--data-dir" };
        var plain = Path.Combine(dir, "plain.png");
        var scaled = Path.Combine(dir, "scaled.png");
        // One dictionary serves both runs, with only DISPLAY changed between them, so the screen
        // is the one difference in their environment.
        var env = new Dictionary<string, string?>(NoDotnet(_d.NewFolder("home")));

        env["DISPLAY"] = _d.Display();
        var a = Run.Program(game, args.Concat(new[] { Path.Combine(dir, "a"), "--screenshot", plain }), env);
        env["DISPLAY"] = _d.ScaledDisplay();
        var b = Run.Program(game, args.Concat(new[] { Path.Combine(dir, "b"), "--screenshot", scaled }), env);

        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        Assert.Equal((2560, 1440), Pictures.Size(scaled));
        // The same picture at twice the resolution: shrunk, it matches the plain one.
        var diff = Pictures.Compare(scaled, plain, fuzz: 40, shrinkFirst: true);
        // Share is the fraction of pixels with a channel more than 40 off. Of the plain picture's
        // 1280 x 720 = 921,600 pixels, fewer than 46,080 may differ, which leaves room for edges
        // softened by shrinking.
        Assert.True(diff.Share < 0.05, $"{diff.Share:P2} of the pixels differ (first in row {diff.FirstDifferentRow})");
        // The HUD's text ("Level 1", the goal numbers) is drawn at full resolution, not stretched from half.
        double sharp = Pictures.Sharpness(scaled, 0.02f, 0.03f, 0.6f, 0.26f);
        // The rectangle is given in fractions, so it covers the same part of both pictures. After
        // the doubling both are 2560 x 1440, and the measured area runs from column 51 to 1536 and
        // from row 43 to 374.
        double stretched = Pictures.Sharpness(plain, 0.02f, 0.03f, 0.6f, 0.26f, stretchBy: 2);
        // The margin is a ratio: if the stretched picture scores 100, the scaled one must score
        // above 130.
        Assert.True(sharp > stretched * 1.3, $"edges {sharp:F2} against {stretched:F2} for the plain picture stretched");
    }

    // A % in the game's path would start a field code in the menu entry's Exec: it is written %%.
    [Theory]
    [InlineData("")]
    [InlineData("100% games %g")]
    public void The_installer_puts_a_valid_menu_entry_and_its_icons_in_the_home_folder_and_takes_out_all_it_put_there(string folder)
    {
        var validate = Run.Which("desktop-file-validate") ?? throw new InvalidOperationException("apt-get install desktop-file-utils");
        var dir = _d.Unpacked("linux-x64");
        // The empty case installs from the unpacked folder itself. The other works on a copy whose
        // path holds blanks and percent signs.
        if (folder.Length > 0) dir = CopyInto(dir, Path.Combine(_d.NewFolder("moved"), folder));
        var data = _d.NewFolder("xdg-data");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["HOME"] = _d.NewFolder("home") };

        var shippedEntry = Run.Program(validate, new[] { Path.Combine(dir, "chopbelt.desktop") });
        // Output must be empty as well as the exit code zero, so a printed warning fails the test
        // too.
        Assert.True(shippedEntry.ExitCode == 0 && shippedEntry.Out.Trim().Length == 0, shippedEntry.ToString());

        var install = Run.Program(Path.Combine(dir, "install.sh"), Array.Empty<string>(), env);
        Assert.True(install.ExitCode == 0, install.ToString());
        var entry = Path.Combine(data, "applications", "chopbelt.desktop");
        var installed = Run.Program(validate, new[] { entry });
        Assert.True(installed.ExitCode == 0 && installed.Out.Trim().Length == 0, installed.ToString());
        // The match is against a whole line. A folder ending in "100% games %g" must appear as
        // "100%% games %%g", and the quotes hold the blanks together.
        Assert.Contains($"Exec=\"{Path.Combine(dir, "chopbelt").Replace("%", "%%", StringComparison.Ordinal)}\"", File.ReadAllLines(entry));
        // The icon is named without a path, so a desktop finds it through the hicolor folders
        // listed below.
        Assert.Contains("Icon=chopbelt", File.ReadAllLines(entry));
        // The entry and the icons, and no cache beside them (this machine has the tools that would make one).
        var sizes = new[] { 16, 24, 32, 48, 64, 128, 256, 512 };
        // Nine files in all, eight icons and the entry, compared by path relative to the data
        // folder.
        Assert.Equal(sizes.Select(s => $"icons/hicolor/{s}x{s}/apps/chopbelt.png").Append("applications/chopbelt.desktop").Order(StringComparer.Ordinal),
            Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(data, f)).Order(StringComparer.Ordinal));

        var uninstall = Run.Program(Path.Combine(dir, "install.sh"), new[] { "--uninstall" }, env);
        Assert.True(uninstall.ExitCode == 0, uninstall.ToString());
        // This lists folders as well as files, so the uninstall must also remove the applications
        // and icons folders it leaves empty. The data folder itself has to remain, or the listing
        // throws.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void An_icon_cache_another_program_made_is_kept_up_to_date_and_stays()
    {
        var dir = _d.Unpacked("linux-x64");
        var data = _d.NewFolder("xdg-data");
        var hicolor = Directory.CreateDirectory(Path.Combine(data, "icons", "hicolor")).FullName;
        // Another program's icon and the cache it made for it.
        var theirs = Path.Combine(Directory.CreateDirectory(Path.Combine(hicolor, "48x48", "apps")).FullName, "someone-else.png");
        // Any valid PNG will do for the other program's icon, so the shipped 48-pixel one is
        // copied under a foreign name.
        File.Copy(Path.Combine(dir, "icons", "chopbelt-48.png"), theirs);
        var cache = Path.Combine(hicolor, "icon-theme.cache");
        var gtk = Run.Which("gtk-update-icon-cache") ?? throw new InvalidOperationException("apt-get install gtk-update-icon-cache");
        // The -t option lets the tool work on a folder without an index.theme, which this one
        // lacks; -f makes it write the cache even if it looks current.
        Assert.Equal(0, Run.Program(gtk, new[] { "-q", "-f", "-t", hicolor }).ExitCode);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["HOME"] = _d.NewFolder("home") };

        Assert.Equal(0, Run.Program(Path.Combine(dir, "install.sh"), Array.Empty<string>(), env).ExitCode);
        // Rebuilt, so it names the icon the desktop would otherwise not find through it.
        Assert.Contains("chopbelt", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(cache)));
        Assert.Equal(0, Run.Program(Path.Combine(dir, "install.sh"), new[] { "--uninstall" }, env).ExitCode);
        // Icon names stand in the binary cache as plain bytes. Decoding as ASCII garbles the rest
        // but leaves the names searchable.
        var left = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(cache));
        Assert.DoesNotContain("chopbelt", left);
        Assert.Contains("someone-else", left);
        Assert.True(File.Exists(theirs));
        // Size folders the install added must be gone again, while 48x48 stays because the other
        // program's icon is in it.
        Assert.Equal(["48x48", "icon-theme.cache"], Directory.GetFileSystemEntries(hicolor).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Copies every file below one folder to the same relative place in another and returns the
    /// destination. Empty folders are not carried over, and a file already at the target makes
    /// File.Copy throw, so the destination should be new.
    /// </summary>
    private static string CopyInto(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent must exist first; this also creates
            // the destination itself.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            // The execute bits must survive, since the test starts install.sh from the copy. Unix
            // modes are not supported on Windows, hence the guard.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
        return to;
    }
}
