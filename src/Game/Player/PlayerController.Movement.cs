/*
 * Moves the player's body once per frame and turns it with the look axes. HandleMovement eases the
 * speed towards a target set by posture, lets Climb take over on a ladder, and otherwise applies
 * walking, jumping and gravity in a single controller move. Head bobbing and stamina follow from
 * the same frame's input, and the bobbing wave also times the footsteps. Speeds, angles and the
 * grounded state last from frame to frame, so the order of steps within HandleMovement matters.
 */
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Player;

public sealed partial class PlayerController
{
    private float mouseSensitivity = 5f;

    /// <summary>Pushing the look up looks down, for players used to flight controls.</summary>
    public bool invertLookY;
    private float verticalAngle;
    private float horizontalAngle;
    /// <summary>
    /// Units per second, negative when falling. FallDownCharacterRoutine also sets it.
    /// </summary>
    private float verticalSpeed;
    private bool isClimbing;
    private bool useGravity = true;
    /// <summary>
    /// Starts true so that a player who begins on the ground makes no landing sound.
    /// </summary>
    private bool wasGrounded = true;
    private float currentSpeed;
    /// <summary>
    /// Working state of SmoothDamp, kept between frames for the easing to continue.
    /// </summary>
    private float speedVelocity;
    private bool isFootstepSoundTriggered;

    // False while a panel holds the pointer: the movement keys are its own then (set each frame).
    private bool takesOrders = true;

    private float Axis(string name) => takesOrders ? InputSystem.GetAxis(name) : 0f;

    // Reused by the ladder probe so the per-frame path allocates nothing.
    private readonly RaycastHit[] ladderHits = new RaycastHit[16];

    /// <summary>One frame of walking, sprinting, jumping, falling or climbing.</summary>
    public void HandleMovement()
    {
        if (isJumpingOfLadder) return;
        bool jumpPressed = takesOrders && InputSystem.GetButtonDown(InputButtons.Jump);
        // The crouch toggle can refuse for lack of headroom or ground, but the jump press is still
        // considered below.
        if (jumpPressed && isCrouching) ToggleCrouch(false);

        // With the defaults, walking aims at 1.8, crouching at 0.9, sprinting at 3.6 and sprinting
        // on a ladder at 2.88. Crouching shuts out the other two multipliers.
        float targetSpeed = playerSpeed;
        if (isCrouching) targetSpeed *= crouchSpeedMultiplier;
        else
        {
            if (isSprinting) targetSpeed *= sprintSpeedMultiplier;
            if (isClimbing) targetSpeed *= climbingSpeedMultiplier;
        }
        float dt = Time.DeltaTime;
        currentSpeed = Mathx.SmoothDamp(currentSpeed, targetSpeed, ref speedVelocity, playerAccelerationTime, dt);

        // When Climb returns false, the walking code below runs, but without gravity while
        // isClimbing holds.
        if (isClimbing && Climb(dt)) return;

        float h = Axis(InputAxes.Horizontal);
        float v = Axis(InputAxes.Vertical);
        var local = new Vector3(h, 0f, v);
        // Normalizing a zero vector would give NaN, hence the test. Otherwise the length becomes
        // 1, so a diagonal is no faster than a straight line.
        var direction = local.Length() > 0.00001f ? Vector3.Normalize(local) : Vector3.Zero;
        direction = Transform.TransformDirection(direction);

        float g = PhysicsQueries.Gravity.Y;
        if (characterController.IsGrounded)
        {
            // Must come before the reset below, because the sound takes the speed at impact.
            if (!wasGrounded) SoundManager.instance?.PlayJumpLandingSound(Transform.Position, verticalSpeed);
            verticalSpeed = 0f;
            if (jumpPressed && stamina >= jumpingStaminaCost)
            {
                SoundManager.instance?.PlayJumpHopSound(Transform.Position);
                stamina -= jumpingStaminaCost;
                // Launch speed that peaks at jumpHeight: with gravity -10 and height 2, the root
                // of 40, about 6.3. Gravity must be negative here.
                verticalSpeed = MathF.Sqrt(-2f * g * jumpHeight);
            }
        }
        wasGrounded = characterController.IsGrounded;

        float stepVertical;
        if (!isClimbing && useGravity)
        {
            // Runs on the ground too, so a standing body is still pressed down a little each
            // frame.
            verticalSpeed += g * dt;
            stepVertical = verticalSpeed;
        }
        else stepVertical = direction.Y * currentSpeed;

        float stepX = direction.X * currentSpeed, stepZ = direction.Z * currentSpeed;
        characterController.Move(new Vector3(stepX, stepVertical, stepZ) * dt);

        if (h != 0f || v != 0f)
        {
            StartHeadBobbing(targetSpeed);
            StartHandsBobbing(targetSpeed);
        }
        else
        {
            // Releasing the keys stops the body at once, and the next step eases up from 0 again.
            currentSpeed = 0f;
            StopHeadBobbing();
            StopHandBobbing();
        }

        // Only actual movement costs stamina: at 10 per second a full 100 lasts 10 seconds.
        // Standing still with sprint on regenerates it instead.
        if (isSprinting && (stepX != 0f || stepZ != 0f))
        {
            stamina -= sprintingStaminaCost * dt;
            if (stamina <= 0f)
            {
                stamina = 0f;
                SoundManager.instance?.PlayHeavyBreathingSound(Transform.Position);
                // Ends the sprint even in the air: the toggle waits for the ground, and until then
                // every frame would run out again and layer another breath.
                StopSprint();
            }
        }
        else if (characterController.IsGrounded) regenerateStamina();
    }

    /// <summary>The ladder step; true when it handled this frame's movement.</summary>
    private bool Climb(float dt)
    {
        // Angle from straight up: 0 looks up, 90 level, 180 down. From 80 to 110 the view counts
        // as level and the player walks normally, which lets them step off the ladder.
        float theta = Mathx.Angle(mainCamera.Transform.Forward, Vector3.UnitY);
        if (theta >= 80f && theta <= 110f)
        {
            regenerateStamina();
            return false;
        }
        var bounds = characterController.Bounds;
        var p = Transform.Position;
        // The ray starts at the capsule's lowest height, so the ladder is lost once the feet have
        // passed it.
        var origin = new Vector3(p.X, bounds.Min.Y, p.Z);
        var forward = Transform.Forward;
        if (forward.Length() > 0.00001f) forward = Vector3.Normalize(forward);
        int count = PhysicsQueries.RaycastNonAlloc(origin, forward, ladderHits, 0.5f);
        Collider? ladder = null;
        for (int i = 0; i < count; i++)
        {
            if (ladderHits[i].Transform.GameObject.CompareTag(Tags.Ladder)) { ladder = ladderHits[i].Collider; break; }
        }
        if (ladder == null)
        {
            regenerateStamina();
            return false;
        }
        float top = ladder.Bounds.Max.Y;
        float bottom = bounds.Min.Y;
        // Feet within 0.2 of the top hand over to JumpOfLadder: a top of 3 and feet at 2.85 pass
        // 0.15. HandleMovement then stands aside until that routine ends.
        if (bottom >= top - 0.2f)
        {
            StartCoroutine(JumpOfLadder(top - bottom));
            regenerateStamina();
            return true;
        }
        float v = Axis(InputAxes.Vertical);
        float climbSpeed = currentSpeed;
        // True for angles above 90, which here means looking down: 120 gives 0.33 and reverses the
        // climb, so forward descends. 60 gives 0.67 and forward climbs.
        if (Mathx.Clamp01(1f - theta / 180f) < 0.5f) climbSpeed = -climbSpeed;
        var dir = MathF.Abs(v) > 0.00001f ? new Vector3(0f, v / MathF.Abs(v), 0f) : Vector3.Zero;
        dir = Transform.TransformDirection(dir);
        characterController.Move(dir * climbSpeed * climbingSpeedMultiplier * dt);
        if (v == 0f) currentSpeed = 0f;
        regenerateStamina();
        return true;
    }

    public void regenerateStamina() => stamina = MathF.Min(stamina + staminaRegenerationSpeed * Time.DeltaTime, 100f);

    /// <summary>Turns the body (yaw, unbounded) and the camera pivot (pitch, −89..89) by the look axes.</summary>
    public void HandleMouseLook()
    {
        float lookY = InputSystem.GetAxis(InputAxes.LookY);
        if (invertLookY) lookY = -lookY;
        verticalAngle = Mathx.Clamp(verticalAngle - lookY * mouseSensitivity, -89f, 89f);
        horizontalAngle += InputSystem.GetAxis(InputAxes.LookX) * mouseSensitivity;
        // Both rotations are rebuilt from the stored angles, so code that turns the player must
        // change the angles; a rotation set on the transform is overwritten.
        Transform.LocalRotation = Rotations.AngleAxis(horizontalAngle, Vector3.UnitY);
        cameraPosition.LocalRotation = Rotations.AngleAxis(verticalAngle, Vector3.UnitX);
    }

    private void StartHeadBobbing(float speed)
    {
        float amplitude, rate;
        if (isSprinting && isCrouching) { amplitude = Amount / 3f; rate = 0.75f; }
        else if (isSprinting) { amplitude = Amount * 1.5f; rate = 0.75f; }
        else if (isCrouching) { amplitude = Amount / 3f; rate = 1.3f; }
        else { amplitude = Amount; rate = 1f; }
        // The phase grows with game time multiplied by speed. The sideways sway uses half the
        // phase, so it takes two vertical bobs to complete.
        float phi = bobSpeedMultiplier * rate * Time.GameTime * speed;
        var offset = new Vector3(MathF.Cos(phi / 2f) * amplitude * 1.6f, MathF.Sin(phi) * amplitude * 2.7f, 0f);
        cameraPosition.LocalPosition += offset * Mathx.Clamp01(smooth * Time.DeltaTime);

        float f = MathF.Sin(phi);
        // One footstep per wave: it fires near the crest and is rearmed near the trough. It
        // depends on the phase alone, so steps still sound when Amount is 0.
        if (f > 0.97f && !isFootstepSoundTriggered)
        {
            isFootstepSoundTriggered = true;
            if ((characterController.IsGrounded || isClimbing) && isAlave)
                SoundManager.instance?.PlayFootstepSound(isCrouching, isSprinting, Transform.Position);
        }
        else if (f < -0.97f && isFootstepSoundTriggered) isFootstepSoundTriggered = false;
    }

    private void StopHeadBobbing()
    {
        var rest = isCrouching ? cameraCrouchingPosition : originalCameraPosition;
        var current = cameraPosition.LocalPosition;
        if (Vector3.DistanceSquared(current, rest) < 1e-10f) return;
        // Covers a share of the remaining distance each frame, 0.2 at smooth 10 and a 0.02 second
        // frame, until the early return above finds it close enough.
        cameraPosition.LocalPosition = Vector3.Lerp(current, rest, Mathx.Clamp01(smooth * Time.DeltaTime));
    }
}
