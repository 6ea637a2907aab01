using System.Reflection;

namespace ChopBelt.Desktop.Platform;

/// <summary>The game's version: the <c>Version</c> property of the desktop project, its one home.</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
