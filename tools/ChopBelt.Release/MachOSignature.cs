using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace ChopBelt.Release;

/// <summary>
/// An ad-hoc code signature for a thin 64-bit Mach-O file, as <c>codesign -s -</c> writes one: an embedded
/// signature super blob holding a SHA-256 code directory (a hash of every 4 KiB page up to the signature, and
/// the special slots that bind a bundle's Info.plist and resource seal), an empty requirement set and an empty
/// signature wrapper. The file's own signature space at the end of <c>__LINKEDIT</c> is replaced and the load
/// commands that size it follow. Big-endian throughout, as Apple's blobs are.
/// </summary>
internal static class MachOSignature
{
    private const uint Magic64 = 0xfeedfacf;
    private const uint SegmentCommand = 0x19;
    private const uint CodeSignatureCommand = 0x1d;
    private const uint ExecuteFileType = 2;

    private const uint EmbeddedSignatureMagic = 0xfade0cc0;
    private const uint CodeDirectoryMagic = 0xfade0c02;
    private const uint RequirementsMagic = 0xfade0c01;
    private const uint SignatureWrapperMagic = 0xfade0b01;
    private const uint CodeDirectorySlot = 0;
    private const int RequirementsSlot = 2;
    private const uint SignatureSlot = 0x10000;

    /// <summary>The code directory version that carries the executable segment's place.</summary>
    private const uint CodeDirectoryVersion = 0x20400;
    private const uint AdHocFlag = 0x2;
    private const ulong MainBinaryFlag = 0x1;
    private const int HeaderSize = 88;
    private const int PageShift = 12;
    private const int PageSize = 1 << PageShift;
    private const int HashSize = 32;
    private const byte Sha256 = 2;
    /// <summary>Special slots by number: 1 Info.plist, 2 the requirements, 3 the resource seal.</summary>
    public const int InfoSlot = 1;
    public const int ResourcesSlot = 3;
    private const int SegmentAlignment = 0x4000;

    /// <summary>The empty requirement set codesign puts into an ad-hoc signature.</summary>
    internal static readonly byte[] EmptyRequirements = Blob(RequirementsMagic, new byte[4]);

    /// <summary>What signing made: the signed file and its code directory's hash (cdhash, the first 20 bytes of its SHA-256).</summary>
    public sealed record Signed(byte[] File, byte[] CdHash);

    /// <summary>
    /// <paramref name="file"/> signed ad hoc as <paramref name="identifier"/>; <paramref name="infoPlist"/> and
    /// <paramref name="codeResources"/> are the bundle's files the signature binds (null: none, as for a library).
    /// </summary>
    public static Signed Sign(byte[] file, string identifier, byte[]? infoPlist = null, byte[]? codeResources = null)
    {
        var layout = Layout.Read(file);
        // A bundle's executable binds all three; a library has only its (empty) requirements to bind.
        int specialSlots = codeResources != null ? ResourcesSlot : RequirementsSlot;
        int codeSlots = (layout.SignatureOffset + PageSize - 1) / PageSize;
        var ident = Encoding.UTF8.GetBytes(identifier + "\0");
        int hashOffset = HeaderSize + ident.Length + specialSlots * HashSize;
        int directoryLength = hashOffset + codeSlots * HashSize;
        // Super blob header, three index entries, then the blobs.
        int indexLength = 12 + 3 * 8;
        int total = indexLength + directoryLength + EmptyRequirements.Length + 8;
        int space = Align(total, 16);

        var signed = new byte[layout.SignatureOffset + space];
        file.AsSpan(0, Math.Min(file.Length, layout.SignatureOffset)).CopyTo(signed);
        layout.Resize(signed, space);

        var directory = new byte[directoryLength];
        var d = directory.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(d, CodeDirectoryMagic);
        BinaryPrimitives.WriteUInt32BigEndian(d[4..], (uint)directoryLength);
        BinaryPrimitives.WriteUInt32BigEndian(d[8..], CodeDirectoryVersion);
        BinaryPrimitives.WriteUInt32BigEndian(d[12..], AdHocFlag);
        BinaryPrimitives.WriteUInt32BigEndian(d[16..], (uint)hashOffset);
        BinaryPrimitives.WriteUInt32BigEndian(d[20..], HeaderSize);
        BinaryPrimitives.WriteUInt32BigEndian(d[24..], (uint)specialSlots);
        BinaryPrimitives.WriteUInt32BigEndian(d[28..], (uint)codeSlots);
        BinaryPrimitives.WriteUInt32BigEndian(d[32..], (uint)layout.SignatureOffset);
        d[36] = HashSize;
        d[37] = Sha256;
        d[38] = 0; // platform
        d[39] = PageShift;
        // 40 spare, 44 scatter, 48 team, 52 spare, 56 64-bit code limit: all zero.
        BinaryPrimitives.WriteUInt64BigEndian(d[64..], layout.TextOffset);
        BinaryPrimitives.WriteUInt64BigEndian(d[72..], layout.TextSize);
        BinaryPrimitives.WriteUInt64BigEndian(d[80..], layout.FileType == ExecuteFileType ? MainBinaryFlag : 0);
        ident.CopyTo(d[HeaderSize..]);
        // Special slot n sits n hashes before slot 0; a slot with nothing to bind stays zero.
        foreach (var (slot, content) in new[] { (InfoSlot, infoPlist), (RequirementsSlot, EmptyRequirements), (ResourcesSlot, codeResources) })
            if (content != null && slot <= specialSlots) SHA256.HashData(content).CopyTo(d[(hashOffset - slot * HashSize)..]);
        // The pages are hashed as they now stand, load commands resized.
        for (int page = 0; page < codeSlots; page++)
        {
            int start = page * PageSize;
            int length = Math.Min(PageSize, layout.SignatureOffset - start);
            SHA256.HashData(signed.AsSpan(start, length), d[(hashOffset + page * HashSize)..]);
        }

        var s = signed.AsSpan(layout.SignatureOffset);
        BinaryPrimitives.WriteUInt32BigEndian(s, EmbeddedSignatureMagic);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)total);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 3);
        int at = indexLength;
        var blobs = new[] { (CodeDirectorySlot, directory), ((uint)RequirementsSlot, EmptyRequirements), (SignatureSlot, Blob(SignatureWrapperMagic, [])) };
        for (int i = 0; i < blobs.Length; i++)
        {
            var (type, blob) = blobs[i];
            BinaryPrimitives.WriteUInt32BigEndian(s[(12 + 8 * i)..], type);
            BinaryPrimitives.WriteUInt32BigEndian(s[(16 + 8 * i)..], (uint)at);
            blob.CopyTo(s[at..]);
            at += blob.Length;
        }
        return new Signed(signed, SHA256.HashData(directory)[..20]);
    }

    private static byte[] Blob(uint magic, byte[] body)
    {
        var blob = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(blob, magic);
        BinaryPrimitives.WriteUInt32BigEndian(blob.AsSpan(4), (uint)blob.Length);
        body.CopyTo(blob, 8);
        return blob;
    }

    private static int Align(int value, int alignment) => (value + alignment - 1) / alignment * alignment;

    /// <summary>Where the load commands keep what a new signature changes.</summary>
    private sealed class Layout
    {
        public uint FileType { get; private init; }
        public ulong TextOffset { get; private init; }
        public ulong TextSize { get; private init; }
        public int SignatureOffset { get; private init; }
        private int _signatureCommand;
        private int _linkEditCommand;
        private ulong _linkEditOffset;
        private ulong _linkEditVmSize;

        public static Layout Read(byte[] file)
        {
            if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
                throw new InvalidDataException("not a thin 64-bit Mach-O file (a universal one is signed slice by slice)");
            int count = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
            int commandBytes = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(20));
            int at = 32;
            int signature = -1, linkEdit = -1;
            ulong textOffset = 0, textSize = 0, lastSegmentEnd = 0;
            long firstSection = long.MaxValue;
            bool text = false;
            for (int i = 0; i < count; i++)
            {
                uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
                int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
                if (cmd == SegmentCommand)
                {
                    var name = Encoding.ASCII.GetString(file, at + 8, 16).TrimEnd('\0');
                    ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 40));
                    ulong length = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 48));
                    lastSegmentEnd = Math.Max(lastSegmentEnd, offset + length);
                    if (name == "__TEXT")
                    {
                        text = true;
                        textOffset = offset;
                        textSize = length;
                    }
                    if (name == "__LINKEDIT") linkEdit = at;
                    // Sections start after the load commands; the first one bounds the room for one more command.
                    int sections = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 64));
                    for (int k = 0; k < sections; k++)
                    {
                        int sectionOffset = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 72 + 80 * k + 48));
                        if (sectionOffset != 0) firstSection = Math.Min(firstSection, sectionOffset);
                    }
                }
                if (cmd == CodeSignatureCommand) signature = at;
                at += size;
            }
            if (!text || linkEdit < 0) throw new InvalidDataException("no __TEXT or __LINKEDIT segment");
            ulong linkOffset = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(linkEdit + 40));
            ulong linkSize = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(linkEdit + 48));
            if (linkOffset + linkSize != (ulong)file.Length || lastSegmentEnd != (ulong)file.Length)
                throw new InvalidDataException("__LINKEDIT is not the last thing in the file");
            int dataOffset, added = -1;
            if (signature >= 0)
            {
                dataOffset = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(signature + 8));
                int dataSize = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(signature + 12));
                if ((long)dataOffset + dataSize != file.Length) throw new InvalidDataException("the signature is not the last thing in the file");
                if (dataOffset % 16 != 0) throw new InvalidDataException("the signature space is not 16-byte aligned");
            }
            else
            {
                // Never signed (Intel builds need not be): a new load command in the room after the others, and the
                // signature after the end of __LINKEDIT, 16-byte aligned.
                added = 32 + commandBytes;
                if (added + 16 > firstSection || file.AsSpan(added, 16).ContainsAnyExcept((byte)0))
                    throw new InvalidDataException("no room for a code signature load command");
                dataOffset = Align(file.Length, 16);
            }
            return new Layout
            {
                FileType = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12)),
                TextOffset = textOffset, TextSize = textSize, SignatureOffset = dataOffset,
                _signatureCommand = signature >= 0 ? signature : added, _added = added >= 0, _linkEditCommand = linkEdit,
                _linkEditOffset = linkOffset, _linkEditVmSize = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(linkEdit + 32)),
            };
        }

        private bool _added;

        /// <summary>Sizes the signature space and the segment that holds it to <paramref name="space"/> bytes.</summary>
        public void Resize(byte[] file, int space)
        {
            if (_added)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(_signatureCommand), CodeSignatureCommand);
                BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(_signatureCommand + 4), 16);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(_signatureCommand + 8), SignatureOffset);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16)) + 1);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(20), BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(20)) + 16);
            }
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(_signatureCommand + 12), space);
            ulong fileSize = (ulong)(SignatureOffset + space) - _linkEditOffset;
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(_linkEditCommand + 48), fileSize);
            ulong vmSize = Math.Max(_linkEditVmSize, (fileSize + SegmentAlignment - 1) / SegmentAlignment * SegmentAlignment);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(_linkEditCommand + 32), vmSize);
        }
    }
}
