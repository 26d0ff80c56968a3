/*
 * Switches the player between standing and crouching and between walking and sprinting, and keeps
 * the two button icons in step. ToggleCrouch checks the ground and headroom, records the new state
 * for the save, then lets ChangeHeight blend the capsule and camera over a short time. The modes
 * affect each other: crouching ends a sprint, and starting a sprint stands the player up.
 * HandleMovement reads both flags for speed, and Start must have stored the original sizes before
 * any of this runs.
 */
using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Player;

public sealed partial class PlayerController
{
    private readonly float crouchingStepOffsetMultiplier = 0.4f;
    private readonly float sitDownDuration = 0.4f;
    /// <summary>
    /// Kept so that a new toggle can stop a blend still under way.
    /// </summary>
    private Routine? changeHeightRoutine;
    private bool isCrouching;
    private bool isSprinting;
    /// <summary>
    /// Start finds the buttons by name; either stays null in a scene without it, and SetIcon then
    /// does nothing.
    /// </summary>
    private Button? crouchButton;
    private Button? sprintButton;
    private Sprite? spriteWalk, spriteSprint, spriteStandUp, spriteCrouch;

    /// <summary>Crouches or stands up (instantly, without sound, when restoring a saved crouch).</summary>
    public void ToggleCrouch(bool initializeCrouching)
    {
        // In the air the toggle is refused, except on a ladder or when restoring.
        if (!initializeCrouching && !characterController.IsGrounded && !isClimbing) return;
        if (isCrouching && !CanStandUp()) return;
        isCrouching = !isCrouching;
        // Start reads this back to decide whether to restore the crouch.
        settingsManager.levelData.isCrouching = isCrouching;
        // Two blends would fight over the same height. The new one starts from wherever the old
        // one stopped.
        if (changeHeightRoutine != null) StopCoroutine(changeHeightRoutine);
        changeHeightRoutine = null;

        if (initializeCrouching)
        {
            // Assumes the flip above went from standing to crouching, as it does when Start calls
            // this on a fresh player.
            characterController.Height = originalHeight * crouchHeightMultiplier;
            characterController.StepOffset = originalStepOffset * crouchingStepOffsetMultiplier;
            cameraPosition.LocalPosition = cameraCrouchingPosition;
            SetIcon(crouchButton, spriteStandUp);
            return;
        }
        if (isCrouching)
        {
            if (isSprinting) StopSprint();
            changeHeightRoutine = StartCoroutine(ChangeHeight(originalHeight * crouchHeightMultiplier, originalStepOffset * crouchingStepOffsetMultiplier, cameraCrouchingPosition));
            SetIcon(crouchButton, spriteStandUp);
            SoundManager.instance?.PlaySitDownSound(Transform.Position);
        }
        else
        {
            changeHeightRoutine = StartCoroutine(ChangeHeight(originalHeight, originalStepOffset, originalCameraPosition));
            SetIcon(crouchButton, spriteCrouch);
            SoundManager.instance?.PlayStandUpSound(Transform.Position);
        }
    }

    private IEnumerator ChangeHeight(float targetHeight, float targetStepOffset, Vector3 targetCameraPosition)
    {
        float startHeight = characterController.Height;
        float startStep = characterController.StepOffset;
        var startCamera = cameraPosition.LocalPosition;
        float elapsed = 0f;
        while (elapsed < sitDownDuration)
        {
            float t = Mathx.Clamp01(elapsed / sitDownDuration);
            // Read before the height changes, because the body moves by half of each frame's
            // difference: 1.8 to 1.7 sinks it 0.05, and growing makes the difference negative and
            // lifts it.
            float before = characterController.Height;
            characterController.Height = Mathx.Lerp(startHeight, targetHeight, t);
            characterController.StepOffset = Mathx.Lerp(startStep, targetStepOffset, t);
            // Sink by half the height lost (rise by half the height gained) so the feet stay put.
            Transform.Position -= new Vector3(0f, (before - characterController.Height) * 0.5f, 0f);
            cameraPosition.LocalPosition = Vector3.Lerp(startCamera, targetCameraPosition, t);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The last blend step falls short of t = 1, so the exact targets are set here.
        characterController.Height = targetHeight;
        characterController.StepOffset = targetStepOffset;
        cameraPosition.LocalPosition = targetCameraPosition;
    }

    /// <summary>Whether a standing capsule would fit where the crouched one is.</summary>
    public bool CanStandUp()
    {
        float H = originalHeight, h = originalHeight * crouchHeightMultiplier;
        float r = characterController.Radius;
        var p = Transform.Position;
        // Centre of the standing capsule's upper sphere. With H 2, h 0.56, r 0.25 and feet at 0, a
        // crouched body sits at 0.28, giving 0.28 + 1 - 0.25 + 0.72 = 1.75, which reaches up to 2.
        float top = p.Y + H * 0.5f - r + crouchCameraOfsetY;
        // Every layer except these two can block standing up; trigger volumes are ignored in the
        // query itself.
        int mask = ~(1 << Layers.IgnoreRaycast | 1 << GameLayers.MovingItem);
        return !PhysicsQueries.CheckCapsule(new Vector3(p.X, top - (H - h), p.Z), new Vector3(p.X, top, p.Z), r, mask, QueryTriggerInteraction.Ignore);
    }

    public void ToggleSprint()
    {
        // Headroom is tested before the flag flips, so a sprint cannot begin while the player is
        // stuck in a crouch.
        if (!characterController.IsGrounded || (isCrouching && !CanStandUp())) return;
        isSprinting = !isSprinting;
        // isCrouching turns false inside this call, so it takes the standing branch and leaves the
        // new sprint running.
        if (isSprinting && isCrouching) ToggleCrouch(false);
        SetIcon(sprintButton, isSprinting ? spriteWalk : spriteSprint);
    }

    /// <summary>
    /// Has no ground check, unlike ToggleSprint, so exhaustion can end a sprint in mid-air.
    /// </summary>
    public void StopSprint()
    {
        if (!isSprinting) return;
        isSprinting = false;
        SetIcon(sprintButton, spriteSprint);
    }

    /// <summary>A button's icon is the image on its child "Image"; it shows what the button does next.</summary>
    private static void SetIcon(Button? button, Sprite? sprite)
    {
        if (button == null) return;
        // A button without the child or its image component is passed over silently.
        var image = button.Transform.Find("Image")?.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    /// <summary>The icon the crouch button shows now (for tests and the interface).</summary>
    internal string? CrouchIconName => crouchButton?.Transform.Find("Image")?.GameObject.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>
    /// Null when the button, its child, the image or the sprite is absent.
    /// </summary>
    internal string? SprintIconName => sprintButton?.Transform.Find("Image")?.GameObject.GetComponent<Image>()?.Sprite?.Name;
}
