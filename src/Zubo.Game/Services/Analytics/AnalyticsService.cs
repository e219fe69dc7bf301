namespace Zubo.Game.Services;

/// <summary>What an analytics service reports about the things it needs before it can take events.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The place events go cannot be written (no permission, read-only disk).</summary>
    UnavailablePermission,
    UnavailableOther,
}

/// <summary>An analytics service: takes named events with typed parameters once its dependencies are available.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks, and where it can fixes, what the service depends on.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name, IReadOnlyList<Analytics.Parameter> parameters);
}
