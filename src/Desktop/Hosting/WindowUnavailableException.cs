namespace Greyhalls.Desktop.Hosting;

/// <summary>The desktop could not give the game a window.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
