using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>A vent cover that can be opened once, with the screwdriver.</summary>
/// <remarks>
/// The vent has no motion of its own: whoever opens it releases the cover as a loose body. Where an
/// opened cover came to rest is saved with the level's moved objects and put back at scene start;
/// a cover recorded as open is loose again from then on.
/// </remarks>
public sealed class Vent : Component
{
    public const bool ventDefaultState = false;

    private bool opened = ventDefaultState;
    private SettingsManager settingsManager = null!;

    protected override void Start()
    {
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        if (!settingsManager.IsGameObjectDefaultStateChanged(GameObject.Name)) return;
        opened = true;
        // Screwed to the wall it was held in place; once off it lies wherever it fell.
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    public bool IsOpened() => opened;

    public void SetOpened(bool opened)
    {
        this.opened = opened;
        settingsManager.SaveGameObjectWithChangedState(GameObject.Name, opened, ventDefaultState);
    }
}
