namespace Greyhalls.Platform.Services;

/// <summary>The handle of an analytics provider's application, kept by whoever initialised it.</summary>
public sealed class AnalyticsApp
{
    public AnalyticsApp(string name) => Name = name;

    /// <summary>The application's name within the provider.</summary>
    public string Name { get; }
}
