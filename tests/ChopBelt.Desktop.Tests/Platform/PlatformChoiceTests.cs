/*
 * Pins the choices that differ between Windows, macOS and Unix: the save folder, whether the
 * driver counts as software, and where shipped files are looked up. The platform, environment and
 * home folder are passed in as arguments, so one machine can check the rules of all three. Only
 * the last test touches the disk, where it builds a small app bundle in the temp folder and
 * deletes it afterwards.
 */
using ChopBelt.Desktop.Platform;
using ChopBelt.Desktop.Window;

namespace ChopBelt.Desktop.Tests.Platform;

/// <summary>What the game chooses per platform: where the save goes, what draws, where shipped files are found.</summary>
public sealed class PlatformChoiceTests
{
    /// <summary>
    /// XDG_DATA_HOME counts on Unix alone, and only as an absolute path: relative/data falls back
    /// to .local/share under the home folder. The macOS and Windows rows set it too, to show that
    /// it is ignored there.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Unix, "/x/data", "/x/data/chopbelt")]
    [InlineData(DesktopPlatform.Unix, null, "/home/p/.local/share/chopbelt")]
    [InlineData(DesktopPlatform.Unix, "", "/home/p/.local/share/chopbelt")]
    [InlineData(DesktopPlatform.Unix, "relative/data", "/home/p/.local/share/chopbelt")]
    [InlineData(DesktopPlatform.MacOS, "/x/data", "/home/p/Library/Application Support/ChopBelt")]
    [InlineData(DesktopPlatform.Windows, "/x/data", "/roaming/ChopBelt")]
    public void Each_platform_keeps_the_save_in_its_own_place(DesktopPlatform platform, string? xdgDataHome, string expected)
    {
        // Answers for this one variable and gives null for any other, so the result cannot depend
        // on the machine running the test.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdgDataHome : null;
        Assert.Equal(expected, SaveFolder.For(platform, Env, "/home/p", "/roaming"));
    }

    [Fact]
    public void A_windows_account_without_a_roaming_folder_saves_under_its_profile()
    {
        Assert.Equal(Path.Combine("/home/p", "AppData", "Roaming", "ChopBelt"), SaveFolder.For(DesktopPlatform.Windows, _ => null, "/home/p", ""));
    }

    /// <summary>
    /// A null renderer means that no driver name is known, and Windows and macOS then count as
    /// having a card. The word Mesa alone is no sign of software, since the Intel row has it too;
    /// llvmpipe is.
    /// </summary>
    [Theory]
    [InlineData(null, DesktopPlatform.Windows, false)]
    [InlineData(null, DesktopPlatform.MacOS, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", DesktopPlatform.Windows, true)]
    [InlineData("GDI Generic", DesktopPlatform.Windows, true)]
    [InlineData("Apple Software Renderer", DesktopPlatform.MacOS, true)]
    [InlineData("Apple M2", DesktopPlatform.MacOS, false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", DesktopPlatform.Windows, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", DesktopPlatform.Unix, false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", DesktopPlatform.Unix, true)]
    public void Windows_and_macs_count_as_a_card_unless_the_driver_names_software(string? renderer, DesktopPlatform platform, bool software)
    {
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer, platform));
        // LikelyCard takes no renderer name, so it must hold even for the rows whose driver turns
        // out to be software.
        if (platform != DesktopPlatform.Unix) Assert.True(GraphicsDriver.LikelyCard(platform));
    }

    [Fact]
    public void A_mac_bundle_keeps_fonts_in_resources_and_raylib_in_frameworks_while_elsewhere_they_sit_beside_the_game()
    {
        var root = Path.Combine(Path.GetTempPath(), "chopbelt-bundle-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game's own folder inside a bundle. Resources and Frameworks are its siblings
            // under Contents, so the lookup has to go up one level first.
            var macos = Path.Combine(root, "ChopBelt.app", "Contents", "MacOS");
            Directory.CreateDirectory(macos);
            Directory.CreateDirectory(Path.Combine(root, "ChopBelt.app", "Contents", "Resources", "fonts"));
            Directory.CreateDirectory(Path.Combine(root, "ChopBelt.app", "Contents", "Frameworks"));
            File.WriteAllText(Path.Combine(root, "ChopBelt.app", "Contents", "Resources", "fonts", "DejaVuSans.ttf"), "");
            File.WriteAllText(Path.Combine(root, "ChopBelt.app", "Contents", "Frameworks", "libraylib.dylib"), "");
            var font = Path.Combine("fonts", "DejaVuSans.ttf");

            // The trailing slash is deliberate: Path.GetDirectoryName on a path ending in a slash
            // only strips the slash, and a lookup built on that would stay inside MacOS.
            Assert.Equal(Path.Combine(root, "ChopBelt.app", "Contents", "Resources", font), ShippedFiles.Find(macos + "/", font, ShippedFiles.BundleResources));
            Assert.Equal(Path.Combine(root, "ChopBelt.app", "Contents", "Frameworks", "libraylib.dylib"),
                ShippedFiles.Find(macos, "libraylib.dylib", ShippedFiles.BundleFrameworks));
            // The library exists in the bundle, but under Frameworks. A search looks only in the
            // bundle folder it was given.
            Assert.Null(ShippedFiles.Find(macos, "libraylib.dylib", ShippedFiles.BundleResources));

            // Outside a bundle only the folder beside the game counts.
            var plain = Path.Combine(root, "plain", "MacOS");
            Directory.CreateDirectory(Path.Combine(plain, "fonts"));
            // This folder is also called MacOS, and its fonts folder exists, but the font is not
            // in it yet. The result is null, not a path to a missing file.
            Assert.Null(ShippedFiles.Find(plain, font, ShippedFiles.BundleResources));
            File.WriteAllText(Path.Combine(plain, font), "");
            // The same call now finds the file beside the game, though it still asks for the
            // bundle's resources.
            Assert.Equal(Path.Combine(plain, font), ShippedFiles.Find(plain, font, ShippedFiles.BundleResources));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
