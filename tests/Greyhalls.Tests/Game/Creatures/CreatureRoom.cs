using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.Creatures;

/// <summary>
/// A walled room with a baked navigation mesh, the real player, the managers, the danger light and
/// whatever creatures the test builds; the player's steady health drain is stopped so that damage
/// reads exactly.
/// </summary>
internal sealed class CreatureRoom : IDisposable
{
    public const string Scene = "CreatureRoom";

    public HeadlessHost Host { get; }

    private CreatureRoom(HeadlessHost host) => Host = host;

    /// <param name="size">The floor's X and Z extent from the origin.</param>
    /// <param name="feet">Where the player stands.</param>
    /// <param name="boxes">Extra solid boxes (centre, size): walls the sight must not pass.</param>
    /// <param name="creatures">Builds the creatures inside the scene.</param>
    public static CreatureRoom Create(Vector2 size, Vector3 feet, Action creatures, IEnumerable<(Vector3 Centre, Vector3 Size)>? boxes = null, int seed = 1234)
    {
        var host = new HeadlessHost(Greyhalls.Game.GameSetup.Configure, seed: seed);
        host.Engine.Scenes.Register(Scene, () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(size.X * 0.5f, -0.5f, size.Y * 0.5f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1f, size.Y);
            int i = 0;
            foreach (var (c, s) in boxes ?? [])
            {
                var b = new GameObject("Wall" + i++);
                b.Transform.Position = c;
                b.AddComponent<BoxCollider>().Size = s;
            }
            var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
            surface.AgentRadius = 0.4f;
            surface.Floors.Add(NavFloor.Rectangle(0f, 0f, size.X, size.Y, 0f));
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            SceneKit.DangerLight();
            SceneKit.Player(feet, 0f);
            creatures();
        });
        host.LoadScene(Scene);
        Player.CancelInvoke(); // no steady drain: only blows change the health
        return new CreatureRoom(host);
    }

    public static PlayerController Player => GameObject.FindWithTag(Greyhalls.Game.Names.Tags.Player)!.GetComponent<PlayerController>()!;

    public static Vector3 Eye => GameObject.Find("Main Camera")!.Transform.Position;

    public SilentAudioOutput Output => (SilentAudioOutput)Host.Engine.Audio.Output;

    public int Screams => Output.StartedCountOf("Sound/monster_scream");

    public bool DangerLightOn => Host.Engine.Rendering.GetOverride<Greyhalls.Platform.Rendering.LiftGammaGain>() != null;

    /// <summary>Moves the player's body so that it stands at <paramref name="feet"/>.</summary>
    public void PlacePlayer(Vector3 feet)
    {
        Player.Transform.Position = feet + new Vector3(0f, SceneKit.PlayerHeight * 0.5f, 0f);
        Greyhalls.Platform.Physics.Physics.SyncTransforms();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => Host.Dispose();
}
