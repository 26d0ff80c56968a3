using System.Collections;
using System.Numerics;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Creatures;

public sealed partial class BacteriaController
{
    // ---- Entry points for scene and animation events ----

    /// <summary>Ends the idle pause: the creature may wander.</summary>
    public void CanPatrolTrue() => canPatrol = true;

    /// <summary>Lets the creature walk again (after a scream or a blow).</summary>
    public void StateStalk() => agent.IsStopped = false;

    /// <summary>Stops sight and destination updates, then restarts the creature.</summary>
    public void PauseState()
    {
        StopCoroutine(corFieldOfView);
        StopCoroutine(corSetDestination);
        RestartState();
    }

    /// <summary>
    /// Puts the creature back at its parent's origin, idle, forgetting the player. A pending end of
    /// scream or blow is cancelled with it: either would otherwise send it stalking a player it no
    /// longer has.
    /// </summary>
    public void RestartState()
    {
        StopCoroutine(actionsAfterScream);
        StopCoroutine(receiveDamageDelayed);
        actionsAfterScream = receiveDamageDelayed = null;
        Transform.LocalPosition = Vector3.Zero;
        agent.Warp(Transform.Position);
        player = null;
        canPatrol = true;
        agent.Speed = patrolSpeed;
        agent.IsStopped = true;
        SetState(MonsterState.Idle);
    }

    /// <summary>Starts sight and destination updates again.</summary>
    public void StartState()
    {
        StopCoroutine(corFieldOfView);
        StopCoroutine(corSetDestination);
        StartRoutines();
    }

    // ---- Sight and destination ----

    private void View()
    {
        var head = monsterHeadTransform.Position;
        var d = CreatureSight.Direction(head, playerCameraTransform.Position);
        if (!(CreatureSight.Angle(d, -monsterHeadTransform.Forward) < halfViewAngle)) return;
        if (!CreatureSight.Cast(head, d, visibilityDistance, layerMask, myPlayer.Transform, out var hit)) return;
        if (hit.Collider.GameObject.CompareTag(Names.Tags.MainCamera))
        {
            player = hit.Collider.GameObject;
            return;
        }
        if (state == MonsterState.Stalk)
        {
            player = null;
            Application.Log("Look angle: set target4");
            SetState(MonsterState.Search);
        }
    }

    private IEnumerator FieldOfViewCOR()
    {
        var interval = Wait.ForSeconds(intervalCOR);
        while (true)
        {
            yield return interval;
            View();
        }
    }

    private IEnumerator SetDestinationCOR()
    {
        var interval = Wait.ForSeconds(intervalCOR);
        while (true)
        {
            yield return interval;
            if (state is MonsterState.Idle or MonsterState.Patrol && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance)
            {
                var offset = Rand.InsideUnitSphere * patrolRadius;
                var own = Transform.Position;
                var point = new Vector3(own.X + offset.X, own.Y, own.Z + offset.Z);
                if (!NavMeshSurface.Active!.Mesh.SamplePosition(point, patrolRadius, out var hit)) Application.Log("Не удалось найти точку на NavMesh");
                else if (state is MonsterState.Idle or MonsterState.Patrol)
                {
                    target = hit.Position;
                    Application.Log("Look angle: set target1");
                }
            }
            agent.SetDestination(target);
        }
    }

    private IEnumerator ActionsAfterScream()
    {
        yield return ScreamTime;
        actionsAfterScream = null;
        if (player != null) SwitchToStalkMode();
    }

    private IEnumerator ReceiveDamageDelayed()
    {
        yield return BlowDelay;
        playerController.ReceiveDamage(DAMAGE_VALUE);
        yield return BlowRecovery;
        receiveDamageDelayed = null;
        canAttack = true;
        // Lost from sight during the blow (stalking, then blocked): it keeps searching rather than
        // stalking nobody.
        if (player != null) SwitchToStalkMode();
    }
}
