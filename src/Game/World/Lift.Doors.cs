/*
 * Slides a lift's two door leaves between their closed and open local positions, one step per
 * frame, in coroutines. The normal motion picks its direction from isOpen, flips that flag only
 * once the leaves arrive, and ties in sound, cabin light, the hall's other lifts and saving. The
 * broken motion only opens, in three jerks, and does none of that extra work. Both move the leaves
 * through Slide and finish with an exact placement.
 */
using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

public sealed partial class Lift
{
    /// <summary>A normal opening or closing; which one is decided by <see cref="isOpen"/> at its start.</summary>
    private IEnumerator MoveDoors()
    {
        // Captured before the first yield, because isOpen keeps its old value until the slide
        // ends.
        bool closing = isOpen;
        doorsClosing = closing;
        // The sound comes from the doorway in the world, not from the leaf's local coordinates.
        var doorway = DoorWorldPosition(leftDoorClosedPosition);
        Vector3 leftTarget, rightTarget;
        if (closing)
        {
            SoundManager.instance?.PlayLiftDoorsCloseSound(doorway);
            leftTarget = leftDoorClosedPosition;
            rightTarget = rightDoorClosedPosition;
        }
        else
        {
            SoundManager.instance?.PlayLiftDoorsOpenSound(doorway);
            leftTarget = leftDoorOpenPosition;
            rightTarget = rightDoorOpenPosition;
            // A light-off countdown left from the last closing would otherwise darken the cabin
            // while its doors stand open.
            if (lightOffRoutine != null) StopCoroutine(lightOffRoutine);
            lightOffRoutine = null;
            lightIsOn = true;
            SetSpotLights(true);
            // The hall manager compares parent names to skip this lift and closes the others that
            // are open or moving.
            hallLiftsManager?.OnLiftDoorsStartOpening(Transform.Parent!.GameObject.Name);
        }

        isDoorsMoving = true;
        // Starting from where the leaves are now means a motion begun halfway does not jump.
        var leftStart = leftDoorOutside.LocalPosition;
        var rightStart = rightDoorOutside.LocalPosition;
        float t = 0f;
        do
        {
            t += Time.DeltaTime * openSpeed;
            Slide(leftStart, leftTarget, rightStart, rightTarget, t);
            yield return null;
        } while (t < 1f);

        // The last step can carry t past 1, so the leaves are set exactly on their targets.
        PlaceDoors(leftTarget, rightTarget);
        isDoorsMoving = false;
        isOpen = !isOpen;
        // Runs after the flip, so only a finished closing starts the countdown.
        if (!isOpen) lightOffRoutine = StartCoroutine(turnOffLight());
        if (saveAndLoadOpenedState) settingsManager.SaveGameObjectWithChangedState(Name, isOpen, false);
    }

    private IEnumerator turnOffLight()
    {
        yield return Wait.ForSeconds(turnOffLightDelay);
        lightIsOn = false;
        SetSpotLights(false);
        lightOffRoutine = null;
    }

    /// <summary>
    /// Forces the doors open in stages lasting 1/6, 1/3 and 1 times 1/openSpeed seconds, with
    /// pauses between. With openXDelta 1 the left leaf halts at -0.1 and -0.35 in X, the right at
    /// 0.1 and 0.3, before both open fully.
    /// </summary>
    private IEnumerator MoveDoorsBroken()
    {
        var left1 = leftDoorClosedPosition + new Vector3(-0.1f * openXDelta, 0f, 0.1f * openZDelta);
        var left2 = leftDoorClosedPosition + new Vector3(-0.35f * openXDelta, 0f, 0.35f * openZDelta);
        var right1 = rightDoorClosedPosition + new Vector3(0.1f * openXDelta, 0f, -0.1f * openZDelta);
        var right2 = rightDoorClosedPosition + new Vector3(0.3f * openXDelta, 0f, -0.3f * openZDelta);

        isDoorsMoving = true;
        var leftStart = leftDoorOutside.LocalPosition;
        var rightStart = rightDoorOutside.LocalPosition;
        float t = 0f;
        do
        {
            t += Time.DeltaTime * 6f * openSpeed;
            Slide(leftStart, left1, rightStart, right1, t);
            yield return null;
        } while (t < 1f);

        yield return Wait.ForSeconds(0.5f);
        t = 0f;
        do
        {
            t += Time.DeltaTime * 3f * openSpeed;
            Slide(left1, left2, right1, right2, t);
            yield return null;
        } while (t < 1f);

        yield return Wait.ForSeconds(0.1f);
        t = 0f;
        do
        {
            t += Time.DeltaTime * openSpeed;
            Slide(left2, leftDoorOpenPosition, right2, rightDoorOpenPosition, t);
            yield return null;
        } while (t < 1f);

        PlaceDoors(leftDoorOpenPosition, rightDoorOpenPosition);
        isOpen = true;
        isDoorsMoving = false;
    }

    private void Slide(Vector3 leftFrom, Vector3 leftTo, Vector3 rightFrom, Vector3 rightTo, float t)
    {
        var left = Mathx.Lerp(leftFrom, leftTo, t);
        var right = Mathx.Lerp(rightFrom, rightTo, t);
        PlaceDoors(left, right);
    }

    /// <summary>
    /// Leaf positions are relative to the leaf's parent; without a parent, local and world
    /// coordinates coincide.
    /// </summary>
    private Vector3 DoorWorldPosition(Vector3 local)
    {
        var space = leftDoorOutside.Parent;
        return space == null ? local : space.TransformPoint(local);
    }
}
