/*
 * Start caches the agent and animator, sets the walk parameters once and picks the first target;
 * Update then only decides when SetRandomDestination runs again.
 */
using System.Numerics;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Creatures;

/// <summary>A free wanderer: walks to a random point near itself, and to a new one on arrival or every few seconds.</summary>
public sealed class PatrolTest : Component
{
    public float patrolRadius = 20f;
    public float patrolInterval = 5f;
    public float timer;

    private NavMeshAgent agent = null!;
    private Animator animator = null!;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>()!;
        animator = GetComponent<Animator>()!;
        animator.SetFloat("Speed", 5f);
        animator.SetBool("Idle", false);
        SetRandomDestination();
        timer = 0f;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        // Distance counts as arrival only once the path is computed; the timer runs regardless, so
        // a target not reached within patrolInterval seconds is dropped.
        if ((!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance) || timer >= patrolInterval)
        {
            SetRandomDestination();
            timer = 0f;
        }
    }

    private void SetRandomDestination()
    {
        var offset = Rand.InsideUnitSphere * patrolRadius;
        var own = Transform.Position;
        var point = new Vector3(own.X + offset.X, own.Y, own.Z + offset.Z);
        // The radius is also the search distance around the point; when no mesh is found the agent
        // keeps its old destination, though Update still restarts the timer.
        if (NavMeshSurface.Active!.Mesh.SamplePosition(point, patrolRadius, out var hit)) agent.SetDestination(hit.Position);
    }
}
