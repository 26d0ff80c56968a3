using System.Collections;
using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Creatures;

/// <summary>
/// A bacteria creature, run by an explicit state machine: it waits where it was placed, wanders to
/// random points near itself, screams when it first sees the player, stalks the player, strikes at
/// close range and, when its sight is blocked while stalking, walks to the last target and gives up
/// there.
/// </summary>
/// <remarks>
/// <para>Beside the per-frame state update, one timed routine tests sight and another refreshes the
/// navigation destination, each every <see cref="intervalCOR"/> seconds. Leaving the view cone never
/// makes it forget the player; only a blocked ray while stalking, or a restart, does.</para>
/// <para>Its entry points <see cref="CanPatrolTrue"/>, <see cref="StateStalk"/>, <see cref="PauseState"/>,
/// <see cref="RestartState"/> and <see cref="StartState"/> are called by events of the scene and of
/// its animation, not by code. As the levels build it, the animator's events drive them: the end of
/// each "Idle" loop ends the idle pause (<see cref="CanPatrolTrue"/>), and the ends of the "Scream"
/// and "Attack" clips let it walk again (<see cref="StateStalk"/>). A restart or pause also cancels
/// a pending end of scream and a pending blow, so that it never stalks a player it no longer has.</para>
/// </remarks>
public sealed partial class BacteriaController : Component
{
    public enum MonsterState { Idle = 0, Patrol = 1, Stalk = 2, Attack = 3, Search = 4, Scream = 5 }

    public const int DAMAGE_VALUE = 50;

    public float visibilityDistance = 15f;
    public float patrolSpeed = 1f;
    public float stalkSpeed = 2f;
    public float stoppingDistanceToPlayer = 1.5f;

    /// <summary>Horizontal distance to <c>target</c> that counts as arrival while wandering or searching.</summary>
    public float stoppingDistanceToPoint;

    public float patrolRadius = 20f;
    public float halfViewAngle = 80f;
    public float intervalCOR = 0.5f;

    /// <summary>The head: origin of the sight ray; it faces away from where the creature looks.</summary>
    public Transform monsterHeadTransform = null!;

    private static readonly Wait ScreamTime = Wait.ForSeconds(2.1f);
    private static readonly Wait BlowDelay = Wait.ForSeconds(1.3f);
    private static readonly Wait BlowRecovery = Wait.ForSeconds(1.35f);

    // The trace of each state, made once.
    private static readonly string[] StateTraces = Enum.GetNames<MonsterState>().Select(n => "Look angle: " + n).ToArray();

    private MonsterState state = MonsterState.Idle;
    private Animator animator = null!;
    private NavMeshAgent agent = null!;
    private GameObject myPlayer = null!;
    private PlayerController playerController = null!;
    private Transform playerCameraTransform = null!;
    private int layerMask;
    private GameObject? player;
    private Vector3 target;
    private bool canPatrol;
    private bool canAttack;
    private Routine? corFieldOfView, corSetDestination;
    private Routine? actionsAfterScream, receiveDamageDelayed;

    internal MonsterState State { get => state; set => state = value; }
    internal GameObject? SeenPlayer { get => player; set => player = value; }
    internal Vector3 Target => target;
    internal bool CanPatrol => canPatrol;
    internal bool CanAttack => canAttack;
    internal NavMeshAgent Agent => agent;

    protected override void Start()
    {
        layerMask = 1 << Layers.Default | 1 << Layers.IgnoreRaycast;
        myPlayer = GameObject.FindWithTag(Tags.Player)!;
        playerController = myPlayer.GetComponent<PlayerController>()!;
        playerCameraTransform = CreatureSight.PlayerCamera(myPlayer.Transform);
        target = Transform.Position;
        animator = GetComponent<Animator>()!;
        agent = GetComponent<NavMeshAgent>()!;
        canPatrol = false;
        agent.Speed = patrolSpeed;
        agent.IsStopped = true;
        StartRoutines();
        state = MonsterState.Idle;
        canAttack = true;
    }

    private void StartRoutines()
    {
        corFieldOfView = StartCoroutine(FieldOfViewCOR());
        corSetDestination = StartCoroutine(SetDestinationCOR());
    }

    private void SetState(MonsterState next)
    {
        if (state == next) return;
        state = next;
        Application.Log(StateTraces[(int)next]);
    }

    protected override void Update()
    {
        animator.SetFloat("Speed", agent.Speed);
        animator.SetBool("Idle", agent.IsStopped);
        switch (state)
        {
            case MonsterState.Idle: Idle(); break;
            case MonsterState.Patrol: Patrol(); break;
            case MonsterState.Stalk:
            case MonsterState.Attack: Stalk(); break;
            case MonsterState.Search: Search(); break;
        }
    }

    private static float DistanceNoY(Vector3 a, Vector3 b) => CreatureSight.DistanceNoY(a, b);

    private void Idle()
    {
        if (player != null)
        {
            SeesPlayer(true);
            agent.IsStopped = false;
            return;
        }
        if (canPatrol)
        {
            agent.IsStopped = false;
            agent.Speed = patrolSpeed;
            SetState(MonsterState.Patrol);
        }
    }

    private void Patrol()
    {
        if (player != null) SeesPlayer(true);
        if (DistanceNoY(Transform.Position, target) <= stoppingDistanceToPoint)
        {
            canPatrol = false;
            agent.IsStopped = true;
            SetState(MonsterState.Idle);
        }
    }

    private void Stalk()
    {
        if (DistanceNoY(Transform.Position, playerCameraTransform.Position) > stoppingDistanceToPlayer)
        {
            SeesPlayer(false);
            return;
        }
        if (canAttack)
        {
            canAttack = false;
            animator.SetTrigger("Attack");
            agent.IsStopped = true;
            SetState(MonsterState.Attack);
            receiveDamageDelayed = StartCoroutine(ReceiveDamageDelayed());
        }
    }

    private void Search()
    {
        if (player != null)
        {
            SetState(MonsterState.Stalk);
            target = player.Transform.Position;
            Application.Log("Look angle: set target2");
        }
        // A target beyond a closed door is never reached: where the way to it ends counts as the
        // last place to look, or the creature would stand searching at the door for ever.
        if (DistanceNoY(Transform.Position, target) <= stoppingDistanceToPoint || AtTheEndOfACutWay())
        {
            canPatrol = false;
            agent.IsStopped = true;
            SetState(MonsterState.Idle);
        }
    }

    private bool AtTheEndOfACutWay() =>
        !agent.PathPending && agent.PathStatus == NavPathStatus.Partial && agent.RemainingDistance <= agent.StoppingDistance;

    private void SeesPlayer(bool needToScream)
    {
        if (!needToScream)
        {
            // Stalking re-targets every frame; the trace is written when the stalk begins, not at every
            // step of it, so that a chase neither floods the log nor allocates each frame.
            bool starting = state != MonsterState.Stalk;
            if (starting) Application.Log("Look angle: SeesPlayer");
            target = player!.Transform.Position;
            if (starting) Application.Log("Look angle: SeesPlayer target " + target.ToString("F2", CultureInfo.InvariantCulture));
            SwitchToStalkMode();
            return;
        }
        Application.Log("Look angle: SeesPlayer");
        SetState(MonsterState.Scream);
        agent.IsStopped = true;
        animator.SetTrigger("Scream");
        SoundManager.instance?.PlayMonsterScreamSound(Transform.Position);
        Application.Log("Look angle: SeesPlayer2 " + player);
        target = player!.Transform.Position;
        actionsAfterScream = StartCoroutine(ActionsAfterScream());
    }

    private void SwitchToStalkMode()
    {
        agent.Speed = stalkSpeed;
        SetState(MonsterState.Stalk);
    }
}
