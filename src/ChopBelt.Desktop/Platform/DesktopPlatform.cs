namespace ChopBelt.Desktop.Platform;

/// <summary>
/// The desktop families the game ships for. Chosen by what the running system reports, never by environment
/// variables: Wine hands a Unix <c>DISPLAY</c> to the Windows build, which must still act as a Windows program.
/// </summary>
public enum DesktopPlatform
{
    /// <summary>Linux and the BSDs: X11 or Wayland, XDG folders.</summary>
    Unix,
    Windows,
    MacOS,
}

internal static class DesktopPlatforms
{
    public static DesktopPlatform Current { get; } =
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Unix;

    /// <summary>Only X11 and Wayland need a display named in the environment before a window can open.</summary>
    public static bool NeedsDisplayVariable(this DesktopPlatform platform) => platform == DesktopPlatform.Unix;
}
