namespace Greyhalls.Platform.Rendering;

/// <summary>A material's float property as it was when a command was recorded.</summary>
public readonly record struct MaterialFloat(string Name, float Value);
