using System.Buffers.Binary;

namespace ChopBelt.Release;

/// <summary>Windows <c>.ico</c> and Mac <c>.icns</c> files made of PNG pictures, one per size.</summary>
internal static class IconFiles
{
    /// <summary>The square size of a PNG, read from its header.</summary>
    public static int PngSize(byte[] png)
    {
        if (png.Length < 24 || png[1] != 'P' || png[2] != 'N' || png[3] != 'G') throw new InvalidDataException("not a PNG");
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        if (w != h) throw new InvalidDataException($"icon pictures are square; this one is {w}x{h}");
        return w;
    }

    /// <summary>An icon directory with a PNG entry per picture (Windows Vista and later read PNG entries at every size).</summary>
    public static byte[] Ico(IReadOnlyList<byte[]> pngs)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        foreach (var png in pngs)
        {
            int size = PngSize(png);
            if (size > 256) throw new InvalidDataException("an .ico holds pictures of at most 256 pixels");
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var png in pngs) w.Write(png);
        return ms.ToArray();
    }

    // The icns element types that hold PNG data, by pixel size (the @2x types share sizes with the next step up).
    private static readonly (string Type, int Size)[] IcnsTypes =
        { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };

    /// <summary>An <c>.icns</c> with an element per picture whose size the format knows; others are left out.</summary>
    public static byte[] Icns(IReadOnlyList<byte[]> pngs)
    {
        var elements = new List<(string Type, byte[] Data)>();
        foreach (var (type, size) in IcnsTypes)
        {
            var png = pngs.FirstOrDefault(p => PngSize(p) == size);
            if (png != null) elements.Add((type, png));
        }
        if (elements.Count == 0) throw new InvalidDataException("no picture of a size an .icns holds");
        int total = 8 + elements.Sum(e => 8 + e.Data.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in elements)
        {
            for (int i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(bytes, at + 8);
            at += 8 + data.Length;
        }
        return bytes;
    }
}
