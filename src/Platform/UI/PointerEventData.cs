using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>What the pointer did, handed to the pointer handlers of the element it acts on.</summary>
/// <remarks>
/// One instance per event system is reused for every event; copy what you need to keep. Positions
/// are screen pixels with the origin at the window's top-left.
/// </remarks>
public sealed class PointerEventData
{
    /// <summary>The pointer's position now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose handler took the press, if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The graphic hit by the current press (or the hover, outside a press).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The scale from canvas units to pixels of the canvas the event happened on.</summary>
    public float CanvasScale { get; internal set; } = 1f;
}
