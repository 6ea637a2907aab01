using System.Security.Cryptography;
using System.Text;

namespace ChopBelt.Release;

/// <summary>
/// SHA256SUMS beside the downloads, in the form <c>sha256sum -c</c> (and <c>shasum -a 256 -c</c> on a Mac) checks:
/// a lowercase hex hash, two spaces, the file's name; one line each, in name order.
/// </summary>
internal static class Checksums
{
    public const string FileName = "SHA256SUMS";

    public static string List(IEnumerable<string> files)
    {
        var text = new StringBuilder();
        foreach (var file in files.OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            using var stream = File.OpenRead(file);
            text.Append(Convert.ToHexString(SHA256.HashData(stream)).ToLowerInvariant()).Append("  ").Append(Path.GetFileName(file)).Append('\n');
        }
        return text.ToString();
    }
}
