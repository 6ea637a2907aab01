/*
 * Rewrites a 64-bit Windows executable's resource tree so that it carries a new icon set and, on
 * request, new version details. Apply reads the file, PeLayout checks and locates its headers, and
 * ReadResources flattens the existing tree into a list of Resource records. Apply edits that list;
 * WithResourceSection then picks the new section's address, has BuildSection serialise the tree
 * for that address, and patches the headers in a copy of the file. Resource.Rva links the steps:
 * when set, the data is pointed to where it already lies; when null, it is written into the new
 * section.
 */
using System.Buffers.Binary;
using System.Text;

namespace ChopBelt.Release;

/// <summary>
/// Puts an icon into a Windows executable built on Linux, where the SDK cannot (it edits resources through
/// Windows itself). The resources the exe had are kept; icons replace any it had. They go into a new section
/// at the very end of the file, after anything appended to the image (a single-file bundle finds its payload by
/// an offset that must not move), and the resource directory entry points there.
/// </summary>
internal static class ExeIcon
{
    private const int IconType = 3;
    private const int GroupIconType = 14;
    /// <summary>
    /// Positions in the optional header's table of data directories, which DirectoryAt turns into
    /// file offsets.
    /// </summary>
    private const int ResourceDirectoryIndex = 2;
    private const int CertificateDirectoryIndex = 4;

    /// <summary>A resource key: a number, or a name.</summary>
    internal readonly record struct Key(int Id, string? Name) : IComparable<Key>
    {
        /// <summary>
        /// BuildSection sorts each directory level by this order, which the PE format requires of
        /// resource entries.
        /// </summary>
        public int CompareTo(Key other)
        {
            // Named entries come first, in name order; numbered ones after, in number order.
            if (Name != null && other.Name != null) return string.CompareOrdinal(Name.ToUpperInvariant(), other.Name.ToUpperInvariant());
            if (Name != null) return -1;
            if (other.Name != null) return 1;
            return Id.CompareTo(other.Id);
        }
    }

    /// <summary>One resource; <paramref name="Rva"/> set when its data stays where the image already holds it.</summary>
    internal sealed record Resource(Key Type, Key Name, Key Language, byte[] Data, uint CodePage, uint? Rva = null);

    /// <summary>
    /// Puts the icon into the exe at <paramref name="exePath"/>, and with <paramref name="details"/> its own version
    /// resource and the manifest's identity too (<see cref="ExeVersion"/>).
    /// </summary>
    public static void Apply(string exePath, IReadOnlyList<byte[]> pngs, ExeVersion.Details? details = null)
    {
        // The exe is written back in the last step, so an exception on the way there leaves it as
        // it was.
        var file = File.ReadAllBytes(exePath);
        var pe = new PeLayout(file);
        // Without a resource directory there is no root to look up, so the list starts empty.
        var resources = pe.ResourceDirectory.Size == 0 ? new List<Resource>() : ReadResources(file, pe);
        // The "or" belongs to the pattern, so the null-name test covers both ids. Old groups must
        // go along with old icons, because they refer to them by number.
        resources.RemoveAll(r => r.Type.Name == null && r.Type.Id is IconType or GroupIconType);
        if (details != null)
        {
            // Looked up before the removal below, so that the new resource can take over the old
            // one's language; with no old one it is language 0.
            var oldVersion = resources.FirstOrDefault(r => r.Type == new Key(ExeVersion.VersionType, null));
            resources.RemoveAll(r => r.Type == new Key(ExeVersion.VersionType, null));
            resources.Add(new Resource(new Key(ExeVersion.VersionType, null), new Key(1, null), oldVersion?.Language ?? new Key(0, null),
                ExeVersion.VersionInfo(details, Path.GetFileName(exePath)), 0));
            // Clearing Rva is what gets the edited manifest written: with the old Rva left in
            // place, BuildSection would point at the old bytes but record the new length.
            for (int i = 0; i < resources.Count; i++)
                if (resources[i].Type == new Key(ExeVersion.ManifestType, null))
                    resources[i] = resources[i] with { Data = ExeVersion.Manifest(resources[i].Data, details.Product, details), Rva = null };
        }
        // The group is laid out like the header of an .ico file, except that each entry ends in a
        // 2-byte resource id instead of a 4-byte file offset.
        var group = new MemoryStream();
        var g = new BinaryWriter(group);
        g.Write((ushort)0);
        g.Write((ushort)1);
        g.Write((ushort)pngs.Count);
        for (int i = 0; i < pngs.Count; i++)
        {
            int size = IconFiles.PngSize(pngs[i]);
            // Width and height have one byte each, and 0 stands for 256: 48 is written as 48, 256
            // as 0. Larger pictures also get 0 here.
            g.Write((byte)(size >= 256 ? 0 : size));
            g.Write((byte)(size >= 256 ? 0 : size));
            g.Write((byte)0);
            g.Write((byte)0);
            g.Write((ushort)1);
            g.Write((ushort)32);
            g.Write(pngs[i].Length);
            // This id must equal the name key given to the picture's own resource just below; it
            // is how the group finds its pictures.
            g.Write((ushort)(i + 1));
            resources.Add(new Resource(new Key(IconType, null), new Key(i + 1, null), new Key(0, null), pngs[i], 0));
        }
        resources.Add(new Resource(new Key(GroupIconType, null), new Key(1, null), new Key(0, null), group.ToArray(), 0));
        File.WriteAllBytes(exePath, pe.WithResourceSection(resources));
    }

    /// <summary>Every resource of the image, its three-level tree flattened.</summary>
    internal static List<Resource> ReadResources(byte[] file, PeLayout pe)
    {
        // Directory, string and data entry offsets in the tree count from this root. The address
        // inside a data entry is an RVA instead and goes through FileOffset.
        int root = pe.FileOffset(pe.ResourceDirectory.Rva);
        var list = new List<Resource>();
        Key KeyAt(int entry)
        {
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry));
            // A clear high bit means a plain number. Otherwise the low 31 bits are an offset from
            // the root: 0x80000120 names the string at root + 0x120, a 16-bit character count
            // followed by UTF-16 text.
            if ((name & 0x80000000) == 0) return new Key((int)name, null);
            int at = root + (int)(name & 0x7fffffff);
            int length = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at));
            return new Key(0, Encoding.Unicode.GetString(file, at + 2, 2 * length));
        }
        IEnumerable<(Key Key, uint Target)> Entries(int dir)
        {
            // The header counts named entries at 12 and numbered ones at 14; both kinds follow it
            // in one run of 8-byte entries from 16.
            int n = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(dir + 14));
            for (int i = 0; i < n; i++)
            {
                int e = dir + 16 + 8 * i;
                yield return (KeyAt(e), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(e + 4)));
            }
        }
        foreach (var (type, t) in Entries(root))
            foreach (var (name, n) in Entries(root + (int)(t & 0x7fffffff)))
                foreach (var (lang, l) in Entries(root + (int)(n & 0x7fffffff)))
                {
                    // The first two levels have the subdirectory bit masked off; a language entry
                    // is taken to be a leaf, so its offset is used unmasked.
                    int entry = root + (int)l;
                    uint rva = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry));
                    int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(entry + 4));
                    uint codePage = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(entry + 8));
                    // The bytes are copied so that they can be edited, and the RVA is kept so that
                    // an untouched resource need not be written again.
                    list.Add(new Resource(type, name, lang, file.AsSpan(pe.FileOffset(rva), size).ToArray(), codePage, rva));
                }
        return list;
    }

    /// <summary>The resource section's bytes for <paramref name="resources"/>, to be placed at <paramref name="sectionRva"/>.</summary>
    internal static byte[] BuildSection(IReadOnlyList<Resource> resources, uint sectionRva)
    {
        // Rebuilds the three levels, type, name and language, from the flat list, each sorted by
        // key.
        var types = resources.GroupBy(r => r.Type).OrderBy(t => t.Key).Select(t =>
            (t.Key, Names: t.GroupBy(r => r.Name).OrderBy(n => n.Key).Select(n => (n.Key, Languages: n.OrderBy(r => r.Language).ToList())).ToList())).ToList();
        static int DirSize(int entries) => 16 + 8 * entries;
        // The size of all directories together, needed first because the strings follow them. One
        // type with one name in one language takes 24 + 24 + 24 = 72 bytes.
        int dirBytes = DirSize(types.Count) + types.Sum(t => DirSize(t.Names.Count) + t.Names.Sum(n => DirSize(n.Languages.Count)));
        var strings = new Dictionary<string, int>(StringComparer.Ordinal);
        int stringBytes = 0;
        foreach (var key in resources.SelectMany(r => new[] { r.Type, r.Name, r.Language }))
            if (key.Name != null && !strings.ContainsKey(key.Name))
            {
                // Each distinct name is stored once, and every entry that uses it points to the
                // same offset.
                strings[key.Name] = dirBytes + stringBytes;
                stringBytes += 2 + 2 * key.Name.Length;
            }
        // Data entries follow the strings, then the data. With 72 directory bytes, no strings and
        // one resource, the entry lies at 72 and the data at 88.
        int entriesAt = Align(dirBytes + stringBytes, 4);
        int dataAt = Align(entriesAt + 16 * resources.Count, 8);
        // Must count just what Leaf copies, with the same rounding, or the data would not fit the
        // array.
        int total = dataAt + resources.Where(r => r.Rva == null).Sum(r => Align(r.Data.Length, 8));
        var s = new byte[total];
        foreach (var (name, at) in strings)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(at), (ushort)name.Length);
            Encoding.Unicode.GetBytes(name).CopyTo(s, at + 2);
        }

        // Cursors shared by Directory and Leaf, each moving through its own region measured above.
        int nextDir = 0, nextEntry = entriesAt, nextData = dataAt;
        // Claims its own space before placing any child, so the root lands at offset 0 and nested
        // directories follow. Children must come sorted, since the header gives just the counts of
        // named and numbered entries.
        int Directory<T>(IReadOnlyList<(Key Key, T Child)> children, Func<T, uint> place)
        {
            int at = nextDir;
            nextDir += DirSize(children.Count);
            BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(at + 12), (ushort)children.Count(c => c.Key.Name != null));
            BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(at + 14), (ushort)children.Count(c => c.Key.Name == null));
            for (int i = 0; i < children.Count; i++)
            {
                var key = children[i].Key;
                uint name = key.Name != null ? 0x80000000u | (uint)strings[key.Name] : (uint)key.Id;
                BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(at + 16 + 8 * i), name);
            }
            for (int i = 0; i < children.Count; i++)
                BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(at + 16 + 8 * i + 4), place(children[i].Child));
            return at;
        }
        // Returns the data entry's offset with the high bit clear, which marks it as a leaf rather
        // than a subdirectory.
        uint Leaf(Resource r)
        {
            int entry = nextEntry;
            nextEntry += 16;
            BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(entry + 4), r.Data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(entry + 8), r.CodePage);
            // What the exe already holds stays in its old section; only new data is copied here.
            if (r.Rva is uint kept)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(entry), kept);
                return (uint)entry;
            }
            // The address is relative to the image, not the section, which is why the section's
            // RVA must be settled before its bytes are built.
            BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(entry), sectionRva + (uint)nextData);
            r.Data.CopyTo(s, nextData);
            nextData += Align(r.Data.Length, 8);
            return (uint)entry;
        }
        // Each directory takes the next free place as it is reached; entries point wherever their child went.
        Directory(types.Select(t => (t.Key, t.Names)).ToList(), names =>
            0x80000000u | (uint)Directory(names.Select(n => (n.Key, n.Languages)).ToList(), langs =>
                0x80000000u | (uint)Directory(langs.Select(r => (r.Language, r)).ToList(), Leaf)));
        return s;
    }

    /// <summary>
    /// Rounds up to a multiple by integer division: 13 to 8 gives 20 / 8 * 8 = 16, while 16 stays
    /// 16 and 0 stays 0.
    /// </summary>
    internal static int Align(int value, int alignment) => (value + alignment - 1) / alignment * alignment;

    /// <summary>The headers of a PE32+ image that placing a section touches.</summary>
    internal sealed class PeLayout
    {
        /// <summary>
        /// Held by reference; WithResourceSection writes its changes to a new array, so these
        /// offsets keep describing the input.
        /// </summary>
        private readonly byte[] _file;
        private readonly int _optional;
        private readonly int _sections;
        private readonly int _sectionCount;

        public PeLayout(byte[] file)
        {
            _file = file;
            if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') throw new InvalidDataException("not a Windows executable");
            // The offset at 0x3c leads to the PE signature. The file header follows its 4 bytes,
            // and the optional header starts at 24.
            int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3c));
            if (BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pe)) != 0x4550) throw new InvalidDataException("no PE header");
            _sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 6));
            int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 20));
            _optional = pe + 24;
            if (BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(_optional)) != 0x20b) throw new InvalidDataException("not a 64-bit image");
            // The section table begins where the optional header ends, so its recorded size is
            // used rather than a fixed one.
            _sections = _optional + optionalSize;
            uint rva = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(DirectoryAt(ResourceDirectoryIndex)));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(DirectoryAt(ResourceDirectoryIndex) + 4));
            ResourceDirectory = (rva, size);
        }

        public (uint Rva, uint Size) ResourceDirectory { get; }
        public int Subsystem => BinaryPrimitives.ReadUInt16LittleEndian(_file.AsSpan(_optional + 68));
        private int SectionAlignment => BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(_optional + 32));
        private int FileAlignment => BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(_optional + 36));
        private int SizeOfHeaders => BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(_optional + 60));
        /// <summary>
        /// In a PE32+ optional header the directories start at 112, 8 bytes each: index 2 lies at
        /// 128, index 4 at 144.
        /// </summary>
        private int DirectoryAt(int index) => _optional + 112 + 8 * index;
        private int SectionAt(int index) => _sections + 40 * index;

        /// <summary>
        /// Finds the section that spans the address and shifts it to that section's file data: with
        /// a section at RVA 0x3000 stored at 0x1800, 0x3010 becomes 0x1810. An address outside
        /// every section throws.
        /// </summary>
        public int FileOffset(uint rva)
        {
            for (int i = 0; i < _sectionCount; i++)
            {
                int h = SectionAt(i);
                uint va = BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 12));
                // Virtual and raw size can differ either way through padding, so the larger one
                // sets the span.
                uint vsize = Math.Max(BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 8)), BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 16)));
                if (rva >= va && rva < va + vsize) return (int)(rva - va + BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 20)));
            }
            throw new InvalidDataException($"RVA 0x{rva:x} lies in no section");
        }

        /// <summary>The whole file with <paramref name="resources"/> as its resources, in a new last section.</summary>
        public byte[] WithResourceSection(IReadOnlyList<Resource> resources)
        {
            int header = SectionAt(_sectionCount);
            int firstRaw = int.MaxValue;
            uint end = 0;
            for (int i = 0; i < _sectionCount; i++)
            {
                int h = SectionAt(i);
                uint raw = BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 20));
                // A section with no file data has raw offset 0, which must not count as the start
                // of section data.
                if (raw != 0) firstRaw = Math.Min(firstRaw, (int)raw);
                end = Math.Max(end, BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 12)) + BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(h + 8)));
            }
            // The new 40-byte header must end within the declared headers and before the first
            // section's data, or it would overwrite content.
            if (header + 40 > Math.Min(SizeOfHeaders, firstRaw)) throw new InvalidDataException("no room for another section header");
            // The address in memory follows the highest section end, while the place in the file
            // follows the file's full length, appended payload included. The two are aligned by
            // different header values.
            uint rva = (uint)Align((int)end, SectionAlignment);
            var section = BuildSection(resources, rva);
            int rawAt = Align(_file.Length, FileAlignment);
            int rawSize = Align(section.Length, FileAlignment);
            var result = new byte[rawAt + rawSize];
            _file.CopyTo(result, 0);
            section.CopyTo(result, rawAt);
            var span = result.AsSpan();
            // The old resource section stays where it is, under another name: the resources kept point into it.
            for (int i = 0; i < _sectionCount; i++)
                if (span.Slice(SectionAt(i), 8).SequenceEqual(".rsrc\0\0\0"u8)) ".oldrsrc"u8.CopyTo(span.Slice(SectionAt(i), 8));
            ".rsrc\0\0\0"u8.CopyTo(span.Slice(header, 8));
            // The virtual size is the exact length; the raw size is padded to the file alignment.
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(header + 8), (uint)section.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(header + 12), rva);
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(header + 16), (uint)rawSize);
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(header + 20), (uint)rawAt);
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(header + 36), 0x40000040); // initialised data, readable
            int pe = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(0x3c));
            BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(pe + 6), (ushort)(_sectionCount + 1));
            // The image size must cover the new section: an RVA of 0x5000 plus 0x1234 bytes, at
            // alignment 0x1000, gives 0x7000.
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(_optional + 56), (uint)Align((int)rva + section.Length, SectionAlignment));
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(_optional + 64), 0); // checksum: not checked for programs
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(DirectoryAt(ResourceDirectoryIndex)), rva);
            BinaryPrimitives.WriteUInt32LittleEndian(span.Slice(DirectoryAt(ResourceDirectoryIndex) + 4), (uint)section.Length);
            // A signature would no longer match the edited file: drop it rather than ship a broken one.
            span.Slice(DirectoryAt(CertificateDirectoryIndex), 8).Clear();
            return result;
        }
    }
}
