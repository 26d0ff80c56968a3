using System.Numerics;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class SaveMomentTests
{
    private static SettingsManager Settings => GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;

    [Fact]
    public void Death_forgets_the_position_and_the_crouch_and_writes_full_health_and_stamina()
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: 40, stamina: 30f),
            levelJson: "{\"isCrouching\":true,\"lastPlayerPosition\":{\"posX\":1,\"posY\":2,\"posZ\":3,\"verticalAngle\":4,\"horizontalAngle\":5}}");
        host.Run(3);
        PlayerFixture.Player.ReceiveDamage(100);
        var level = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(host.DataFolder, PlayerFixture.Scene + ".json")));
        var player = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(host.DataFolder, "PlayerData.json")));
        Assert.True(level.lastPlayerPosition.IsNull());
        Assert.False(level.isCrouching);
        Assert.Equal((100, 100f), (player.health, player.stamina));
    }

    [Fact]
    public void A_pause_in_a_level_saves_where_the_player_stands_and_a_pause_in_the_main_menu_writes_nothing()
    {
        using (var host = PlayerFixture.Room(new Vector3(4, 0, 6), playerJson: PlayerFixture.PlayerJson(health: 77)))
        {
            PlayerFixture.Settle(host);
            host.Engine.SetPaused(true);
            var level = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(host.DataFolder, PlayerFixture.Scene + ".json")));
            var player = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(host.DataFolder, "PlayerData.json")));
            Assert.Equal(4f, level.lastPlayerPosition.posX, 2);
            Assert.Equal(6f, level.lastPlayerPosition.posZ, 2);
            Assert.Equal(77, player.health);
        }
        using (var menu = GameFixture.Game())
        {
            menu.LoadScene(SceneNames.MainMenu);
            menu.Run(3);
            menu.Engine.SetPaused(true);
            Assert.DoesNotContain(Directory.GetFiles(menu.DataFolder, "*.json"), f => !f.EndsWith("preferences.json"));
        }
    }

    [Fact]
    public void A_checkpoint_ignores_the_player_during_the_first_frame_and_saves_on_a_later_entry()
    {
        // The player starts inside the first checkpoint; the second lies 6 m ahead.
        using var host = GameFixture.With(("CheckpointRoom", () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<Greyhalls.Platform.Physics.BoxCollider>().Size = new Vector3(40, 1, 40);
            Greyhalls.Game.Content.Scenes.SceneKit.Sound();
            Greyhalls.Game.Content.Scenes.SceneKit.GameManagers();
            Greyhalls.Game.Content.Scenes.SceneKit.FadePanel();
            var root = new GameObject("Checkpoints");
            foreach (var (name, z) in new[] { ("Checkpoint1", 0f), ("Checkpoint2", 6f) })
            {
                var go = new GameObject(name);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.Position = new Vector3(0, 1.5f, z);
                var box = go.AddComponent<Greyhalls.Platform.Physics.BoxCollider>();
                box.Size = new Vector3(2, 3, 2);
                box.IsTrigger = true;
                go.AddComponent<Checkpoint>().spawnPosition = new Vector3(0, 0.95f, z);
            }
            Greyhalls.Game.Content.Scenes.SceneKit.Player(Vector3.Zero, 0f);
        }));
        host.LoadScene("CheckpointRoom");
        host.Run(30);
        Assert.True(Settings.levelData.lastCheckpoint.IsNull()); // standing in a checkpoint at load does not save it
        Assert.True(GameObject.Find("Checkpoint1")!.GetComponent<Checkpoint>()!.IsActive);
        host.Input.SetAxis("Vertical", 1f);
        Assert.True(host.RunUntil(() => !Settings.levelData.lastCheckpoint.IsNull(), 600), "walking into the checkpoint did not save it");
        Assert.Equal(6f, Settings.levelData.lastCheckpoint.posZ);
    }
}
