using System.Diagnostics;
using System.Globalization;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// For the kill tests: <c>CHOPBELT_FAULT_KILL_AT=STEP[:N]</c> makes the game SIGKILL itself the Nth time (default the
/// first) a save write reaches STEP (one of <see cref="Engine.Storage.PreferenceStore.Steps"/>), so a kill lands exactly
/// inside the backup write. Unset, it does nothing.
/// </summary>
internal static class FaultInjection
{
    public const string Variable = "CHOPBELT_FAULT_KILL_AT";

    public static Action<string>? WriteStepFromEnvironment()
    {
        var spec = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(spec)) return null;
        var parts = spec.Split(':');
        var step = parts[0];
        int at = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        int seen = 0;
        return name =>
        {
            if (name == step && ++seen == at) Process.GetCurrentProcess().Kill();
        };
    }
}
