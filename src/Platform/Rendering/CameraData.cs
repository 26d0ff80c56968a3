namespace Greyhalls.Platform.Rendering;

/// <summary>What a render pass is told about the camera it draws for.</summary>
/// <param name="Camera">The camera.</param>
/// <param name="CameraTargetDescriptor">Size and format of the camera's colour target (the window size times the render scale).</param>
/// <param name="ColorTarget">The camera's colour target: passes may read it and blit into it.</param>
public readonly record struct CameraData(Camera Camera, RenderTargetDescriptor CameraTargetDescriptor, RenderTargetHandle ColorTarget);
