using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace ChopBelt.Release;

/// <summary>
/// What Windows shows of the exe (its Properties' Details tab, Task Manager, the "unknown program" prompt): a
/// version resource of the game's own, written whole, in place of the one the SDK leaves (which names the
/// assembly, <c>chopbelt.dll</c>), and the manifest's identity named for the game instead of the template's
/// <c>MyApplication.app</c>.
/// </summary>
internal static class ExeVersion
{
    public const int VersionType = 16;
    public const int ManifestType = 24;
    private const ushort English = 0x0409;
    private const ushort UnicodeCodePage = 1200;

    /// <summary>The project's own words, as <c>dotnet msbuild -getProperty</c> prints them.</summary>
    internal sealed record Details(string Version, string Product, string Description, string Company, string Copyright)
    {
        public static Details FromMsBuildJson(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var p = doc.RootElement.GetProperty("Properties");
            string Get(string name) => p.GetProperty(name).GetString() is { Length: > 0 } v ? v : throw new InvalidDataException($"the project sets no {name}");
            return new Details(Get("Version"), Get("Product"), Get("AssemblyTitle"), Get("Company"), Get("Copyright"));
        }

        /// <summary>The version as Windows numbers it: four parts, missing ones zero.</summary>
        public ushort[] Parts()
        {
            var parts = Version.Split('-', '+')[0].Split('.').Select(p => ushort.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            if (parts.Count > 4) throw new InvalidDataException($"version {Version} has more than four parts");
            while (parts.Count < 4) parts.Add(0);
            return parts.ToArray();
        }
    }

    /// <summary>A VS_VERSIONINFO resource for <paramref name="exeName"/>.</summary>
    public static byte[] VersionInfo(Details details, string exeName)
    {
        var v = details.Parts();
        var numeric = string.Join('.', v);
        var fixedInfo = new MemoryStream();
        var f = new BinaryWriter(fixedInfo);
        f.Write(0xFEEF04BDu); // signature
        f.Write(0x00010000u); // structure version
        f.Write((uint)(v[0] << 16 | v[1]));
        f.Write((uint)(v[2] << 16 | v[3]));
        f.Write((uint)(v[0] << 16 | v[1]));
        f.Write((uint)(v[2] << 16 | v[3]));
        f.Write(0x3Fu); // flags mask
        f.Write(0u); // flags: a release
        f.Write(0x00040004u); // Windows NT, 32-bit API
        f.Write(1u); // an application
        f.Write(0u);
        f.Write(0u);
        f.Write(0u);

        var strings = new (string Key, string Value)[]
        {
            ("CompanyName", details.Company),
            ("FileDescription", details.Description),
            ("FileVersion", numeric),
            ("InternalName", Path.GetFileNameWithoutExtension(exeName)),
            ("LegalCopyright", details.Copyright),
            ("OriginalFilename", exeName),
            ("ProductName", details.Product),
            ("ProductVersion", details.Version),
        };
        var table = Node($"{English:X4}{UnicodeCodePage:X4}", null, text: true, 0,
            strings.Select(s => Node(s.Key, Encoding.Unicode.GetBytes(s.Value + "\0"), text: true, s.Value.Length + 1, [])));
        var translation = new byte[4];
        BitConverter.TryWriteBytes(translation.AsSpan(0), English);
        BitConverter.TryWriteBytes(translation.AsSpan(2), UnicodeCodePage);
        return Node("VS_VERSION_INFO", fixedInfo.ToArray(), text: false, (int)fixedInfo.Length,
        [
            Node("StringFileInfo", null, text: true, 0, [table]),
            Node("VarFileInfo", null, text: true, 0, [Node("Translation", translation, text: false, 4, [])]),
        ]);
    }

    /// <summary>
    /// One node of a version resource: its length, its value's length (in characters for text, else bytes), its
    /// type, its key, then its value and children, each on a 4-byte boundary.
    /// </summary>
    private static byte[] Node(string key, byte[]? value, bool text, int valueLength, IEnumerable<byte[]> children)
    {
        var node = new MemoryStream();
        var w = new BinaryWriter(node);
        w.Write((ushort)0);
        w.Write((ushort)valueLength);
        w.Write((ushort)(text ? 1 : 0));
        w.Write(Encoding.Unicode.GetBytes(key + "\0"));
        Pad(node);
        if (value != null) w.Write(value);
        foreach (var child in children)
        {
            Pad(node);
            w.Write(child);
        }
        var bytes = node.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(0), (ushort)bytes.Length);
        return bytes;
    }

    private static void Pad(MemoryStream stream)
    {
        while (stream.Length % 4 != 0) stream.WriteByte(0);
    }

    /// <summary>The manifest with its identity named <paramref name="name"/> at the game's version; everything else as it was.</summary>
    public static byte[] Manifest(byte[] manifest, string name, Details details)
    {
        using var input = new MemoryStream(manifest);
        var doc = XDocument.Load(input, LoadOptions.PreserveWhitespace);
        var identity = doc.Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "assemblyIdentity")
            ?? throw new InvalidDataException("the manifest has no assemblyIdentity");
        identity.SetAttributeValue("name", name);
        identity.SetAttributeValue("version", string.Join('.', details.Parts()));
        using var output = new MemoryStream();
        using (var writer = System.Xml.XmlWriter.Create(output, new System.Xml.XmlWriterSettings { Encoding = new UTF8Encoding(true) }))
            doc.Save(writer);
        return output.ToArray();
    }
}
