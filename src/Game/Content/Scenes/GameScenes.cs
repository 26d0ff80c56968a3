/*
 * Gives the scene registry one builder for each scene name and assembles the scenes from floor
 * plans. The main menu has its own builder, while the other names share BuildPlayable, which is
 * told which plan to load. Both builders call SceneKit steps in sequence, and results such as the
 * geometry, lamps, canvas and inventory are handed from earlier steps to later ones, which limits
 * how the calls can be reordered.
 */
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Flow;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Content.Scenes;

/// <summary>The build's scene list and how each scene is put together from its floor plan.</summary>
public static class GameScenes
{
    /// <summary>The scenes this builds, in build order: <see cref="SceneNames.BuildOrder"/>.</summary>
    public static IReadOnlyList<string> Names => SceneNames.BuildOrder;

    public static void Register(SceneRegistry scenes)
    {
        foreach (var name in Names)
        {
            string n = name;
            // The lambda captures the scene name because the registered builder takes no
            // arguments.
            scenes.Register(n, n == SceneNames.MainMenu ? BuildMainMenu : () => BuildPlayable(n));
        }
    }

    /// <summary>A level or the lobby hall: architecture, lamps, ladders, checkpoints, managers, item spawners and the player.</summary>
    public static void BuildPlayable(string sceneName)
    {
        var plan = LevelFiles.Load(sceneName);
        SceneKit.Atmosphere();
        var geometry = SceneKit.Architecture(plan);
        SceneKit.Props(plan);
        // Navigation works from the architecture's geometry, so the walls and floors must be built
        // first.
        SceneKit.Navigation(geometry);
        var lamps = SceneKit.Lamps(plan);
        lamps.AddComponent<World.LampHum>();
        SceneKit.WaySigns(plan, lamps);
        SceneKit.PitDraughts(plan);
        SceneKit.Creatures(plan);
        SceneKit.WallsCorridors(plan);
        SceneKit.Ladders(plan);
        SceneKit.Lifts(plan);
        SceneKit.Hazards(plan);
        SceneKit.Checkpoints(plan, SceneKit.SpawnHeight);
        SceneKit.Markers(plan, "SpawnPoint");
        SceneKit.Openings(plan);
        SceneKit.Platforms(plan);
        SceneKit.BoxPreview(plan);
        SceneKit.Sound();
        SceneKit.Services();
        var game = SceneKit.GameManagers();
        SceneKit.RateGameDialog(game);
        SceneKit.FadePanel();
        // Creates the event system and the canvas that the stats, inventory and crosshair are then
        // built on.
        var playCanvas = SceneKit.PlayInterface();
        SceneKit.Stats(playCanvas);
        var inventory = SceneKit.Inventory(withResetLevelDialog: sceneName == Greyhalls.Game.Names.SceneNames.LobbyHall, playCanvas);
        SceneKit.ItemSpawners(plan, inventory);
        SceneKit.Crosshair(playCanvas);
        SceneKit.PauseMenu();
        SceneKit.SubtitlesArea();
        // The first 'P' cell is the player's start; a plan without one makes First throw.
        var (c, r) = plan.CellsOf('P').First();
        // The start height comes from the cell kind's floor, not from an assumed zero.
        float floor = CellKinds.Describe('P', plan.CeilingHeight).Floor;
        var player = SceneKit.Player(plan.CellCentre(c, r, floor), SceneKit.OpenHeading(plan, c, r));
        SceneKit.Intro(plan, player);
    }

    /// <summary>The main menu: a dim corner of the halls, alive behind the menu.</summary>
    public static void BuildMainMenu()
    {
        var plan = LevelFiles.Load(SceneNames.MainMenu);
        SceneKit.Atmosphere(fogEnd: 18f);
        SceneKit.Architecture(plan);
        SceneKit.Lamps(plan);
        var (c, r) = plan.CellsOf('P').First();
        // The view is placed 1.6 above the floor of the 'P' cell; no player is made here.
        SceneKit.MenuSway(SceneKit.ViewCamera(plan.CellCentre(c, r, 1.6f), 20f, 4f));
        // Something stands in the far corner, waiting.
        var watcher = new GameObject("Watcher");
        // One cell in from the last column and from row 0: a plan 20 wide puts it at column 18,
        // row 1.
        watcher.Transform.Position = plan.CellCentre(plan.Width - 2, 1);
        watcher.Transform.Rotation = Platform.Maths.Rotations.Euler(0f, 215f, 0f);
        // It gets animation components but no navigation agent or creature controller, unlike the
        // creatures of a level, so nothing here sets it hunting.
        watcher.AddComponent<Platform.Animation.Animator>();
        watcher.AddComponent<Creatures.IdleAnimationStarter>();
        watcher.AddComponent<Creatures.CreatureAnimation>();
        SceneKit.Sound();
        SceneKit.Services();
        SceneKit.GameManagers();
        SceneKit.FadePanel();
        SceneKit.GlobalVolume();
        // Playable scenes get theirs from PlayInterface, which the menu does not call.
        UiFactory.CreateEventSystem();
        SceneKit.MainMenuInterface();
    }
}
