namespace ChopBelt.Engine.Bridge;

/// <summary>How an <see cref="AnalyticsClient"/> dependency check ended.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The analytics and crash-report client a game may ask to check its dependencies. It is local: the check answers at
/// once that everything is available, and nothing is ever sent anywhere.
/// </summary>
public sealed class AnalyticsClient
{
    private object? _defaultInstance;

    /// <summary>How many times the dependency check ran.</summary>
    public int DependencyChecks { get; private set; }

    public DependencyStatus CheckAndFixDependencies()
    {
        DependencyChecks++;
        return DependencyStatus.Available;
    }

    /// <summary>The default app instance, made on first use.</summary>
    public object DefaultInstance => _defaultInstance ??= new object();
}
