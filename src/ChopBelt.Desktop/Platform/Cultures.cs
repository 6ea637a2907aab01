using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Platform;

/// <summary>
/// The game shows its numbers in the player's culture (grouped coins, the decimal point of a price). On Linux .NET
/// takes its cultures from ICU (libicuuc and libicui18n), which it loads the first time a culture is needed, and
/// a machine without ICU ends right there ("Couldn't find a valid ICU package"), though the game needs nothing
/// else of it. So before anything asks for a culture the game looks for ICU as .NET would, and where there is
/// none it plays on without cultures: every number in the invariant form (10,000 and 2.5), the rest the same.
/// </summary>
internal static partial class Cultures
{
    public const string InvariantSwitch = "System.Globalization.Invariant";
    // .NET looks from ICU 50 up to some 30 versions past the one it was built with.
    private const int OldestIcu = 50;
    private const int NewestIcu = 130;
    private const int Lazy = 0x1;

    /// <summary>True when this run has no cultures because the machine has no ICU.</summary>
    public static bool WithoutIcu { get; private set; }

    /// <summary>Call first thing in Main: before anything formats a number or reads a culture.</summary>
    public static void FallBackWithoutIcu()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (AppContext.TryGetSwitch(InvariantSwitch, out bool invariant) && invariant) return;
        // A build of ICU of the player's choosing, which .NET loads by these instead of searching.
        if (Environment.GetEnvironmentVariable("CLR_ICU_VERSION_OVERRIDE") != null
            || Environment.GetEnvironmentVariable("DOTNET_SYSTEM_GLOBALIZATION_APPLOCALICU") != null) return;
        if (IcuLoads()) return;
        AppContext.SetSwitch(InvariantSwitch, true);
        WithoutIcu = true;
    }

    /// <summary>Whether some version of both ICU libraries loads (they stay loaded: .NET loads the same ones next).</summary>
    private static bool IcuLoads()
    {
        // The names are put together by hand: formatting a number would ask for a culture, the very thing not yet safe.
        Span<byte> uc = stackalloc byte[32];
        Span<byte> i18n = stackalloc byte[32];
        for (int version = OldestIcu; version <= NewestIcu; version++)
        {
            if (dlopen(Name("libicuuc.so.", version, uc), Lazy) == IntPtr.Zero) continue;
            if (dlopen(Name("libicui18n.so.", version, i18n), Lazy) != IntPtr.Zero) return true;
        }
        return false;
    }

    private static ReadOnlySpan<byte> Name(string stem, int version, Span<byte> buffer)
    {
        int n = 0;
        foreach (var c in stem) buffer[n++] = (byte)c;
        if (version >= 100) buffer[n++] = (byte)('0' + version / 100);
        buffer[n++] = (byte)('0' + version / 10 % 10);
        buffer[n++] = (byte)('0' + version % 10);
        buffer[n] = 0;
        return buffer[..(n + 1)];
    }

    // Bound when the program is linked (DirectPInvoke in the project): binding it at run time would search for
    // the library by name, and that search already asks for a culture.
    [LibraryImport("libc")]
    private static unsafe partial IntPtr dlopen(byte* file, int mode);

    private static unsafe IntPtr dlopen(ReadOnlySpan<byte> file, int mode)
    {
        fixed (byte* p = file) return dlopen(p, mode);
    }
}
