using System.Globalization;
using ChopBelt.Release;

// release.sh's helpers; each command does one step of making the downloads.
//   icons PNG_DIR OUT_DIR        chopbelt.ico and ChopBelt.icns from the icon-<size>.png pictures
//   exe-resources EXE PNG_DIR PROPERTIES_JSON
//                                puts the icon, the version information and the manifest's identity into a Windows
//                                executable (PROPERTIES_JSON: dotnet msbuild -getProperty:Version ... as it prints)
//   min-macos FILE...            the newest of the minimum macOS versions the Mach-O files name
//   seal-app APP IDENTIFIER      signs a Mac bundle ad hoc and seals its resources, as codesign --deep -s - would
//   pack FOLDER OUT EPOCH        a .zip or .tar.gz of FOLDER, every entry dated EPOCH (seconds)
//   sums OUT FILE...             OUT/SHA256SUMS for the files (in the folder OUT), as sha256sum -c reads it
try
{
    switch (args.FirstOrDefault())
    {
        case "icons" when args.Length == 3:
        {
            var pngs = Pictures(args[1]);
            Directory.CreateDirectory(args[2]);
            File.WriteAllBytes(Path.Combine(args[2], "chopbelt.ico"), IconFiles.Ico(pngs.Where(p => IconFiles.PngSize(p) <= 256).ToList()));
            File.WriteAllBytes(Path.Combine(args[2], "ChopBelt.icns"), IconFiles.Icns(pngs));
            return 0;
        }
        case "exe-resources" when args.Length == 4:
            ExeIcon.Apply(args[1], Pictures(args[2]).Where(p => IconFiles.PngSize(p) <= 256).ToList(),
                ExeVersion.Details.FromMsBuildJson(File.ReadAllText(args[3])));
            return 0;
        case "min-macos" when args.Length >= 2:
            Console.WriteLine(args.Skip(1).Select(f => MachO.MinimumSystem(File.ReadAllBytes(f))).Max()!.ToString(2));
            return 0;
        case "seal-app" when args.Length == 3:
            BundleSeal.Seal(args[1], args[2]);
            return 0;
        case "sums" when args.Length >= 3:
            File.WriteAllText(Path.Combine(args[1], Checksums.FileName), Checksums.List(args.Skip(2)));
            return 0;
        case "pack" when args.Length == 4:
            Archive.Pack(args[1], args[2], DateTimeOffset.FromUnixTimeSeconds(long.Parse(args[3], CultureInfo.InvariantCulture)));
            return 0;
        default:
            Console.Error.WriteLine("usage: chopbelt-release icons|exe-resources|min-macos|seal-app|pack|sums ...");
            return 2;
    }
}
catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or FormatException
    or System.Text.Json.JsonException or KeyNotFoundException or System.Xml.XmlException or OverflowException)
{
    Console.Error.WriteLine($"chopbelt-release: {ex.Message}");
    return 1;
}

// The icon pictures, smallest first.
static List<byte[]> Pictures(string dir) =>
    Directory.GetFiles(dir, "icon-*.png").Select(File.ReadAllBytes).OrderBy(IconFiles.PngSize).ToList();
