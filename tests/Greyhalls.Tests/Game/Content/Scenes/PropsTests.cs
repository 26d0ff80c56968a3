using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>The office props of the object lines: what stops a player, what is walked over, and how they are drawn.</summary>
public sealed class PropsTests
{
    [Theory]
    [InlineData("desk", true)]
    [InlineData("shelf", true)]
    [InlineData("cooler", true)]
    [InlineData("carton", true)]
    [InlineData("chair", true)]
    [InlineData("stain", false)]
    [InlineData("cables", false)]
    [InlineData("arrow", false)]
    [InlineData("tile", false)]
    public void A_player_walking_at_a_prop_is_stopped_by_furniture_and_walks_over_traces(string model, bool solid)
    {
        var plan = FloorPlan.Parse($"plan\n#\nend\nProp Thing 0 0 2 model={model} yaw=0", "props.txt");
        var host = PlayerFixture.Room(Vector3.Zero);
        // The prop joins the room after its load, as the level's props join the level's architecture.
        SceneKit.Props(plan);
        host.Run(3);
        using (host)
        {
            host.Input.SetAxis("Vertical", 1f);
            host.RunSeconds(3f);
            float z = PlayerFixture.Player.Transform.Position.Z;
            if (solid) Assert.True(z < 1.8f, $"walked through the {model} to z = {z}");
            else Assert.True(z > 3f, $"stopped by the {model} at z = {z}");
            // Never moved, so drawn merged with the static geometry.
            var renderers = GameObject.Find("Props")!.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.Static, r.GameObject.Name));
        }
    }

    [Fact]
    public void A_prop_of_no_known_model_is_refused_with_its_line()
    {
        var plan = FloorPlan.Parse("plan\n#\nend\n\nProp Sofa_1 0 0 2 model=sofa", "props.txt");
        var e = Assert.Throws<FormatException>(() => SceneKit.Props(plan));
        Assert.Contains(":5: \"Sofa_1\" has no model \"sofa\"", e.Message);
    }
}
