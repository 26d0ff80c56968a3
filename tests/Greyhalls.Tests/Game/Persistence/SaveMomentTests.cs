/*
 * Runs whole scenes in a headless host and checks which game events write the level and player
 * records to the host's data folder: death, a pause, leaving a scene, finding a corrupt file and
 * walking into a checkpoint. Each test builds a room, steps some frames so that start-up can
 * finish, triggers its event and then reads the JSON files back or looks at the live
 * SettingsManager. The player and the settings are found through static lookups in the loaded
 * scene, so a host must be alive and its scene loaded before they are used.
 */
using System.Numerics;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class SaveMomentTests
{
    /// <summary>
    /// Looked up again on each access, so it follows a scene load; it throws if no object carries
    /// the Game tag.
    /// </summary>
    private static SettingsManager Settings => GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;

    [Fact]
    public void Death_forgets_the_position_and_the_crouch_and_writes_full_health_and_stamina()
    {
        // The starting values all differ from the expected ones, so files left as they were would
        // fail the asserts below.
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: 40, stamina: 30f),
            levelJson: "{\"isCrouching\":true,\"lastPlayerPosition\":{\"posX\":1,\"posY\":2,\"posZ\":3,\"verticalAngle\":4,\"horizontalAngle\":5}}");
        host.Run(3);
        // 100 damage against 40 health is a death. No frame runs before the files are read, so the
        // write has to happen inside this call.
        PlayerFixture.Player.ReceiveDamage(100);
        var level = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(host.DataFolder, PlayerFixture.Scene + ".json")));
        var player = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(host.DataFolder, "PlayerData.json")));
        Assert.True(level.lastPlayerPosition.IsNull());
        Assert.False(level.isCrouching);
        Assert.Equal((100, 100f), (player.health, player.stamina));
    }

    [Fact]
    public void Nothing_is_written_while_the_player_is_dead_or_the_scene_is_being_left()
    {
        using var host = PlayerFixture.Room(new Vector3(4, 0, 6), playerJson: PlayerFixture.PlayerJson(health: 40, stamina: 30f));
        PlayerFixture.Settle(host);
        string levelFile = Path.Combine(host.DataFolder, PlayerFixture.Scene + ".json");
        string playerFile = Path.Combine(host.DataFolder, "PlayerData.json");
        PlayerFixture.Player.ReceiveDamage(100);
        // What the death itself wrote; everything after this must leave both texts unchanged.
        string deathLevel = File.ReadAllText(levelFile), deathPlayer = File.ReadAllText(playerFile);

        // During the death fade: a pause (leaving the game), another death, a second pause.
        host.Run(5);
        host.Engine.SetPaused(true);
        // Resumed so that the second pause is a real change of state again.
        host.Engine.SetPaused(false);
        PlayerFixture.Player.OnPlayerDeath();
        host.Run(5);
        host.Engine.SetPaused(true);

        Assert.Equal(deathLevel, File.ReadAllText(levelFile));
        Assert.Equal(deathPlayer, File.ReadAllText(playerFile));
        // Unchanged texts alone would not show that the death wrote the right values, so the
        // snapshot is parsed too: 100 and 100, not the initial 40 and 30.
        Assert.Equal((100, 100f), (SaveJson.ReadPlayer(deathPlayer).health, SaveJson.ReadPlayer(deathPlayer).stamina));
    }

    [Fact]
    public void A_pause_while_the_scene_is_being_left_alive_writes_nothing()
    {
        using var host = PlayerFixture.Room(new Vector3(4, 0, 6), playerJson: PlayerFixture.PlayerJson(health: 70));
        PlayerFixture.Settle(host);
        GameObject.FindWithTag(Tags.Game)!.GetComponent<Greyhalls.Game.Flow.SceneChangeController>()!
            .GoToScene(Greyhalls.Game.Flow.SceneNavigationType.BACK_TO_MAIN_MENU, null);
        // Far enough for the scene change to be under way when the pause comes.
        host.Run(3);
        host.Engine.SetPaused(true);

        // The room was given no level record, so a level file here would have to come from a save.
        Assert.False(File.Exists(Path.Combine(host.DataFolder, PlayerFixture.Scene + ".json")));
    }

    [Fact]
    public void A_corrupt_save_file_is_moved_aside_and_its_new_name_is_logged()
    {
        // Two kinds of damage: a lone surrogate escape inside otherwise well-formed JSON, and an
        // object cut off after a colon.
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: "{\"leftHandItem\":\"\\ud800\"}", levelJson: "{\"isCrouching\":");
        host.Run(2);

        // The ordinal sort fixes which name comes first; the indexes below rely on the fixture's
        // scene name sorting after PlayerData.
        string[] aside = Directory.GetFiles(host.DataFolder, "*.corrupt-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(2, aside.Length);
        Assert.StartsWith("PlayerData.json.corrupt-", aside[0]);
        Assert.StartsWith(PlayerFixture.Scene + ".json.corrupt-", aside[1]);
        Assert.All(aside, name => Assert.Contains(host.Engine.Log.Lines, line => line.Contains(name, StringComparison.Ordinal)));
        Assert.Equal(100, Settings.playerData.health);
    }

    [Fact]
    public void A_pause_in_a_level_saves_where_the_player_stands_and_a_pause_in_the_main_menu_writes_nothing()
    {
        // The block disposes this host before the menu's host starts, so the static lookups never
        // have two games to choose from.
        using (var host = PlayerFixture.Room(new Vector3(4, 0, 6), playerJson: PlayerFixture.PlayerJson(health: 77)))
        {
            PlayerFixture.Settle(host);
            host.Engine.SetPaused(true);
            var level = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(host.DataFolder, PlayerFixture.Scene + ".json")));
            var player = SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(host.DataFolder, "PlayerData.json")));
            // Compared to two decimals, since the player may shift slightly while settling.
            Assert.Equal(4f, level.lastPlayerPosition.posX, 2);
            Assert.Equal(6f, level.lastPlayerPosition.posZ, 2);
            Assert.Equal(77, player.health);
        }
        using (var menu = GameFixture.Game())
        {
            menu.LoadScene(SceneNames.MainMenu);
            menu.Run(3);
            menu.Engine.SetPaused(true);
            // preferences.json is the one JSON file allowed here; any other would be a save.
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
            // One metre thick and centred at -0.5, so the floor's top is at y = 0.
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
                // Two metres deep, so the triggers span z from -1 to 1 and from 5 to 7: the gap
                // lets the player leave the first before entering the second.
                box.Size = new Vector3(2, 3, 2);
                box.IsTrigger = true;
                // The height of 0.95 keeps even the first checkpoint's spawn position from being
                // all zero, which IsNull would take for no position.
                go.AddComponent<Checkpoint>().spawnPosition = new Vector3(0, 0.95f, z);
            }
            Greyhalls.Game.Content.Scenes.SceneKit.Player(Vector3.Zero, 0f);
        }));
        host.LoadScene("CheckpointRoom");
        host.Run(30);
        Assert.True(Settings.levelData.lastCheckpoint.IsNull()); // standing in a checkpoint at load does not save it
        // Ignoring the player at load must not use the checkpoint up.
        Assert.True(GameObject.Find("Checkpoint1")!.GetComponent<Checkpoint>()!.IsActive);
        host.Input.SetAxis("Vertical", 1f);
        // Stops at the first step on which the condition holds and gives up after 600.
        Assert.True(host.RunUntil(() => !Settings.levelData.lastCheckpoint.IsNull(), 600), "walking into the checkpoint did not save it");
        // 6 is the second checkpoint's z; the first would have given 0.
        Assert.Equal(6f, Settings.levelData.lastCheckpoint.posZ);
    }
}
