using System.Collections;
using Greyhalls.Game.Audio;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Creatures;

public sealed partial class MonsterController
{
    /// <summary>The sight test: the view cone or the sense of a player close by, then the ray to the camera's collider.</summary>
    private void LookForPlayer()
    {
        var head = monsterHeadTransform.Position;
        var eye = playerCameraTransform.Position;
        var d = CreatureSight.Direction(head, eye);
        float angle = CreatureSight.Angle(d, -monsterHeadTransform.Forward);
        bool candidate = angle < halfViewAngle || DistanceNoY(Transform.Position, eye) < feelPlayerDistance;
        if (candidate)
        {
            if (!CreatureSight.Cast(head, d, visibilityDistance, monsterVisionLayerMask, myPlayer.Transform, out var hit)) return;
            if (hit.Collider.GameObject.CompareTag(Names.Tags.MainCamera))
            {
                if (NavMeshSurface.Active!.Mesh.SamplePosition(eye, maxDistance, out var onMesh)) lastPositionPlayerWasSeen = onMesh.Position;
                if (!seesPlayer)
                {
                    seesPlayer = true;
                    Application.Log("Monster: sees the player");
                    StartCoroutine(Scream());
                }
                return;
            }
        }

        if (seesPlayer)
        {
            seesPlayer = false;
            Application.Log("Monster: lost sight of the player");
            StopCoroutine(turnOffDangerLightDelayedRoutine);
            turnOffDangerLightDelayedRoutine = StartCoroutine(TurnOffDangerLightDelayed());
        }
    }

    private IEnumerator Scream()
    {
        if (timeSinceLastScream >= MIN_TIME_BEATWEEN_SCREAMS && timeSinceDangerIsOver >= MIN_TIME_SINCE_DANGER_IS_OVER)
        {
            timeSinceLastScream = 0f;
            agent.IsStopped = true;
            animator.SetTrigger("Scream");
            SoundManager.instance?.PlayMonsterScreamSound(Transform.Position);
            Application.Log("Monster: screams");
            yield return ScreamBeforeLight;
            Application.Log("TurnOnDangerLight 0");
            lightFlicker.TurnOnDangerLight();
            Application.Log("TurnOnDangerLight 1");
            yield return ScreamAfterLight;
            SwitchToStalkMode();
            Application.Log("Monster: stalks");
        }
        else
        {
            lightFlicker.TurnOnDangerLight();
            SwitchToStalkMode();
            Application.Log("Monster: stalks without a scream");
        }
    }

    private IEnumerator ReceiveDamageDelayed()
    {
        yield return BlowDelay;
        if (DistanceNoY(Transform.Position, playerCameraTransform.Position) <= damageReceiveDistance)
        {
            Application.Log("Monster: the blow lands");
            playerController.ReceiveDamage(DAMAGE_VALUE);
        }
        else Application.Log("Monster: the blow misses");
        yield return BlowRecovery;
        SwitchToStalkMode();
    }

    /// <summary>
    /// Starts a look-around: it stands still for <see cref="LookAroundSeconds"/>, then patrols again.
    /// Several may overlap, each ending on its own time.
    /// </summary>
    /// <remarks>
    /// Each is a 4 s wait like the other timed steps, but kept as a deadline in a queue rather than a
    /// routine of its own: a patrolling monster starts one at many arrivals, and so allocates nothing.
    /// </remarks>
    private void LookAround()
    {
        isLookingAround = true;
        agent.IsStopped = true;
        animator.SetBool("Idle", agent.IsStopped);
        lookAroundEnds.Enqueue(Time.GameTime + LookAroundSeconds);
    }

    /// <summary>Ends the look-arounds whose time is up (oldest first: they end in the order they began).</summary>
    private void EndLookArounds()
    {
        while (lookAroundEnds.Count > 0 && Time.GameTime >= lookAroundEnds.Peek())
        {
            lookAroundEnds.Dequeue();
            isLookingAround = false;
            SwitchToPatrolMode();
        }
    }

    private IEnumerator TurnOffDangerLightDelayed()
    {
        yield return DangerOverDelay;
        if (!seesPlayer)
        {
            timeSinceDangerIsOver = 0f;
            lightFlicker.TurnOffDangerLight();
            Application.Log("Monster: the danger is over");
        }
    }
}
