/*
 * Packs one folder into a .zip or .tar.gz. Pack lists and sorts the tree, opens the output and
 * picks Zip or TarGz by the name's ending; both write the same entries under the folder's own
 * name, with modes from Mode. Sorting and the single timestamp keep listing order and file times
 * from changing the result.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace ChopBelt.Release;

/// <summary>
/// The downloads: a folder packed as .zip or .tar.gz, entries in name order, every time set to one moment, the
/// modes as the files have them (so the Mac and Linux programs stay executable), no owner names.
/// </summary>
internal static class Archive
{
    public static void Pack(string folder, string output, DateTimeOffset time)
    {
        var root = new DirectoryInfo(folder);
        // Names are relative to the folder's parent, so they begin with the folder's name. A
        // folder's name is a prefix of its contents' names, so ordinal order puts it before them.
        var entries = root.EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Select(e => (Info: e, Name: Path.GetRelativePath(root.Parent!.FullName, e.FullName).Replace('\\', '/')))
            .Prepend((Info: (FileSystemInfo)root, Name: root.Name))
            .OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        if (File.Exists(output)) File.Delete(output);
        using var stream = File.Create(output);
        if (output.EndsWith(".zip", StringComparison.Ordinal)) Zip(entries, stream, time);
        else if (output.EndsWith(".tar.gz", StringComparison.Ordinal)) TarGz(entries, stream, time);
        else throw new ArgumentException($"{output}: the name ends in neither .zip nor .tar.gz");
    }

    /// <summary>
    /// Windows has no Unix modes to read, so folders get 755 and files 644 there, which marks no
    /// program executable.
    /// </summary>
    private static UnixFileMode Mode(FileSystemInfo info) =>
        OperatingSystem.IsWindows() ? (info is DirectoryInfo ? (UnixFileMode)0x1ed : (UnixFileMode)0x1a4) : info.UnixFileMode;

    private static void Zip(List<(FileSystemInfo Info, string Name)> entries, Stream stream, DateTimeOffset time)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create);
        foreach (var (info, name) in entries)
        {
            bool dir = info is DirectoryInfo;
            var entry = zip.CreateEntry(dir ? name + "/" : name, CompressionLevel.SmallestSize);
            // Must be set before the entry is opened: in Create mode the header goes out with the
            // first write.
            entry.LastWriteTime = time;
            // Unix mode and type in the high half, as Info-ZIP and macOS's Archive Utility read them.
            int type = dir ? 0x4000 : 0x8000;
            // A file with mode 644 gives 0x8000 | 0x1a4 = 0x81a4, shifted to 0x81a40000. The low
            // 0x10 is the DOS directory flag.
            entry.ExternalAttributes = ((type | (int)Mode(info)) << 16) | (dir ? 0x10 : 0);
            if (dir) continue;
            using var source = File.OpenRead(info.FullName);
            using var target = entry.Open();
            source.CopyTo(target);
        }
    }

    private static void TarGz(List<(FileSystemInfo Info, string Name)> entries, Stream stream, DateTimeOffset time)
    {
        using var gzip = new GZipStream(stream, CompressionLevel.SmallestSize);
        // Disposal runs in reverse, so the tar's end blocks pass through gzip before gzip writes
        // its own trailer.
        using var tar = new TarWriter(gzip, TarEntryFormat.Ustar);
        foreach (var (info, name) in entries)
        {
            bool dir = info is DirectoryInfo;
            var entry = new UstarTarEntry(dir ? TarEntryType.Directory : TarEntryType.RegularFile, dir ? name + "/" : name)
            {
                ModificationTime = time,
                Mode = Mode(info),
                Uid = 0,
                Gid = 0,
            };
            if (dir)
            {
                tar.WriteEntry(entry);
                continue;
            }
            using var data = File.OpenRead(info.FullName);
            // WriteEntry reads this stream, so it must stay open until that call returns.
            entry.DataStream = data;
            tar.WriteEntry(entry);
        }
    }
}
