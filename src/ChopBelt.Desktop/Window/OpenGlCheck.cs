using System.Globalization;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Before the window opens: whether this machine can make the OpenGL 3.3 context it needs. raylib 5.5 carries on
/// after a context it could not make and crashes (a segfault on Linux, an access violation on Windows), so a
/// machine without one (an old card or driver, a virtual machine, a remote desktop, a missing Mesa) is told here
/// in one line instead. A Mac always has OpenGL 3.3.
/// </summary>
internal static class OpenGlCheck
{
    /// <summary>The way out that ends the message.</summary>
    public const string Advice = "install or update the graphics driver (--headless plays without a window)";

    /// <summary>Null when the window can have its context; otherwise what is missing. <paramref name="display"/> is the X check's connection on Linux.</summary>
    public static string? Problem(X11Display? display)
    {
        if (OperatingSystem.IsWindows()) return WglCheck.Problem();
        if (display != null) return GlxCheck.Problem(display);
        return null;
    }

    /// <summary>Whether a GL_VERSION string ("2.1 Mesa 22.3.6", "4.6.0 NVIDIA 550.54") names 3.3 or newer.</summary>
    internal static bool AtLeast33(string version)
    {
        var parts = version.Split(' ', 2)[0].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int major)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int minor)
            && (major > 3 || (major == 3 && minor >= 3));
    }

    /// <summary>The line the game says when <see cref="Problem"/> found something.</summary>
    public static string Message(string problem) => $"chopbelt: cannot open a window: {problem}; {Advice}";
}
