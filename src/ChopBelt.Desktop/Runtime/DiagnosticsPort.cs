using System.Runtime.InteropServices;
using System.Text;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// The .NET runtime opens a diagnostics socket (<c>dotnet-diagnostic-&lt;pid&gt;-…-socket</c> in the temp folder) in
/// every process, before <c>Main</c>, and a killed process leaves it behind. The runtime reads the switch that turns
/// it off only from the environment (<c>DOTNET_EnableDiagnostics_IPC=0</c>), not from the runtime configuration, so
/// the game starts itself once more, in place and with the same process id, with that variable set. A variable set
/// by the player (to <c>1</c> to debug) is left alone; a native build has no such socket and is never restarted.
/// </summary>
internal static unsafe class DiagnosticsPort
{
    public const string Variable = "DOTNET_EnableDiagnostics_IPC";

    // Any of these, set either way, is the player's choice.
    private static readonly string[] Choices =
        [Variable, "DOTNET_EnableDiagnostics", "COMPlus_EnableDiagnostics", "COMPlus_EnableDiagnostics_IPC"];

    /// <summary>Restarts the process with the port off when the runtime opened it; returns when it did not restart.</summary>
    public static void CloseByRestarting()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in Choices)
            if (Environment.GetEnvironmentVariable(name) != null) return;
        // The socket itself is the test: a native build, or a runtime that opened none, has nothing to close.
        string[] sockets;
        try { sockets = Directory.GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{Environment.ProcessId}-*-socket"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        if (sockets.Length == 0) return;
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

        // The socket of this first start would outlive the restart: take its name away now.
        try
        {
            foreach (var socket in sockets) File.Delete(socket);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }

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
