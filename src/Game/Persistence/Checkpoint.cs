using System.Collections;
using System.Numerics;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Persistence;

/// <summary>
/// A trigger volume that becomes the level's last checkpoint when the player walks through it.
/// </summary>
/// <remarks>
/// Inactive until one frame after scene start, so a player placed inside it at load does not save it.
/// Every later entry saves again.
/// </remarks>
public sealed class Checkpoint : Component
{
    public Vector3 spawnPosition;
    public float verticalAngle;
    public float horizontalAngle;

    private bool isActive;
    private SettingsManager settingsManager = null!;

    public bool IsActive => isActive;

    protected override void Start()
    {
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        StartCoroutine(ExecuteAfterAllStarts());
    }

    private IEnumerator ExecuteAfterAllStarts()
    {
        yield return null;
        isActive = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || !other.CompareTag(Tags.Player)) return;
        settingsManager.SaveLastCheckpoint(spawnPosition, verticalAngle, horizontalAngle);
    }
}
