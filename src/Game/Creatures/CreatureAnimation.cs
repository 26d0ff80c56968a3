using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Creatures;

/// <summary>Which body a creature has.</summary>
public enum CreatureBody { Monster, Bacteria }

/// <summary>
/// Poses a creature's jointed model from the animation parameters on its object: "Speed" (float)
/// sets the stride, "Idle" (bool) stills it, the "Scream" and "Attack" triggers play a scream and a
/// blow once each time they are set.
/// </summary>
/// <remarks>
/// The model's parts are built as child objects when the component is created; each frame their
/// local rotations come from the pose functions, so the same parameters always give the same pose.
/// A scream blends in and out over <see cref="ScreamDuration"/>; a blow runs its wind-up, strike and
/// recovery over <see cref="AttackDuration"/>. The same spans play as the animator's clips "Scream",
/// "Attack" and the looping "Idle" (while "Idle" is set), so that events placed on them fire as the
/// creature is seen to scream, strike and stand. Nothing is allocated per frame.
/// </remarks>
public sealed class CreatureAnimation : Component
{
    public CreatureBody body = CreatureBody.Monster;
    public float ScreamDuration = 1.8f;
    public float AttackDuration = 1.0f;

    /// <summary>One breath of the idle stance; the "Idle" clip loops at this length while the creature stands.</summary>
    public float IdleDuration = 3f;

    /// <summary>The clips this component plays on the animator, for the scene's animation events.</summary>
    public const string ScreamClip = "Scream", AttackClip = "Attack", IdleClip = "Idle";

    private Animator animator = null!;
    private Model model = null!;
    private readonly List<Transform> parts = new();
    private Quaternion[] rotations = [];
    private float screamTime = -1f, attackTime = -1f, time;

    /// <summary>The part objects, in the model's order.</summary>
    internal IReadOnlyList<Transform> Parts => parts;

    internal float ScreamWeight => screamTime < 0f ? 0f : MathF.Sin(MathF.PI * Math.Clamp(screamTime / ScreamDuration, 0f, 1f));

    internal float AttackProgress => attackTime < 0f ? 0f : Math.Clamp(attackTime / AttackDuration, 0f, 1f);

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        model = body == CreatureBody.Monster ? MeshLibrary.Monster() : MeshLibrary.Bacteria();
        animator.ModelName = model.Name;
        foreach (var part in ModelSpawner.SpawnModel(model, Transform, staticParts: false)) parts.Add(part.Transform);
        rotations = new Quaternion[parts.Count];
        animator.AddClip(ScreamClip, ScreamDuration);
        animator.AddClip(AttackClip, AttackDuration);
        animator.AddClip(IdleClip, IdleDuration, loop: true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime * animator.Speed;
        time += dt;
        if (animator.ConsumeTrigger("Scream")) { screamTime = 0f; animator.Play(ScreamClip); }
        if (animator.ConsumeTrigger("Attack")) { attackTime = 0f; animator.Play(AttackClip); }
        bool idle = animator.GetBool("Idle");
        if (idle != animator.IsPlaying(IdleClip))
        {
            if (idle) animator.Play(IdleClip);
            else animator.Stop(IdleClip);
        }
        if (screamTime >= 0f && (screamTime += dt) > ScreamDuration) screamTime = -1f;
        if (attackTime >= 0f && (attackTime += dt) > AttackDuration) attackTime = -1f;

        float walk = idle ? 0f : animator.GetFloat("Speed");
        if (body == CreatureBody.Monster) CreaturePoses.Monster(time, walk, ScreamWeight, AttackProgress, rotations);
        else CreaturePoses.Bacteria(time, walk, ScreamWeight, AttackProgress, rotations);
        for (int i = 0; i < parts.Count; i++) parts[i].LocalRotation = rotations[i];
    }
}
