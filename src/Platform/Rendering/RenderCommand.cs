namespace Greyhalls.Platform.Rendering;

/// <summary>One recorded render command (see <see cref="CommandBuffer"/>).</summary>
/// <remarks>A blit keeps the material's float and extra colour properties as they were when it was
/// recorded, so that a pass may change a property between two blits of the same material.</remarks>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    RenderTargetHandle? Source,
    RenderTargetHandle? Destination,
    Material? Material,
    int Pass,
    string? Name,
    int FloatStart,
    int FloatCount,
    int ColorStart = 0,
    int ColorCount = 0);
