using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>Waking at a saved checkpoint of the first level, as shipped.</summary>
public sealed class LevelOneWakeTests
{
    /// <summary>
    /// Every checkpoint of the level, saved with a heading of its own: the player wakes inside the
    /// checkpoint's volume, and neither the view nor the record may fall back to the checkpoint's own
    /// heading. One level load for all of them keeps it quick: each wake is a fresh load of the scene.
    /// </summary>
    [Fact]
    public void Waking_at_any_checkpoint_faces_the_saved_heading_and_the_record_keeps_it()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var spawns = Checkpoints().Select(c => (c.GameObject.Name, c.spawnPosition, c.horizontalAngle)).ToList();
        Assert.True(spawns.Count >= 10, $"only {spawns.Count} checkpoints");

        var faults = new List<string>();
        foreach (var (name, at, own) in spawns)
        {
            // A heading no checkpoint is given by the level (they face along the grid).
            float saved = own + 37f, pitch = -12f;
            var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
            settings.SaveLastCheckpoint(at, pitch, saved);
            settings.OnPlayerDeath(); // writes the record the reload reads
            host.LoadScene(SceneNames.Level1);
            host.Run(30);

            var player = PlayerFixture.Player;
            var record = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!.levelData.lastCheckpoint;
            if (Vector3.Distance(player.Transform.Position, at) > 0.5f)
                faults.Add($"{name}: woke at {player.Transform.Position}, not {at}");
            if (MathF.Abs(player.GetHorizontalAngle() - saved) > 0.01f || MathF.Abs(player.GetVerticalAngle() - pitch) > 0.01f)
                faults.Add($"{name}: faces ({player.GetVerticalAngle()}, {player.GetHorizontalAngle()}), saved ({pitch}, {saved})");
            if (record.horizontalAngle != saved || record.verticalAngle != pitch)
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the record now holds ({record.verticalAngle}, {record.horizontalAngle})"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<Checkpoint> Checkpoints()
    {
        var root = GameObject.Find("Checkpoints")!.Transform;
        for (int i = 0; i < root.ChildCount; i++) yield return root.GetChild(i).GameObject.GetComponent<Checkpoint>()!;
    }
}
