namespace ChopBelt.Desktop.Platform;

/// <summary>Where each platform keeps a game's save when no <c>--data-dir</c> is given.</summary>
internal static class SaveFolder
{
    /// <summary>The folder for this machine.</summary>
    public static string Default() => For(DesktopPlatforms.Current, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        DesktopPlatforms.Current == DesktopPlatform.Windows ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : "");

    /// <summary>
    /// Windows: the roaming application data folder (<c>%APPDATA%\ChopBelt</c>). macOS:
    /// <c>~/Library/Application Support/ChopBelt</c>. Linux and the BSDs: <c>$XDG_DATA_HOME/chopbelt</c>, else
    /// <c>~/.local/share/chopbelt</c> (a relative XDG_DATA_HOME is not valid there and is ignored).
    /// </summary>
    public static string For(DesktopPlatform platform, Func<string, string?> environment, string home, string roamingAppData)
    {
        switch (platform)
        {
            case DesktopPlatform.Windows:
                // An account without a profile folder still has a home to fall back on.
                return Path.Combine(string.IsNullOrEmpty(roamingAppData) ? Path.Combine(home, "AppData", "Roaming") : roamingAppData, "ChopBelt");
            case DesktopPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "ChopBelt");
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "chopbelt");
                return Path.Combine(home, ".local", "share", "chopbelt");
        }
    }
}
