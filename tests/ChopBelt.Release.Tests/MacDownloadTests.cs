/*
 * Checks the two Mac downloads without running them. Downloads unpacks each target, and the tests
 * compare the archive's entries, read the property lists through Dict, and parse the binaries with
 * MachOFile and MachO. The seal is followed from the outside in: the executable's code directory
 * holds hashes of Info.plist and CodeResources, and CodeResources in turn lists the other files. A
 * change to any bundled file therefore has to be matched by new hashes and a new signature, or the
 * seal test fails.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Xml.Linq;
using ChopBelt.Desktop.Platform;

namespace ChopBelt.Release.Tests;

/// <summary>
/// The Mac downloads (Apple silicon and Intel), checked as far as a Linux machine can: the bundle, its Info.plist,
/// its binaries and the seal over all of it.
/// </summary>
[Collection(DownloadsCollection.Name)]
public sealed class MacDownloadTests
{
    private readonly Downloads _d;

    public MacDownloadTests(Downloads downloads) => _d = downloads;

    /// <summary>
    /// Each name is both a theory case and part of the archive's name, so the tests fed from here
    /// run once per processor type.
    /// </summary>
    public static TheoryData<string> Macs => new() { "osx-arm64", "osx-x64" };

    /// <summary>
    /// The folder inside the bundle to which the paths in Info.plist and CodeResources are
    /// relative.
    /// </summary>
    private string Contents(string target) => Path.Combine(_d.Unpacked(target), "ChopBelt.app", "Contents");

    /// <summary>An XML plist's dictionary, key by key.</summary>
    private static Dictionary<string, XElement> Dict(XElement dict)
    {
        // A plist dictionary is a flat list in which keys and values alternate, so the loop goes
        // two elements at a time. Values stay as elements because their meaning can lie in the
        // element's name, as with true, data or a nested dict. A repeated key makes Add throw.
        var items = dict.Elements().ToList();
        var keys = new Dictionary<string, XElement>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            keys.Add(items[i].Value, items[i + 1]);
        }
        return keys;
    }

    /// <summary>
    /// The root element is plist, and the dictionary is its child.
    /// </summary>
    private Dictionary<string, XElement> InfoPlist(string target) =>
        Dict(XDocument.Load(Path.Combine(Contents(target), "Info.plist")).Root!.Element("dict")!);

    [Theory]
    [MemberData(nameof(Macs))]
    public void The_bundle_holds_the_executable_raylib_the_icon_the_fonts_and_its_seal_where_a_mac_looks_and_nothing_else(string target)
    {
        var top = $"chopbelt-{_d.Version}-{target}/";
        var app = top + "ChopBelt.app/Contents/";
        // Folders have entries of their own, ending in a slash, so an added folder fails the
        // comparison just as an added file does.
        var expected = new[]
        {
            top, top + "README.txt", top + "LICENSE.txt", top + "ChopBelt.app/", app, app + "Info.plist",
            app + "MacOS/", app + "MacOS/chopbelt", app + "Frameworks/", app + "Frameworks/libraylib.dylib",
            app + "Resources/", app + "Resources/ChopBelt.icns", app + "Resources/fonts/", app + "Resources/fonts/DejaVuSans.ttf",
            app + "Resources/fonts/DejaVuSans-Bold.ttf", app + "Resources/fonts/LICENSE.txt", app + "Resources/fonts/README.txt",
            app + "_CodeSignature/", app + "_CodeSignature/CodeResources",
        };
        var entries = _d.Entries(target);
        Assert.Equal(expected.Order(StringComparer.Ordinal), entries.Keys.Order(StringComparer.Ordinal));
        Assert.True(entries[app + "MacOS/chopbelt"].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));

        // The game's own lookup, run on the unpacked bundle, finds what it loads at run time.
        var contents = Contents(target);
        // The search starts in MacOS, where the executable lies, and must reach the sibling
        // folders Frameworks and Resources from there.
        var macos = Path.Combine(contents, "MacOS");
        Assert.Equal(Path.Combine(contents, "Frameworks", "libraylib.dylib"),
            ShippedFiles.Find(macos, ShippedFiles.RaylibMacLibrary, ShippedFiles.BundleFrameworks));
        Assert.Equal(Path.Combine(contents, "Resources", "fonts", "DejaVuSans-Bold.ttf"),
            ShippedFiles.Find(macos, Path.Combine(ShippedFiles.FontFolder, "DejaVuSans-Bold.ttf"), ShippedFiles.BundleResources));
    }

    [Theory]
    [MemberData(nameof(Macs))]
    public void Info_plist_names_the_game_its_version_executable_icon_and_a_minimum_macos_every_binary_runs_on(string target)
    {
        var keys = InfoPlist(target);
        var contents = Contents(target);
        // Fails the test when the key is missing and otherwise returns its text. The cast settles
        // which of the dictionary overloads of Assert.Contains is meant.
        string S(string key) => Assert.Contains(key, (IDictionary<string, XElement>)keys).Value;
        Assert.Equal("ChopBelt", S("CFBundleName"));
        Assert.Equal("APPL", S("CFBundlePackageType"));
        // Asks for at least two parts joined by dots: "a.b" matches, a single word does not.
        Assert.Matches(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$", S("CFBundleIdentifier"));
        Assert.Equal(_d.Version, S("CFBundleVersion"));
        Assert.Equal(_d.Version, S("CFBundleShortVersionString"));
        // A plist boolean is an empty element named true or false, so the name is compared; its
        // value would be an empty text.
        Assert.Equal("true", keys["NSHighResolutionCapable"].Name.LocalName);
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", S("CFBundleExecutable"))));

        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", S("CFBundleIconFile")));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The big-endian length at byte 4 counts the whole file, its own eight-byte header
        // included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Walks the icons after the header. Each starts with a four-letter type and a length that
        // includes those eight bytes, so an entry of length 100 at 8 puts the next at 108. The
        // types must come out in exactly the order listed below.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
        Assert.Equal(new[] { "icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10" }, types);

        var minimum = System.Version.Parse(S("LSMinimumSystemVersion"));
        foreach (var binary in new[] { Path.Combine("MacOS", "chopbelt"), Path.Combine("Frameworks", "libraylib.dylib") })
        {
            var needs = MachO.MinimumSystem(File.ReadAllBytes(Path.Combine(contents, binary)));
            // The bundle may ask for a newer system than a binary needs, but not an older one, or
            // a Mac would start a game that its system cannot load.
            Assert.True(minimum >= needs, $"{binary} needs macOS {needs}; the bundle asks for {minimum}");
        }
        var machine = target == "osx-arm64" ? "Apple silicon" : "Intel";
        // The number is taken from Info.plist, so the read-me and the bundle cannot state
        // different minimums.
        Assert.Contains($"for macOS ({machine}, macOS {S("LSMinimumSystemVersion")} or later)", File.ReadAllText(Path.Combine(_d.Unpacked(target), "README.txt")));
        Assert.Equal("Copyright (c) 2026-2027 the ChopBelt developers", S("NSHumanReadableCopyright"));
    }

    /// <summary>
    /// The last value is the Mach-O file type, 2 for an executable and 6 for a dynamic library.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64", "MacOS/chopbelt", 2u)]
    [InlineData("osx-arm64", "Frameworks/libraylib.dylib", 6u)]
    [InlineData("osx-x64", "MacOS/chopbelt", 2u)]
    [InlineData("osx-x64", "Frameworks/libraylib.dylib", 6u)]
    public void Each_binary_is_for_its_mac_and_carries_an_ad_hoc_signature_that_matches_its_bytes(string target, string binary, uint fileType)
    {
        var file = new MachOFile(Path.Combine(Contents(target), binary));
        Assert.Equal(target == "osx-arm64" ? MachOFile.Arm64 : MachOFile.X86_64, file.CpuType);
        Assert.Equal(fileType, file.FileType);
        Assert.NotNull(file.Signature);
        // CheckSignature returns null when every page hash matches; on failure the assertion shows
        // its message.
        Assert.Null(file.CheckSignature(out bool adHoc));
        Assert.True(adHoc);
    }

    /// <summary>
    /// The seal, checked with this file's own reading of it: the executable's signature binds Info.plist and
    /// CodeResources (their SHA-256 in special slots 1 and 3) and its requirements (slot 2); CodeResources lists
    /// every other file of the bundle, each with hashes that match its bytes, and raylib by the cdhash of its own
    /// signature.
    /// </summary>
    [Theory]
    [MemberData(nameof(Macs))]
    public void The_bundle_is_sealed_info_plist_and_code_resources_bound_and_every_hash_listed_right(string target)
    {
        var contents = Contents(target);
        var info = File.ReadAllBytes(Path.Combine(contents, "Info.plist"));
        var resources = File.ReadAllBytes(Path.Combine(contents, "_CodeSignature", "CodeResources"));
        var exe = new MachOFile(Path.Combine(contents, "MacOS", "chopbelt")).ReadDirectory();
        Assert.Equal(InfoPlist(target)["CFBundleIdentifier"].Value, exe.Identifier);
        // The hashes cover the raw bytes, so even a changed line ending in Info.plist breaks the
        // binding.
        Assert.Equal(SHA256.HashData(info), exe.SpecialSlots[1]);
        Assert.Equal(SHA256.HashData(exe.Requirements!), exe.SpecialSlots[2]);
        Assert.Equal(SHA256.HashData(resources), exe.SpecialSlots[3]);

        // Parses the same bytes that were just hashed, not a second read of the file.
        using var stream = new MemoryStream(resources);
        var seal = Dict(XDocument.Load(stream).Root!.Element("dict")!);
        // The older rule set carries SHA-1 hashes and the newer one SHA-256, so the two are
        // checked in separate loops.
        var files = Dict(seal["files"]);
        var files2 = Dict(seal["files2"]);
        foreach (var (name, entry) in files)
        {
            // An entry is either the bare hash or a dictionary with the hash under "hash". Trim
            // drops the white space a plist may put around base64 text.
            var sha1 = entry.Name == "data" ? entry.Value : Dict(entry)["hash"].Value;
            Assert.True(Convert.ToBase64String(SHA1.HashData(File.ReadAllBytes(Path.Combine(contents, name)))) == sha1.Trim(), $"files: {name}");
        }
        foreach (var (name, entry) in files2)
        {
            var path = Path.Combine(contents, name);
            var e = Dict(entry);
            // An entry with hash2 is an ordinary file. One without it is nested code, identified
            // by the hash of its code directory instead of its bytes.
            if (e.TryGetValue("hash2", out var hash2))
            {
                Assert.True(Convert.ToBase64String(SHA256.HashData(File.ReadAllBytes(path))) == hash2.Value.Trim(), $"files2: {name}");
                continue;
            }
            var nested = new MachOFile(path).ReadDirectory();
            Assert.Equal(Convert.ToBase64String(nested.CdHash), e["cdhash"].Value.Trim());
            // The requirement spells the same cdhash in lower-case hex: bytes 0A FF would read
            // 0aff.
            Assert.Equal($"cdhash H\"{Convert.ToHexString(nested.CdHash).ToLowerInvariant()}\"", e["requirement"].Value);
        }
        // Every file but the executable, Info.plist and the seal itself is under the seal; the resources under both rule sets.
        var every = Directory.GetFiles(contents, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Except(["MacOS/chopbelt", "Info.plist", "_CodeSignature/CodeResources"]);
        Assert.Equal(every.Order(StringComparer.Ordinal), files2.Keys.Order(StringComparer.Ordinal));
        // The older set must list exactly the files under Resources, so raylib appears in the
        // newer set alone.
        Assert.Equal(files2.Keys.Where(k => k.StartsWith("Resources/", StringComparison.Ordinal)).Order(StringComparer.Ordinal), files.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("Frameworks/libraylib.dylib", files2.Keys);
        // The loop above accepts either kind of entry, so this makes sure raylib was checked by
        // its cdhash and not as a plain file.
        Assert.False(Dict(files2["Frameworks/libraylib.dylib"]).ContainsKey("hash2"));
    }
}
