namespace Greyhalls.Platform.Services;

/// <summary>The outcome of an analytics provider's dependency check; 0 means usable.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
