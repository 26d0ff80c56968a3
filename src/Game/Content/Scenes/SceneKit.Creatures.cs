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

    /// <summary>What hunts the player in a level: the danger light and the creatures the plan places.</summary>
    public static void Creatures(FloorPlan plan)
    {
        DangerLight();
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
}
