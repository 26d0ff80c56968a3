using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Creatures;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>Eye height of the monster's head above its feet.</summary>
    public const float MonsterEyeHeight = 1.75f;

    /// <summary>
    /// What hunts the player in a level: the danger light, and the creatures of the plan's "Monster"
    /// and "Bacteria" lines (position of the feet, <c>yaw=</c> degrees; a monster may keep to a
    /// <c>territory=MINX,MINZ,MAXX,MAXZ</c>).
    /// </summary>
    public static void Creatures(FloorPlan plan)
    {
        DangerLight();
        foreach (var o in plan.Objects)
        {
            if (o.Kind == "Monster")
            {
                var monster = Monster(o.Name, o.Position, o.Float("yaw", 0f));
                if (o.Properties.ContainsKey("territory"))
                {
                    var t = Territory(o);
                    monster.keepToTerritory = true;
                    monster.territoryMin = new Vector2(t.X, t.Y);
                    monster.territoryMax = new Vector2(t.Z, t.W);
                }
            }
            else if (o.Kind == "Bacteria")
            {
                // It wanders about its own room rather than the whole level.
                Bacteria(o.Name, o.Position, o.Float("yaw", 0f)).patrolRadius = o.Float("patrolRadius", 5f);
            }
        }
    }

    private static Vector4 Territory(PlacedObject o)
    {
        var parts = o.String("territory", "").Split(',');
        var v = new float[4];
        if (parts.Length != 4 || !parts.Select((p, i) => float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i])).All(ok => ok)
            || v[0] >= v[2] || v[1] >= v[3])
            throw new FormatException($"line {o.Line}: territory=\"{o.String("territory", "")}\" should be MINX,MINZ,MAXX,MAXZ.");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The monster: a navigation agent with the jointed model posed from its animation parameters and
    /// a head at eye height that faces backwards, so that its reversed forward axis is where it looks.
    /// </summary>
    public static MonsterController Monster(string name, Vector3 feet, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        go.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0.5f;
        agent.AngularSpeed = 240f;
        agent.Acceleration = 8f;
        go.AddComponent<Animator>();
        go.AddComponent<CreatureAnimation>().body = CreatureBody.Monster;
        var head = new GameObject(name + "Head");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, MonsterEyeHeight, 0.12f);
        head.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var monster = go.AddComponent<MonsterController>();
        monster.monsterHeadTransform = head.Transform;
        return monster;
    }

    /// <summary>Eye height of a bacteria's head above the floor.</summary>
    public const float BacteriaEyeHeight = 1.0f;

    /// <summary>How close a bacteria's agent walks to its destination.</summary>
    public const float BacteriaStoppingDistance = 1f;

    /// <summary>
    /// A bacteria creature in its nest: the nest object (named <paramref name="name"/> + "Nest") marks
    /// where a restart puts it back, the creature itself starts at the nest's origin.
    /// </summary>
    /// <remarks>
    /// Its animation drives its event entry points: each loop of the "Idle" clip ends the idle pause,
    /// so it stands for one breath before wandering on; the ends of the "Scream" and "Attack" clips let
    /// it walk again.
    /// </remarks>
    public static BacteriaController Bacteria(string name, Vector3 feet, float yaw)
    {
        var nest = new GameObject(name + "Nest");
        nest.Transform.Position = feet;
        nest.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var go = new GameObject(name);
        go.Transform.SetParent(nest.Transform, false);
        // The creature counts as arrived exactly where its agent stops: were it to count sooner, it
        // would halt short of the agent's stopping distance and never draw its next wander point.
        var agent = go.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = BacteriaStoppingDistance;
        agent.AngularSpeed = 200f;
        agent.Acceleration = 6f;
        var animator = go.AddComponent<Animator>();
        var look = go.AddComponent<CreatureAnimation>();
        look.body = CreatureBody.Bacteria;
        var head = new GameObject(name + "Head");
        head.Transform.SetParent(go.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, BacteriaEyeHeight, 0.4f);
        head.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var bacteria = go.AddComponent<BacteriaController>();
        bacteria.monsterHeadTransform = head.Transform;
        bacteria.stoppingDistanceToPoint = BacteriaStoppingDistance;
        animator.AddEvent(CreatureAnimation.IdleClip, look.IdleDuration, bacteria.CanPatrolTrue);
        animator.AddEvent(CreatureAnimation.ScreamClip, look.ScreamDuration, bacteria.StateStalk);
        animator.AddEvent(CreatureAnimation.AttackClip, look.AttackDuration, bacteria.StateStalk);
        return bacteria;
    }
}
