namespace Greyhalls.Platform.Services;

/// <summary>An analytics provider: checked once for its dependencies, then given named events.</summary>
/// <remarks>
/// The task returned by <see cref="CheckAndFixDependenciesAsync"/> may complete on a worker thread,
/// so continuations on it must not touch scene objects. <see cref="LogEvent"/> may be called from any thread.
/// </remarks>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, repairs) what the provider needs; completes with its status.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The provider's default application object, usable once the check reported <see cref="DependencyStatus.Available"/>.</summary>
    AnalyticsApp DefaultApp { get; }

    /// <summary>Records an event with that name and no parameters.</summary>
    void LogEvent(string eventName);
}
