using System.Buffers.Binary;

namespace ChopBelt.Release;

/// <summary>What the Mac bundle's Info.plist must agree with: the oldest macOS each binary runs on.</summary>
internal static class MachO
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;

    /// <summary>The minimum macOS version a thin 64-bit Mach-O file names, as "major.minor".</summary>
    public static Version MinimumSystem(byte[] file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64) throw new InvalidDataException("not a thin 64-bit Mach-O file");
        int commands = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: version first.
            if (cmd == BuildVersion) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12)));
            if (cmd == VersionMinMacOS) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)));
            at += size;
        }
        throw new InvalidDataException("no minimum system version in the file");
    }

    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xff));
}
