using System.Reflection;
using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Platform;

/// <summary>
/// The files that ship with the game: beside the executable on Windows and Linux, and in a macOS bundle
/// (<c>ChopBelt.app/Contents/MacOS/chopbelt</c>) its resources under <c>Contents/Resources</c> and raylib under
/// <c>Contents/Frameworks</c>, where a Mac expects them.
/// </summary>
internal static class ShippedFiles
{
    public const string FontFolder = "fonts";
    public const string BundleResources = "Resources";
    public const string BundleFrameworks = "Frameworks";
    public const string RaylibMacLibrary = "libraylib.dylib";

    /// <summary>The shipped file or folder <paramref name="relative"/>, or null when this build has none.</summary>
    public static string? Find(string relative) => Find(AppContext.BaseDirectory, relative, BundleResources);

    /// <summary>
    /// <paramref name="relative"/> beside <paramref name="baseDirectory"/>, else in the bundle's
    /// <paramref name="bundleFolder"/> when <paramref name="baseDirectory"/> is a bundle's <c>Contents/MacOS</c>.
    /// </summary>
    public static string? Find(string baseDirectory, string relative, string bundleFolder)
    {
        var beside = Path.Combine(baseDirectory, relative);
        if (File.Exists(beside) || Directory.Exists(beside)) return beside;
        var contents = BundleContents(baseDirectory);
        if (contents == null) return null;
        var inBundle = Path.Combine(contents, bundleFolder, relative);
        return File.Exists(inBundle) || Directory.Exists(inBundle) ? inBundle : null;
    }

    /// <summary>The bundle's Contents folder when <paramref name="baseDirectory"/> is its MacOS folder.</summary>
    private static string? BundleContents(string baseDirectory)
    {
        var dir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(baseDirectory));
        return dir.Name == "MacOS" && dir.Parent is { Name: "Contents" } contents ? contents.FullName : null;
    }

    /// <summary>On a Mac, raylib is loaded from the bundle's Frameworks folder; elsewhere the runtime finds it beside the game.</summary>
    public static void UseBundledLibraries()
    {
        if (!OperatingSystem.IsMacOS()) return;
        NativeLibrary.SetDllImportResolver(typeof(Raylib_cs.Raylib).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != "raylib") return IntPtr.Zero;
        var path = Find(AppContext.BaseDirectory, RaylibMacLibrary, BundleFrameworks);
        return path != null && NativeLibrary.TryLoad(path, out var handle) ? handle : IntPtr.Zero;
    }
}
