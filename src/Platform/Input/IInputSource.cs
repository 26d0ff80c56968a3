namespace Greyhalls.Platform.Input;

/// <summary>A device or script that feeds named axes and buttons once a frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's axis values and held or tapped buttons into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}
