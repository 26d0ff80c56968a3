using System.Collections;
using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Game.World;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Creatures;

/// <summary>
/// The level monster: it appears far from the player once the player has been placed, patrols the
/// navigation mesh, looks around now and then, and looks for the player five times a second. On a
/// first sighting it screams, turns the danger light on and stalks where it last saw the player; close
/// by it strikes, and the blow lands if the player is still within reach 1.3 s later. The danger light
/// goes off 3 s after it loses sight, unless it sees the player again meanwhile.
/// </summary>
/// <remarks>
/// Needs a <see cref="NavMeshAgent"/> and an <see cref="Animator"/> on its own object, the player
/// tagged "Player" with its "Main Camera", and the "LightControl" object with its
/// <see cref="LightFlicker"/>. It sets the animation parameters "Speed", "Idle", "Attack" and
/// "Scream". Its timed routines share its fields on the main thread; nothing is allocated per frame.
/// </remarks>
public sealed partial class MonsterController : Component
{
    public const int DAMAGE_VALUE = 50;
    public const int MIN_TIME_BEATWEEN_SCREAMS = 10;
    public const int MIN_TIME_SINCE_DANGER_IS_OVER = 3;

    /// <summary>How many points the spawn search draws before it settles for the farthest one.</summary>
    public const int MaxSpawnDraws = 200;

    public float monsterActionsInterval = 0.2f;
    public float halfViewAngle = 70f;
    public float visibilityDistance = 13f;
    public float maxDistance = 50f;
    public float patrolSpeed = 1.5f;
    public float stalkSpeed = 3f;
    public float attackDistance = 1.5f;
    public float damageReceiveDistance = 3f;
    public float feelPlayerDistance = 2.5f;
    public float lookAroundProbabilityWhilePatrolling = 0.3f;
    public float spawnDistanceFromPlayer = 18f;

    /// <summary>The head: origin of the sight ray; it faces away from where the monster looks.</summary>
    public Transform monsterHeadTransform = null!;

    /// <summary>
    /// When set, the monster keeps to this part of the level: its spawn and patrol points are drawn
    /// only from the navigation mesh inside <see cref="territoryMin"/>..<see cref="territoryMax"/>
    /// (X and Z). It still follows a player it has seen anywhere.
    /// </summary>
    public bool keepToTerritory;
    public Vector2 territoryMin;
    public Vector2 territoryMax;

    private static readonly Wait ScreamBeforeLight = Wait.ForSeconds(1.1f);
    private static readonly Wait ScreamAfterLight = Wait.ForSeconds(1f);
    private static readonly Wait BlowDelay = Wait.ForSeconds(1.3f);
    private static readonly Wait BlowRecovery = Wait.ForSeconds(1.35f);
    private const float LookAroundSeconds = 4f;
    private static readonly Wait DangerOverDelay = Wait.ForSeconds(3f);

    private Animator animator = null!;
    private NavMeshAgent agent = null!;
    private GameObject myPlayer = null!;
    private PlayerController playerController = null!;
    private Transform playerCameraTransform = null!;
    private LightFlicker lightFlicker = null!;
    private int monsterVisionLayerMask;
    private bool seesPlayer;
    private Vector3 lastPositionPlayerWasSeen;
    private Vector3 patrolTargetPosition;
    private bool canAttack;
    private bool isLookingAround;
    private float timeSinceLastScream = MIN_TIME_BEATWEEN_SCREAMS;
    private float timeSinceDangerIsOver = MIN_TIME_BEATWEEN_SCREAMS;
    private float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
    private bool spawned;
    private Routine? turnOffDangerLightDelayedRoutine;

    // Game times at which the look-arounds in progress end; at most one starts per look, so a 4 s
    // look-around overlaps at most 21 others and the queue never grows past its first size.
    private readonly Queue<double> lookAroundEnds = new(32);

    internal bool SeesPlayer => seesPlayer;
    internal bool CanAttack => canAttack;
    internal bool Spawned => spawned;
    internal bool IsLookingAround => isLookingAround;
    internal Vector3 LastPositionPlayerWasSeen => lastPositionPlayerWasSeen;
    internal NavMeshAgent Agent => agent;

    internal float TimeSinceLastScream { get => timeSinceLastScream; set => timeSinceLastScream = value; }
    internal float TimeSinceDangerIsOver { get => timeSinceDangerIsOver; set => timeSinceDangerIsOver = value; }

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>()!;
        animator = GetComponent<Animator>()!;
        myPlayer = GameObject.FindWithTag(Tags.Player)!;
        playerController = myPlayer.GetComponent<PlayerController>()!;
        playerCameraTransform = CreatureSight.PlayerCamera(myPlayer.Transform);
        monsterVisionLayerMask = 1 << Layers.Default | 1 << Layers.IgnoreRaycast;
        lightFlicker = GameObject.Find(LightFlicker.ObjectName)!.GetComponent<LightFlicker>()!;
        CalculateNavMeshBounds();
        SwitchToPatrolMode();
        StartCoroutine(ExecuteAfterAllStarts());
    }

    protected override void Update()
    {
        if (!spawned) return;
        timeSinceLastScream += Time.DeltaTime;
        timeSinceDangerIsOver += Time.DeltaTime;
        EndLookArounds();
    }

    private void CalculateNavMeshBounds()
    {
        var vertices = NavMeshSurface.Active!.Mesh.Triangulation.Vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            minX = MathF.Min(minX, v.X);
            maxX = MathF.Max(maxX, v.X);
            minZ = MathF.Min(minZ, v.Z);
            maxZ = MathF.Max(maxZ, v.Z);
        }
        if (!keepToTerritory) return;
        // The part of the mesh's bounds inside the territory (the territory itself if they do not meet).
        float x0 = MathF.Max(minX, territoryMin.X), x1 = MathF.Min(maxX, territoryMax.X);
        float z0 = MathF.Max(minZ, territoryMin.Y), z1 = MathF.Min(maxZ, territoryMax.Y);
        (minX, maxX, minZ, maxZ) = x0 <= x1 && z0 <= z1
            ? (x0, x1, z0, z1)
            : (territoryMin.X, territoryMax.X, territoryMin.Y, territoryMax.Y);
    }

    /// <summary>
    /// A random point of the navigation mesh within its bounds, or (0, 0, 0) when four draws miss. For
    /// a monster that keeps to its territory, a draw whose nearest floor lies outside the territory
    /// is a miss too: a point drawn inside a wall on the territory's edge snaps to the floor beyond
    /// the wall, which can be another room altogether.
    /// </summary>
    internal Vector3 GetRandomPoinOnNavMesh(int iteration)
    {
        float x = Rand.Range(minX, maxX);
        float z = Rand.Range(minZ, maxZ);
        if (NavMeshSurface.Active!.Mesh.SamplePosition(new Vector3(x, 0f, z), maxDistance, out var hit) && InTerritory(hit.Position)) return hit.Position;
        return iteration < 3 ? GetRandomPoinOnNavMesh(iteration + 1) : Vector3.Zero;
    }

    /// <summary>Whether a point lies in the monster's territory (anywhere, for a monster without one).</summary>
    internal bool InTerritory(Vector3 p) => !keepToTerritory
        || (p.X >= territoryMin.X && p.X <= territoryMax.X && p.Z >= territoryMin.Y && p.Z <= territoryMax.Y);

    /// <summary>
    /// Four missed draws mean (0, 0, 0), the level's corner: a monster that keeps to its territory
    /// takes that for "no point this time" instead of walking off there.
    /// </summary>
    private bool IsMissedDraw(Vector3 p) => keepToTerritory && IsNone(p) && !InTerritory(p);

    private void SwitchToPatrolMode()
    {
        agent.IsStopped = false;
        agent.Speed = patrolSpeed;
    }

    private void SwitchToStalkMode()
    {
        canAttack = true;
        agent.IsStopped = false;
        agent.Speed = stalkSpeed;
    }

    private static float DistanceNoY(Vector3 a, Vector3 b) => CreatureSight.DistanceNoY(a, b);

    private static bool IsNone(Vector3 p) => p.LengthSquared() < 9.9999994e-11f;

    private IEnumerator ExecuteAfterAllStarts()
    {
        yield return null;
        // The player is put at its saved position or checkpoint one frame after scene start too, in
        // no fixed order with this routine: one more frame, and the distance is measured from where
        // the player will really stand, not from the scene's default start.
        yield return null;
        Vector3 eye = playerCameraTransform.Position;
        // Where the plan put it stands in for the farthest point while no draw has hit.
        Vector3 point = Vector3.Zero, farthest = Transform.Position;
        float farthestDistance = -1f;
        bool found = false;
        // The mesh may offer no point far enough (a small level, a player in its middle): the search
        // is bounded and then settles for the farthest point it drew.
        for (int draw = 0; draw < MaxSpawnDraws; draw++)
        {
            point = GetRandomPoinOnNavMesh(0);
            if (IsMissedDraw(point)) continue;
            float d = DistanceNoY(point, eye);
            if (d > spawnDistanceFromPlayer) { found = true; break; }
            if (d > farthestDistance) { farthestDistance = d; farthest = point; }
        }
        if (!found)
        {
            point = farthest;
            Application.LogWarning(string.Create(CultureInfo.InvariantCulture,
                $"Monster: no point of the navigation mesh is farther than {spawnDistanceFromPlayer} m from the player after {MaxSpawnDraws} draws; it spawns at the farthest one, {DistanceNoY(point, eye):0.0} m away."));
        }
        agent.Warp(point);
        // Its first patrol "destination" is where it stands, so that its first look draws a real
        // patrol point; (0, 0, 0) would send every monster toward the level's corner first.
        patrolTargetPosition = agent.Transform.Position;
        Application.Log(string.Create(CultureInfo.InvariantCulture,
            $"Monster: spawned at ({point.X:0.0}, {point.Y:0.0}, {point.Z:0.0}), {DistanceNoY(point, eye):0.0} m from the player"));
        StartCoroutine(PeriodicFunctions());
        spawned = true;
    }

    private IEnumerator PeriodicFunctions()
    {
        var interval = Wait.ForSeconds(monsterActionsInterval);
        while (true)
        {
            yield return interval;
            if (!spawned) continue;
            LookForPlayer();
            animator.SetFloat("Speed", agent.Speed);
            animator.SetBool("Idle", agent.IsStopped);

            if (DistanceNoY(Transform.Position, playerCameraTransform.Position) <= attackDistance && canAttack)
            {
                canAttack = false;
                animator.SetTrigger("Attack");
                agent.IsStopped = true;
                Application.Log("Monster: attacks");
                StartCoroutine(ReceiveDamageDelayed());
            }

            if (!IsNone(lastPositionPlayerWasSeen)) agent.SetDestination(lastPositionPlayerWasSeen);
            else if (!isLookingAround) agent.SetDestination(patrolTargetPosition);

            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance)
            {
                if (!IsNone(lastPositionPlayerWasSeen))
                {
                    lastPositionPlayerWasSeen = Vector3.Zero;
                    LookAround();
                }
                // A missed draw leaves the target where it is: the next look draws again.
                var next = GetRandomPoinOnNavMesh(0);
                if (!IsMissedDraw(next)) patrolTargetPosition = next;
                if (Rand.Value <= lookAroundProbabilityWhilePatrolling) LookAround();
            }
        }
    }
}
