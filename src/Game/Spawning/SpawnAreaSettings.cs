using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Spawning;

/// <summary>The settings a level designer gives one spawn area: carried into its record, not yet used by the spawn rules.</summary>
public sealed class SpawnAreaSettings : Component
{
    public float spawnProbability = 1f;
    public bool spawnInFirstGeneration;
}
