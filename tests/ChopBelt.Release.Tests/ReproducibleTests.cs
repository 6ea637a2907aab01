using System.Security.Cryptography;
using System.Text;

namespace ChopBelt.Release.Tests;

/// <summary>Runs only with CHOPBELT_HEAVY=1: whole builds of the downloads, more than the everyday suite should wait for.</summary>
public sealed class HeavyFactAttribute : FactAttribute
{
    public HeavyFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CHOPBELT_HEAVY") != "1") Skip = "a whole release build of its own; runs with CHOPBELT_HEAVY=1";
    }
}

/// <summary>
/// Downloads a player can check: the same commit builds the same bytes, whoever builds it where, and SHA256SUMS
/// beside them says which bytes those are.
/// </summary>
[Collection(DownloadsCollection.Name)]
public sealed class ReproducibleTests
{
    private readonly Downloads _d;

    public ReproducibleTests(Downloads downloads) => _d = downloads;

    private static readonly string[] Targets = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    [Fact]
    public void Sha256sums_lists_every_archive_by_name_with_the_hash_of_its_bytes()
    {
        var lines = File.ReadAllLines(Path.Combine(_d.Out, "SHA256SUMS"));
        var archives = Targets.Select(_d.Archive).Append(Path.Combine(_d.Out, $"chopbelt-{_d.Version}-symbols.tar.gz")).ToList();
        Assert.Equal(archives.Select(Path.GetFileName).Order(StringComparer.Ordinal), lines.Select(l => l[66..]));
        foreach (var line in lines)
        {
            Assert.Matches("^[0-9a-f]{64}  [^/ ]+$", line);
            using var file = File.OpenRead(Path.Combine(_d.Out, line[66..]));
            Assert.Equal(line[..64], Convert.ToHexString(SHA256.HashData(file)).ToLowerInvariant());
        }
        // As the usual tool checks it.
        var check = Run.Program("sha256sum", new[] { "-c", "--strict", "SHA256SUMS" }, workDir: _d.Out);
        Assert.True(check.ExitCode == 0, check.ToString());
    }

    /// <summary>
    /// Where the build ran must not be in what it made: a path in a binary (a temporary folder's random name, the
    /// checkout's place) differs from one build to the next, and so would every archive holding it.
    /// </summary>
    [Fact]
    public void No_download_holds_the_checkout_or_a_temporary_folder_it_was_built_in()
    {
        var unwanted = new[] { _d.RepoRoot, Path.GetTempPath().TrimEnd('/') + "/chopbelt-release.", _d.Out };
        var patterns = unwanted.SelectMany(p => new[] { Encoding.UTF8.GetBytes(p), Encoding.Unicode.GetBytes(p) }).ToArray();
        foreach (var target in Targets.Append("symbols"))
        {
            var top = target == "symbols" ? UnpackSymbols() : _d.Unpacked(target);
            foreach (var file in Directory.GetFiles(top, "*", SearchOption.AllDirectories))
            {
                var bytes = File.ReadAllBytes(file);
                foreach (var pattern in patterns)
                    Assert.True(bytes.AsSpan().IndexOf(pattern) < 0, $"{Path.GetRelativePath(top, file)} holds {Encoding.UTF8.GetString(pattern).Replace("\0", "")}");
            }
        }
    }

    private string UnpackSymbols()
    {
        var dir = _d.NewFolder("symbols");
        using var gzip = new System.IO.Compression.GZipStream(File.OpenRead(Path.Combine(_d.Out, $"chopbelt-{_d.Version}-symbols.tar.gz")),
            System.IO.Compression.CompressionMode.Decompress);
        System.Formats.Tar.TarFile.ExtractToDirectory(gzip, dir, overwriteFiles: false);
        return dir;
    }

    [Fact]
    public void A_folder_packs_to_the_same_bytes_from_anywhere_whenever_its_files_were_made()
    {
        var made = new List<byte[]>();
        foreach (var (place, age) in new[] { ("first", 0), ("a second place, ünï", 5000) })
        {
            var root = Path.Combine(_d.NewFolder(place), "chopbelt-9");
            Directory.CreateDirectory(Path.Combine(root, "fonts"));
            File.WriteAllText(Path.Combine(root, "README.txt"), "read me");
            File.WriteAllBytes(Path.Combine(root, "fonts", "a.ttf"), [1, 2, 3]);
            File.WriteAllText(Path.Combine(root, "chopbelt"), "#!/bin/sh\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(root, "chopbelt"), (UnixFileMode)0x1ed);
            foreach (var f in Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Append(root))
                File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddSeconds(-age));
            foreach (var name in new[] { "a.zip", "a.tar.gz" })
            {
                var archive = Path.Combine(Path.GetDirectoryName(root)!, name);
                ChopBelt.Release.Archive.Pack(root, archive, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
                made.Add(File.ReadAllBytes(archive));
            }
        }
        Assert.Equal(made[0], made[2]);
        Assert.Equal(made[1], made[3]);
    }

    /// <summary>
    /// The same commit checked out twice, at two places (one with a space and letters beyond ASCII), built by two
    /// runs of release.sh: every archive and SHA256SUMS come out byte for byte the same.
    /// </summary>
    [HeavyFact]
    public void Two_checkouts_at_different_places_build_byte_identical_downloads()
    {
        var outs = new List<string>();
        foreach (var place in new[] { "checkout", "another chéckout" })
        {
            var checkout = Path.Combine(_d.NewFolder(place), "chopbelt");
            var clone = Run.Program("git", new[] { "clone", "--quiet", "--no-hardlinks", _d.RepoRoot, checkout }, timeout: TimeSpan.FromMinutes(2));
            Assert.True(clone.ExitCode == 0, clone.ToString());
            var output = Path.Combine(Path.GetDirectoryName(checkout)!, "out");
            var built = Run.Program(Path.Combine(checkout, "release.sh"), new[] { "--out", output }, workDir: checkout, timeout: TimeSpan.FromMinutes(15));
            Assert.True(built.ExitCode == 0, built.ToString());
            outs.Add(output);
        }
        var names = Directory.GetFiles(outs[0]).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Targets.Length + 2, names.Count); // the archives, the symbols and SHA256SUMS
        Assert.Equal(names, Directory.GetFiles(outs[1]).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var name in names)
            Assert.True(File.ReadAllBytes(Path.Combine(outs[0], name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(outs[1], name!))), $"{name} differs");
    }
}
