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
/// Every later entry saves again, unless this is already the last checkpoint: a player who wakes
/// here stands inside the volume and enters it, and saving then would trade the heading the record
/// holds (the one the player woke facing) for this checkpoint's own.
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
        var last = settingsManager.levelData.lastCheckpoint;
        if (last.posX == spawnPosition.X && last.posY == spawnPosition.Y && last.posZ == spawnPosition.Z) return;
        settingsManager.SaveLastCheckpoint(spawnPosition, verticalAngle, horizontalAngle);
    }
}
