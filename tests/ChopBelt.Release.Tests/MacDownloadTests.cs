/*
 * Checks the unpacked osx-arm64 download without running it. The tests take the archive's listing
 * and its unpacked folder from the shared Downloads fixture and reach into the bundle through
 * Contents. One compares the exact file list and has the game's own lookup find files there, one
 * reads Info.plist through InfoPlist and follows its values to the files they name, and one parses
 * both binaries with MachOFile. Nothing here writes to the bundle, so the tests can run in
 * whichever order.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using ChopBelt.Desktop.Platform;

namespace ChopBelt.Release.Tests;

/// <summary>The Mac download, checked as far as a Linux machine can: the bundle, its Info.plist, its binaries.</summary>
[Collection(DownloadsCollection.Name)]
public sealed class MacDownloadTests
{
    private readonly Downloads _d;

    public MacDownloadTests(Downloads downloads) => _d = downloads;

    private string Contents => Path.Combine(_d.Unpacked("osx-arm64"), "ChopBelt.app", "Contents");

    /// <summary>
    /// Pairs up the plist's flat list, where each key element is followed by its value element. A
    /// key out of step fails the assertion, and a key given twice makes Add throw.
    /// </summary>
    private Dictionary<string, XElement> InfoPlist()
    {
        var dict = XDocument.Load(Path.Combine(Contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, XElement>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            keys.Add(dict[i].Value, dict[i + 1]);
        }
        return keys;
    }

    [Fact]
    public void The_bundle_holds_the_executable_raylib_the_icon_and_the_fonts_where_a_mac_looks_and_nothing_else()
    {
        var top = $"chopbelt-{_d.Version}-osx-arm64/";
        var app = top + "ChopBelt.app/Contents/";
        var expected = new[]
        {
            top, top + "README.txt", top + "ChopBelt.app/", app, app + "Info.plist",
            app + "MacOS/", app + "MacOS/chopbelt", app + "Frameworks/", app + "Frameworks/libraylib.dylib",
            app + "Resources/", app + "Resources/ChopBelt.icns", app + "Resources/fonts/", app + "Resources/fonts/DejaVuSans.ttf",
            app + "Resources/fonts/DejaVuSans-Bold.ttf", app + "Resources/fonts/LICENSE.txt", app + "Resources/fonts/README.txt",
        };
        var entries = _d.Entries("osx-arm64");
        // Sorting both sides leaves archive order out of it, while a missing, extra or repeated
        // name still fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), entries.Keys.Order(StringComparer.Ordinal));
        Assert.True(entries[app + "MacOS/chopbelt"].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));

        // The game's own lookup, run on the unpacked bundle, finds what it loads at run time.
        var macos = Path.Combine(Contents, "MacOS");
        Assert.Equal(Path.Combine(Contents, "Frameworks", "libraylib.dylib"),
            ShippedFiles.Find(macos, ShippedFiles.RaylibMacLibrary, ShippedFiles.BundleFrameworks));
        Assert.Equal(Path.Combine(Contents, "Resources", "fonts", "DejaVuSans-Bold.ttf"),
            ShippedFiles.Find(macos, Path.Combine(ShippedFiles.FontFolder, "DejaVuSans-Bold.ttf"), ShippedFiles.BundleResources));
    }

    [Fact]
    public void Info_plist_names_the_game_its_version_executable_icon_and_a_minimum_macos_every_binary_runs_on()
    {
        var keys = InfoPlist();
        // A missing key fails the test here with the key's name, and a present one yields its
        // element's text.
        string S(string key) => Assert.Contains(key, (IDictionary<string, XElement>)keys).Value;
        Assert.Equal("ChopBelt", S("CFBundleName"));
        Assert.Equal("APPL", S("CFBundlePackageType"));
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", S("CFBundleIdentifier"));
        Assert.Equal(_d.Version, S("CFBundleVersion"));
        Assert.Equal(_d.Version, S("CFBundleShortVersionString"));
        // A plist boolean is an empty element called true or false, so its name is compared, not
        // its text.
        Assert.Equal("true", keys["NSHighResolutionCapable"].Name.LocalName);
        Assert.True(File.Exists(Path.Combine(Contents, "MacOS", S("CFBundleExecutable"))));

        var icns = File.ReadAllBytes(Path.Combine(Contents, "Resources", S("CFBundleIconFile")));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The header is four letters and a big-endian length that counts the whole file, header
        // included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Chunks start after the 8-byte header. Each chunk's length includes its own 8 bytes of
        // type and length, so adding it lands on the next chunk's type.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
        Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10" }, types);

        // Versions compare part by part as numbers, so 10.15 ranks above 10.9. A part left out
        // ranks below a zero: 11.0 is less than 11.0.0.
        var minimum = System.Version.Parse(S("LSMinimumSystemVersion"));
        foreach (var binary in new[] { Path.Combine("MacOS", "chopbelt"), Path.Combine("Frameworks", "libraylib.dylib") })
        {
            var needs = MachO.MinimumSystem(File.ReadAllBytes(Path.Combine(Contents, binary)));
            Assert.True(minimum >= needs, $"{binary} needs macOS {needs}; the bundle asks for {minimum}");
        }
        Assert.Contains($"macOS {S("LSMinimumSystemVersion")} or later", File.ReadAllText(Path.Combine(_d.Unpacked("osx-arm64"), "README.txt")));
    }

    [Theory]
    [InlineData("MacOS/chopbelt", 2u)]
    [InlineData("Frameworks/libraylib.dylib", 6u)]
    public void Each_binary_is_for_apple_silicon_and_carries_a_code_signature_that_matches_its_bytes(string binary, uint fileType)
    {
        // The constructor throws for anything but a thin 64-bit file, so a universal binary fails
        // here already.
        var file = new MachOFile(Path.Combine(Contents, binary));
        Assert.Equal(MachOFile.Arm64, file.CpuType);
        Assert.Equal(fileType, file.FileType);
        Assert.NotNull(file.Signature);
        // Null means that each page hash matched; whether the signature is ad hoc makes no
        // difference to this test.
        Assert.Null(file.CheckSignature(out _));
    }
}
