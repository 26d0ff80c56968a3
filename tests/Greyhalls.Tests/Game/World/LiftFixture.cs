using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.World;

/// <summary>One real lift on a floor with the managers it needs, for driving its doors and signs.</summary>
internal static class LiftFixture
{
    public const string Scene = "LiftTestRoom";

    public static HeadlessHost Room(SceneKit.LiftSetup setup, string? levelJson = null)
    {
        var host = GameFixture.With((Scene, () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.Lift("TestLift", Vector3.Zero, 0f, 3f, setup);
        }));
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, Scene + ".json"), levelJson);
        host.LoadScene(Scene);
        return host;
    }

    public static SceneKit.LiftSetup Plain => new() { ButtonName = "TestButton" };

    public static Lift Lift => GameObject.Find("TestButton")!.GetComponent<Lift>()!;

    public static SilentAudioOutput Output(HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    /// <summary>Frames until the lift's doors stop moving; the seconds that took.</summary>
    public static float UntilStill(HeadlessHost host, float dt = 1f / 60f)
    {
        int frames = 0;
        while (Lift.IsDoorsMoving() && frames < 100000) { host.Step(dt); frames++; }
        return frames * dt;
    }
}
