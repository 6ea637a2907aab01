/*
 * Reads a Mach-O file into memory and walks its load commands once, in the constructor, to find
 * the processor, the file type and the place of the signature. ReadDirectory and CheckSignature
 * then work on those bytes separately: the first extracts what the code directory states, the
 * second compares its page hashes with the file. Neither calls the other, so a caller that wants
 * both the contents and the proof must ask for both. Header and load commands are read as
 * little-endian, everything inside the signature as big-endian.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace ChopBelt.Release.Tests;

/// <summary>A thin 64-bit Mach-O file as a Mac's loader sees it: its CPU, its load commands, its code signature.</summary>
internal sealed class MachOFile
{
    /// <summary>
    /// Both processor values carry the 0x01000000 bit that marks a 64-bit type.
    /// </summary>
    public const uint Arm64 = 0x0100000c;
    public const uint X86_64 = 0x01000007;
    private const uint CodeSignatureCommand = 0x1d;

    private readonly byte[] _file;

    public MachOFile(string path)
    {
        _file = File.ReadAllBytes(path);
        // The header is 32 bytes long, so the length test comes first and keeps the fixed reads
        // below in range. A universal file starts with another magic number and is refused.
        if (_file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(_file) != 0xfeedfacf)
            throw new InvalidDataException($"{path} is not a thin 64-bit Mach-O file");
        CpuType = BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(4));
        FileType = BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(12));
        int count = BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(16));
        int at = 32;
        for (int i = 0; i < count; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(_file.AsSpan(at));
            int size = BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(at + 4));
            Commands.Add(cmd);
            if (cmd == CodeSignatureCommand)
                Signature = (BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(at + 8)), BinaryPrimitives.ReadInt32LittleEndian(_file.AsSpan(at + 12)));
            // The size counts the command's own type and size fields, so adding it lands on the
            // next command.
            at += size;
        }
    }

    public uint CpuType { get; }
    /// <summary>2 an executable, 6 a dynamic library.</summary>
    public uint FileType { get; }
    /// <summary>
    /// The command types in file order, repeats included.
    /// </summary>
    public List<uint> Commands { get; } = new();
    /// <summary>Where LC_CODE_SIGNATURE puts the signature; null when the file carries none.</summary>
    public (int Offset, int Size)? Signature { get; }

    /// <summary>What the code directory says of itself, read apart from any check.</summary>
    internal sealed record Directory(string Identifier, uint Flags, IReadOnlyDictionary<int, byte[]> SpecialSlots, byte[] CdHash, byte[]? Requirements);

    /// <summary>The signature's code directory: its identifier, flags, special slots (by number, 1 Info.plist ...) and cdhash.</summary>
    public Directory ReadDirectory()
    {
        // A missing signature throws here, whereas CheckSignature reports it as text.
        if (Signature is not var (offset, size)) throw new InvalidDataException("no LC_CODE_SIGNATURE");
        var blob = _file.AsSpan(offset, size);
        int count = BinaryPrimitives.ReadInt32BigEndian(blob[8..]);
        byte[]? directory = null, requirements = null;
        for (int i = 0; i < count; i++)
        {
            // Index entries take eight bytes each, from byte 12: the third (i = 2) has its type at
            // 28 and its offset at 32. Offsets count from the start of the signature, not of the
            // file.
            uint type = BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + 8 * i)..]);
            int at = BinaryPrimitives.ReadInt32BigEndian(blob[(16 + 8 * i)..]);
            int length = BinaryPrimitives.ReadInt32BigEndian(blob[(at + 4)..]);
            // The length includes the blob's own header, so the copy can be hashed whole, as the
            // cdhash and the requirements slot need.
            if (type == 0) directory = blob.Slice(at, length).ToArray();
            if (type == 2) requirements = blob.Slice(at, length).ToArray();
        }
        if (directory == null) throw new InvalidDataException("no code directory");
        var cd = directory.AsSpan();
        int hashOffset = BinaryPrimitives.ReadInt32BigEndian(cd[16..]);
        int identOffset = BinaryPrimitives.ReadInt32BigEndian(cd[20..]);
        int special = BinaryPrimitives.ReadInt32BigEndian(cd[24..]);
        var slots = new Dictionary<int, byte[]>();
        // Special slots lie backwards in front of the page hashes: slot 1 starts 32 bytes before
        // hashOffset, slot 3 starts 96 before it. The step of 32 holds for SHA-256, the hash type
        // CheckSignature insists on.
        for (int n = 1; n <= special; n++) slots[n] = cd.Slice(hashOffset - 32 * n, 32).ToArray();
        var rest = cd[identOffset..];
        // The identifier ends at the first zero byte.
        var identifier = System.Text.Encoding.UTF8.GetString(rest[..rest.IndexOf((byte)0)]);
        // The cdhash is the SHA-256 of the whole code directory cut to its first 20 bytes.
        return new Directory(identifier, BinaryPrimitives.ReadUInt32BigEndian(cd[12..]), slots, SHA256.HashData(directory)[..20], requirements);
    }

    /// <summary>
    /// Checks the signature's code directory against the file: every page hash must match the bytes, as the
    /// kernel checks each page it maps. Returns null when it holds, else what is wrong; says whether it is ad hoc.
    /// </summary>
    public string? CheckSignature(out bool adHoc)
    {
        // Stays false on each return made before the directory's flags have been read.
        adHoc = false;
        if (Signature is not var (offset, size)) return "no LC_CODE_SIGNATURE";
        if (offset + size > _file.Length) return "the signature lies past the end of the file";
        var blob = _file.AsSpan(offset, size);
        if (BinaryPrimitives.ReadUInt32BigEndian(blob) != 0xfade0cc0) return "the signature is not an embedded signature blob";
        int count = BinaryPrimitives.ReadInt32BigEndian(blob[8..]);
        for (int i = 0; i < count; i++)
        {
            uint type = BinaryPrimitives.ReadUInt32BigEndian(blob[(12 + 8 * i)..]);
            int at = BinaryPrimitives.ReadInt32BigEndian(blob[(16 + 8 * i)..]);
            if (type != 0) continue;
            var cd = blob[at..];
            if (BinaryPrimitives.ReadUInt32BigEndian(cd) != 0xfade0c02) return "slot 0 is not a code directory";
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(cd[12..]);
            // Bit 0x2 of the flags marks an ad hoc signature, one made without a certificate.
            adHoc = (flags & 0x2) != 0;
            int hashOffset = BinaryPrimitives.ReadInt32BigEndian(cd[16..]);
            int codeSlots = BinaryPrimitives.ReadInt32BigEndian(cd[28..]);
            int codeLimit = BinaryPrimitives.ReadInt32BigEndian(cd[32..]);
            int hashSize = cd[36], hashType = cd[37], pageShift = cd[39];
            if (hashType != 2 || hashSize != 32) return $"hash type {hashType} is not SHA-256";
            // The signature cannot cover its own bytes, so the signed range must end at or before
            // its start.
            if (codeLimit > offset) return "the signed range runs into the signature";
            // The page size is stored as a power of two: a shift of 12 gives 4096 bytes, 14 gives
            // 16384.
            int page = 1 << pageShift;
            // Rounds up so that a partial last page counts: 10000 signed bytes in pages of 4096
            // need 3 hashes.
            if (codeSlots != (codeLimit + page - 1) / page) return "the page count does not cover the signed range";
            for (int s = 0; s < codeSlots; s++)
            {
                // The last page is hashed only up to the limit: in that example page 2 starts at
                // 8192 and is 1808 bytes long.
                int start = s * page, length = Math.Min(page, codeLimit - start);
                var hash = SHA256.HashData(_file.AsSpan(start, length));
                if (!hash.AsSpan().SequenceEqual(cd.Slice(hashOffset + 32 * s, 32))) return $"page {s} does not match its hash";
            }
            return null;
        }
        return "no code directory";
    }
}
