using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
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

    /// <summary>
    /// A ride out by lift, timed from its start (the player stepping in): the doors start to close
    /// after half a second, and once they have had a second and a half the scene leaves for
    /// <paramref name="level"/>, which becomes the last played.
    /// </summary>
    public static void RideLeavesFor(HeadlessHost host, Lift lift, string level)
    {
        var sceneChange = GameObject.FindWithTag(Tags.Game)!.GetComponent<SceneChangeController>()!;
        host.RunSeconds(0.45f);
        Assert.False(lift.IsDoorsMoving());
        host.RunSeconds(0.1f);
        Assert.True(lift.IsDoorsMoving());
        host.RunSeconds(1.4f);
        Assert.False(sceneChange.IsLeaving);
        host.RunSeconds(0.1f);
        Assert.True(sceneChange.IsLeaving);
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == level, 600));
        Assert.Equal(level, host.Engine.Preferences.GetString(SceneChangeController.LAST_PLAYED_SCENE_KEY, ""));
    }

    /// <summary>Frames until the lift's doors stop moving; the seconds that took.</summary>
    public static float UntilStill(HeadlessHost host, float dt = 1f / 60f)
    {
        int frames = 0;
        while (Lift.IsDoorsMoving() && frames < 100000) { host.Step(dt); frames++; }
        return frames * dt;
    }
}
