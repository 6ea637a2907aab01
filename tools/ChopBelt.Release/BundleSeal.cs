using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace ChopBelt.Release;

/// <summary>
/// Seals a Mac app bundle ad hoc, as <c>codesign --force --deep -s -</c> does on a Mac: every nested binary
/// (raylib under <c>Contents/Frameworks</c>) signed on its own, <c>Contents/_CodeSignature/CodeResources</c>
/// listing every other file of the bundle with its hashes under Apple's default resource rules (SHA-1 for the old
/// rules, SHA-256 for the new; nested code by its cdhash), and the executable signed last with the special slots
/// that bind <c>Info.plist</c> and that resource seal. A quarantined download whose bundle is not sealed this way is
/// "damaged" on Apple silicon.
/// </summary>
internal static class BundleSeal
{
    public const string SealFolder = "_CodeSignature";
    public const string SealFile = "CodeResources";

    /// <summary>One resource rule: a pattern on the path under Contents and what a match means; the heaviest match decides.</summary>
    internal sealed record Rule(string Pattern, double Weight = 1, bool Omit = false, bool Optional = false, bool Nested = false)
    {
        private readonly Regex _regex = new(Pattern, RegexOptions.CultureInvariant);
        public bool Matches(string path) => _regex.IsMatch(path);
        public bool Plain => Weight == 1 && !Omit && !Optional && !Nested;
    }

    /// <summary>The rules of the original seal, for systems before 10.9: only Resources/ and version.plist.</summary>
    internal static readonly Rule[] Rules =
    [
        new(@"^Resources/"),
        new(@"^Resources/.*\.lproj/", 1000, Optional: true),
        new(@"^Resources/.*\.lproj/locversion.plist$", 1100, Omit: true),
        new(@"^Resources/Base\.lproj/", 1010),
        new(@"^version.plist$"),
    ];

    /// <summary>Today's rules: everything but Info.plist (bound by its own slot), nested code by its signature.</summary>
    internal static readonly Rule[] Rules2 =
    [
        new(@".*\.dSYM($|/)", 11),
        new(@"^(.*/)?\.DS_Store$", 2000, Omit: true),
        new(@"^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/", 10, Nested: true),
        new(@"^.*"),
        new(@"^Info\.plist$", 20, Omit: true),
        new(@"^PkgInfo$", 20, Omit: true),
        new(@"^Resources/", 20),
        new(@"^Resources/.*\.lproj/", 1000, Optional: true),
        new(@"^Resources/.*\.lproj/locversion.plist$", 1100, Omit: true),
        new(@"^Resources/Base\.lproj/", 1010),
        new(@"^[^/]+$", 10, Nested: true),
        new(@"^embedded\.provisionprofile$", 20),
        new(@"^version\.plist$", 20),
    ];

    /// <summary>The rule that decides <paramref name="path"/>, or null when none matches (the file is not sealed by that set).</summary>
    internal static Rule? Decide(IEnumerable<Rule> rules, string path) =>
        rules.Where(r => r.Matches(path)).OrderByDescending(r => r.Weight).FirstOrDefault();

    /// <summary>Seals the bundle at <paramref name="app"/> (a <c>.app</c> folder) in place; the executable is signed as <paramref name="identifier"/>.</summary>
    public static void Seal(string app, string identifier)
    {
        var contents = Path.Combine(app, "Contents");
        var infoPath = Path.Combine(contents, "Info.plist");
        var info = File.ReadAllBytes(infoPath);
        var executable = Path.Combine("MacOS", InfoString(info, "CFBundleExecutable")).Replace('\\', '/');
        var seal = Path.Combine(contents, SealFolder);
        if (Directory.Exists(seal)) Directory.Delete(seal, recursive: true);

        var files = Directory.EnumerateFileSystemEntries(contents, "*", SearchOption.AllDirectories)
            .Where(p => !Directory.Exists(p) || new FileInfo(p).LinkTarget != null)
            .Select(p => Path.GetRelativePath(contents, p).Replace('\\', '/'))
            .Where(p => p != executable)
            .Order(StringComparer.Ordinal).ToList();

        var v1 = new SortedDictionary<string, XElement>(StringComparer.Ordinal);
        var v2 = new SortedDictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var path in files)
        {
            var full = Path.Combine(contents, path);
            if (new FileInfo(full).LinkTarget != null) throw new InvalidDataException($"{path}: links in a bundle are not sealed here");
            var rule2 = Decide(Rules2, path);
            if (rule2 is { Omit: false })
            {
                if (rule2.Nested && IsMachO(full))
                {
                    // Nested code is sealed by its own signature, made first.
                    var signed = MachOSignature.Sign(File.ReadAllBytes(full), Path.GetFileNameWithoutExtension(path));
                    File.WriteAllBytes(full, signed.File);
                    var hex = Convert.ToHexString(signed.CdHash).ToLowerInvariant();
                    v2[path] = Dict(("cdhash", Data(signed.CdHash)), ("requirement", new XElement("string", $"cdhash H\"{hex}\"")));
                }
                else
                    v2[path] = Dict([("hash2", Data(SHA256.HashData(File.ReadAllBytes(full)))), .. OptionalFlag(rule2)]);
            }
            var rule1 = Decide(Rules, path);
            if (rule1 is { Omit: false })
            {
                var sha1 = Data(SHA1.HashData(File.ReadAllBytes(full)));
                v1[path] = rule1.Optional ? Dict(("hash", sha1), ("optional", new XElement("true"))) : sha1;
            }
        }

        var plist = new XDocument(new XDeclaration("1.0", "UTF-8", null),
            new XDocumentType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null),
            new XElement("plist", new XAttribute("version", "1.0"), Dict(
                ("files", Dict(v1.Select(e => (e.Key, e.Value)).ToArray())),
                ("files2", Dict(v2.Select(e => (e.Key, e.Value)).ToArray())),
                ("rules", RuleDict(Rules)),
                ("rules2", RuleDict(Rules2)))));
        Directory.CreateDirectory(seal);
        var resources = Plist(plist);
        File.WriteAllBytes(Path.Combine(seal, SealFile), resources);

        var exePath = Path.Combine(contents, executable);
        File.WriteAllBytes(exePath, MachOSignature.Sign(File.ReadAllBytes(exePath), identifier, info, resources).File);
    }

    private static IEnumerable<(string, XElement)> OptionalFlag(Rule rule) =>
        rule.Optional ? [("optional", new XElement("true"))] : [];

    private static XElement RuleDict(IEnumerable<Rule> rules) =>
        Dict(rules.OrderBy(r => r.Pattern, StringComparer.Ordinal).Select(r => (r.Pattern, r.Plain ? new XElement("true") : Dict(
        [
            .. r.Nested ? [("nested", new XElement("true"))] : Array.Empty<(string, XElement)>(),
            .. r.Omit ? [("omit", new XElement("true"))] : Array.Empty<(string, XElement)>(),
            .. r.Optional ? [("optional", new XElement("true"))] : Array.Empty<(string, XElement)>(),
            ("weight", new XElement("real", r.Weight.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
        ]))).ToArray());

    private static XElement Dict(params (string Key, XElement Value)[] entries) =>
        new("dict", entries.SelectMany(e => new object[] { new XElement("key", e.Key), e.Value }));

    private static XElement Data(byte[] bytes) => new("data", Convert.ToBase64String(bytes));

    /// <summary>The plist as bytes: UTF-8, no byte order mark, tabs, a final line end, as Apple's tools write them.</summary>
    private static byte[] Plist(XDocument doc)
    {
        var settings = new System.Xml.XmlWriterSettings
        {
            Encoding = new UTF8Encoding(false), Indent = true, IndentChars = "\t", NewLineChars = "\n",
        };
        using var buffer = new MemoryStream();
        using (var writer = System.Xml.XmlWriter.Create(buffer, settings)) doc.Save(writer);
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool IsMachO(string path)
    {
        Span<byte> head = stackalloc byte[4];
        using var file = File.OpenRead(path);
        if (file.Read(head) < 4) return false;
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(head);
        return magic is 0xfeedfacf or 0xfeedface or 0xbebafeca;
    }

    /// <summary>A string entry of an XML Info.plist's top dictionary.</summary>
    internal static string InfoString(byte[] plist, string key)
    {
        using var stream = new MemoryStream(plist);
        var doc = XDocument.Load(stream, LoadOptions.None);
        var items = doc.Root?.Element("dict")?.Elements().ToList() ?? [];
        for (int i = 0; i + 1 < items.Count; i++)
            if (items[i].Name == "key" && items[i].Value == key) return items[i + 1].Value;
        throw new InvalidDataException($"Info.plist has no {key}");
    }
}
