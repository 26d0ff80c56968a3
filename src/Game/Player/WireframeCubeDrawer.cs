using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Player;

/// <summary>
/// The drop preview of the carried box: a glowing wireframe of the box's collider with a hatched
/// bottom, white while the box can be put down where it stands and red while that spot is blocked.
/// </summary>
public sealed class WireframeCubeDrawer : Component
{
    private bool canDropBox = true;

    public void SetCanDropBox(bool canDropBox) => this.canDropBox = canDropBox;

    public bool CanDropBox() => canDropBox;
}
