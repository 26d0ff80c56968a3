using Greyhalls.Game.Names;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.Content.Scenes;

public sealed class GameScenesTests
{
    public static TheoryData<string> Playable => new()
    {
        SceneNames.LobbyHall, SceneNames.Level1, SceneNames.Level2, SceneNames.Level3, SceneNames.Level4,
        SceneNames.Level5, SceneNames.Level6, SceneNames.Level7, SceneNames.Level8,
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void Each_playable_scene_loads_puts_the_player_on_its_floor_and_bakes_a_navigation_mesh(string scene)
    {
        using var host = GameFixture.Game().IntroSeen();
        var errors = new List<string>();
        host.Engine.Log.Written += (level, message) => { if (level == Greyhalls.Platform.App.LogLevel.Error) errors.Add(message); };
        host.LoadScene(scene);
        host.Run(120);

        Assert.Empty(errors);
        Assert.Equal(scene, host.Engine.ActiveSceneName);
        var player = PlayerFixture.Player;
        Assert.True(player.IsAlive());
        Assert.True(player.Capsule.IsGrounded, $"the player is not standing in {scene}: {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, 0f, 6f);
        Assert.NotNull(NavMeshSurface.Active);
        Assert.True(NavMeshSurface.Active!.Mesh.PolygonCount > 0);
    }

    [Theory]
    [MemberData(nameof(Playable))]
    [InlineData(SceneNames.MainMenu)]
    public void The_fog_is_solid_before_the_drawing_distance_and_the_background_is_its_darkness(string scene)
    {
        // Drawing stops where the fog is solid (or at the far plane, if nearer); whatever lies beyond
        // shows the camera's background, so a long corridor ends in a hard-edged hole unless the fog
        // is solid first and the background is the fog's own colour.
        using var host = GameFixture.Game();
        host.LoadScene(scene);
        host.Run(2);
        var camera = Camera.Main!;
        var settings = RenderSettings.Current;

        Assert.True(settings.Fog);
        Assert.True(settings.OpaqueFogDistance < camera.FarClipPlane,
            $"fog solid at {settings.OpaqueFogDistance} m, drawing ends at {camera.FarClipPlane} m");
        Assert.Equal(settings.FogColor, camera.BackgroundColor);
    }
}
