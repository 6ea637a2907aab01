namespace ChopBelt.Game.kept;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The analytics and crash-report client, one per world (<see cref="foundation.GameState"/>). It is local: the
/// dependency check answers at once that everything is available, and nothing is ever sent anywhere.
/// </summary>
public sealed class AnalyticsClient
{
    private object? m_defaultInstance;

    /// <summary>How many times the dependency check ran in this world.</summary>
    public int dependencyChecks { get; private set; }

    public DependencyStatus checkAndFixDependencies()
    {
        dependencyChecks++;
        return DependencyStatus.Available;
    }

    /// <summary>The default app instance, made on first use.</summary>
    public object defaultInstance => m_defaultInstance ??= new object();
}
