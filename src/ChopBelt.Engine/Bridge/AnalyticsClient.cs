namespace ChopBelt.Engine.Bridge;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The analytics and crash-report client. It is local: the dependency check answers at once that everything
/// is available, and nothing is ever sent anywhere.
/// </summary>
public sealed class AnalyticsClient
{
    private static AnalyticsClient? _default;

    private AnalyticsClient() { }

    /// <summary>How many times the dependency check ran in this process.</summary>
    public static int DependencyChecks { get; private set; }

    public static DependencyStatus CheckAndFixDependencies()
    {
        DependencyChecks++;
        return DependencyStatus.Available;
    }

    /// <summary>The default app instance, made on first use.</summary>
    public static AnalyticsClient DefaultInstance => _default ??= new AnalyticsClient();
}
