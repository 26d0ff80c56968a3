using System.Collections;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

public sealed partial class Lift
{
    internal static readonly Wait BeforeClosing = Wait.ForSeconds(0.5f);
    internal static readonly Wait DoorsPoll = Wait.ForSeconds(0.1f);
    internal static readonly Wait AfterClosing = Wait.ForSeconds(1.5f);

    /// <summary>
    /// A ride out of the scene, the same from a level's exit lift and from the lobby's: half a second,
    /// then (once the doors stand still) the doors close, and 1.5 s later the scene changes.
    /// </summary>
    public IEnumerator RideTo(SceneNavigationType target)
    {
        yield return BeforeClosing;
        while (IsDoorsMoving()) yield return DoorsPoll;
        ToggleLift();
        yield return AfterClosing;
        GameObject.FindWithTag(Tags.Game)!.GetComponent<SceneChangeController>()!.GoToScene(target, null);
    }
}
