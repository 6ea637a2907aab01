using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, so a double click opens no console. Started from a console (a
/// Command Prompt or PowerShell), it borrows that console for its lines (the usage, <c>--version</c>, the
/// <c>game over:</c> lines, warnings), unless they are already redirected to a file or a pipe.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareRead = 0x1;
    private const uint ShareWrite = 0x2;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;
    private const uint OpenExisting = 3;

    /// <summary>
    /// True on Windows when what the game says on standard error reaches nobody: no console to borrow and no file
    /// or pipe set up by the caller (a double click, a shortcut). Its errors then also go to a message box.
    /// </summary>
    public static bool Unheard { get; private set; }

    /// <summary>Call before anything writes to the console; does nothing off Windows.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // A file or a pipe the caller set up stays where it is; anything else (no handle at all, or one of a
        // console this program is not attached to) is pointed at the parent's console, if it has one.
        bool outKept = IsRedirected(GetStdHandle(StdOutput));
        bool errKept = IsRedirected(GetStdHandle(StdError));
        if (outKept && errKept) return;
        // Started by a double click: there is no console to borrow, and nothing to print to.
        Unheard = !errKept;
        if (!AttachConsole(AttachParentProcess)) return;
        var console = CreateFileW("CONOUT$", GenericWrite | GenericRead, ShareWrite | ShareRead, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (!IsUsable(console)) return;
        Unheard = false;
        if (!outKept) _ = SetStdHandle(StdOutput, console);
        if (!errKept) _ = SetStdHandle(StdError, console);
    }

    /// <summary>
    /// When nobody hears standard error (<see cref="Unheard"/>): a message box with the run's last errors and
    /// where its log is. Blocks until the player closes it; does nothing otherwise.
    /// </summary>
    public static void ShowProblems(IReadOnlyList<string> problems, string? logPath)
    {
        if (!OperatingSystem.IsWindows() || !Unheard || problems.Count == 0) return;
        var text = new System.Text.StringBuilder("ChopBelt had to stop:\n\n");
        foreach (var line in problems)
            text.Append(line.StartsWith("chopbelt: ", StringComparison.Ordinal) ? line["chopbelt: ".Length..] : line).Append("\n\n");
        if (logPath != null) text.Append("These lines are also in ").Append(logPath).Append('.');
        _ = MessageBoxW(IntPtr.Zero, text.ToString().TrimEnd(), "ChopBelt", MbOk | MbIconError | MbSetForeground);
    }

    private const uint MbOk = 0x0;
    private const uint MbIconError = 0x10;
    private const uint MbSetForeground = 0x10000;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    private static bool IsUsable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    private static bool IsRedirected(IntPtr handle) => IsUsable(handle) && GetFileType(handle) is FileTypeDisk or FileTypePipe;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
