using System.Runtime.InteropServices;
using System.Text;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// The .NET runtime opens a diagnostics socket (<c>dotnet-diagnostic-&lt;pid&gt;-…-socket</c> in the temp folder) and
/// the debugger's pipes (<c>clr-debug-pipe-&lt;pid&gt;-in</c> and <c>-out</c>) in every process, before <c>Main</c>, and a
/// killed process leaves them behind. The runtime reads the switch that turns them off only from the environment
/// (<c>DOTNET_EnableDiagnostics=0</c>: debugger, profiler and IPC), not from the runtime configuration, so the game
/// starts itself once more, in place and with the same process id, with that variable set. A variable set by the
/// player (<c>DOTNET_EnableDiagnostics_IPC=1</c> to attach a tool) is left alone; a native build has none of these
/// and is never restarted, and nor is a program whose file has been removed since it started (the restart would
/// not find it).
/// </summary>
internal static unsafe class DiagnosticsPort
{
    public const string Variable = "DOTNET_EnableDiagnostics";

    // Any of these, set either way, is the player's choice.
    private static readonly string[] Choices =
    [
        Variable, "DOTNET_EnableDiagnostics_IPC", "DOTNET_EnableDiagnostics_Debugger", "DOTNET_EnableDiagnostics_Profiler",
        "COMPlus_EnableDiagnostics", "COMPlus_EnableDiagnostics_IPC", "COMPlus_EnableDiagnostics_Debugger", "COMPlus_EnableDiagnostics_Profiler",
    ];

    /// <summary>Restarts the process with the port off when the runtime opened it; returns when it did not restart.</summary>
    public static void CloseByRestarting()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in Choices)
            if (Environment.GetEnvironmentVariable(name) != null) return;
        // What the runtime opened is the test: a native build, or a runtime that opened nothing, has nothing to close.
        string[] opened;
        try
        {
            var temp = Path.GetTempPath();
            opened = [.. Directory.GetFiles(temp, $"dotnet-diagnostic-{Environment.ProcessId}-*-socket"),
                .. Directory.GetFiles(temp, $"clr-debug-pipe-{Environment.ProcessId}-*")];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        if (opened.Length == 0) return;
        byte[] cmdline, environ;
        try
        {
            cmdline = File.ReadAllBytes("/proc/self/cmdline");
            environ = File.ReadAllBytes("/proc/self/environ");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        var argv = Split(cmdline);
        if (argv.Count == 0) return;
        var env = Split(environ);
        env.Add(Encoding.UTF8.GetBytes(Variable + "=0"));

        // The files of this first start would outlive the restart: take their names away now.
        try
        {
            foreach (var file in opened) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }

        // Removed since it started (an update, say): a restart would fail to find itself, so play on as it is.
        if (ProgramFileGone() is { } gone)
        {
            if (Environment.GetEnvironmentVariable("CHOPBELT_VERBOSE") == "1")
            {
                try { Console.Error.WriteLine($"chopbelt: {gone} was removed since the game started; playing on with the runtime's diagnostics on"); }
                catch (IOException) { }
            }
            return;
        }

        var self = Encoding.UTF8.GetBytes("/proc/self/exe\0");
        var pinned = new List<GCHandle>();
        try
        {
            var argp = Pointers(argv, pinned);
            var envp = Pointers(env, pinned);
            fixed (byte* path = self)
            fixed (byte** a = argp)
            fixed (byte** e = envp)
                _ = execve(path, a, e);
            // Only reached when the restart failed: play on with the port open.
        }
        finally
        {
            foreach (var h in pinned) h.Free();
        }
    }

    /// <summary>The program's file, or its entry assembly's, when either is no longer there; null when both are.</summary>
    internal static string? ProgramFileGone()
    {
        const string Deleted = " (deleted)";
        string? exe;
        try { exe = File.ResolveLinkTarget("/proc/self/exe", returnFinalTarget: false)?.FullName; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { exe = null; }
        if (exe == null) return "the program file";
        if (exe.EndsWith(Deleted, StringComparison.Ordinal)) return exe[..^Deleted.Length];
        if (!File.Exists(exe)) return exe;
        // Run as "dotnet chopbelt.dll" the program is the assembly, which the restart loads again.
        var assembly = Path.Combine(AppContext.BaseDirectory, typeof(DiagnosticsPort).Assembly.GetName().Name + ".dll");
        if (!File.Exists(assembly)) return assembly;
        return null;
    }

    // NUL-separated strings, each kept with its NUL for the C side.
    private static List<byte[]> Split(byte[] block)
    {
        var parts = new List<byte[]>();
        int start = 0;
        for (int i = 0; i <= block.Length; i++)
        {
            if (i < block.Length && block[i] != 0) continue;
            if (i > start || i < block.Length) parts.Add([.. block[start..i], 0]);
            start = i + 1;
        }
        return parts;
    }

    private static byte*[] Pointers(List<byte[]> strings, List<GCHandle> pinned)
    {
        var result = new byte*[strings.Count + 1];
        for (int i = 0; i < strings.Count; i++)
        {
            var h = GCHandle.Alloc(strings[i], GCHandleType.Pinned);
            pinned.Add(h);
            result[i] = (byte*)h.AddrOfPinnedObject();
        }
        return result;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int execve(byte* path, byte** argv, byte** envp);
}
