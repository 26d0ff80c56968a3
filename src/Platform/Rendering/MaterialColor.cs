using System.Numerics;

namespace Greyhalls.Platform.Rendering;

/// <summary>A material's extra colour property as it was when a command was recorded.</summary>
public readonly record struct MaterialColor(string Name, Vector4 Value);
