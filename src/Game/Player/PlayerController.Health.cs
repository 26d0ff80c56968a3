/*
 * Turns loss of health and contact with trigger volumes into death or scripted motion. A loss that
 * reaches 0, a death volume and a portal end in OnPlayerDeath, which marks the player dead, lets
 * the settings manager save and then reloads the scene. Trigger contacts also set isClimbing and
 * isFallingDown, which Update and HandleMovement read to choose how the body moves. The coroutines
 * write Transform.Position directly over several frames, and HandleMovement is held back during
 * the scripted fall and the climb over a ladder's top.
 */
using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Flow;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Timing;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>
    /// Once false, Update no longer tests for a fall out of the world, and save-and-exit and
    /// footsteps stop.
    /// </summary>
    private bool isAlave = true;
    private bool isFallingDown;
    private bool isJumpingOfLadder;

    public bool IsAlive() => isAlave;

    /// <summary>One step of the steady drain; the step that reaches 0 kills.</summary>
    public void DecreaseHealth()
    {
        // Start repeats this every secondsFor100HealthDecrease / 100 seconds, 3 with the default
        // 300. The guard keeps later ticks from killing again.
        if (health <= 0) return;
        health--;
        if (health == 0) OnPlayerDeath();
    }

    public void IncreaseHealth(int healAmount) => health = Math.Min(health + healAmount, 100);

    public void ReceiveDamage(int damage)
    {
        health -= damage;
        if (health <= 0)
        {
            // Cut to 0 before death runs, so 5 health less 20 damage is not left at -15.
            health = 0;
            OnPlayerDeath();
        }
    }

    /// <summary>Death: save for a restart at the last checkpoint, then reload the scene.</summary>
    public void OnPlayerDeath()
    {
        isAlave = false;
        settingsManager.OnPlayerDeath();
        sceneChangeController.GoToScene(SceneNavigationType.RESTART_CURRENT_SCENE, null);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        switch (tag)
        {
            case Tags.LadderTrigger:
                isClimbing = true;
                return;
            case Tags.FallDownTrigger:
                isFallingDown = true;
                // The volume must carry FallDownTriggerSettings, because the routine reads its
                // moveX and moveZ at once.
                StartCoroutine(FallDownCharacterRoutine(other, other.GetComponent<FallDownTriggerSettings>()!, 0.1f));
                return;
            case Tags.DeathTrigger:
                OnPlayerDeath();
                return;
            case Tags.PortalTrigger:
                StartCoroutine(FallThrough());
                SoundManager.instance?.PlayFallThroughTexturesSound(Transform.Position);
                return;
        }
        OnLevelTrigger(tag);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.LadderTrigger)) isClimbing = false;
    }

    // The level exits ("LoadLevelTrigger1" … "LoadLevelTrigger8") ride a lift out of the level.
    partial void OnLevelTrigger(string tag);

    private IEnumerator FallDownCharacterRoutine(Collider volume, FallDownTriggerSettings settings, float duration)
    {
        var start = Transform.Position;
        float g = PhysicsQueries.Gravity.Y;
        // Leaves ordinary falling to carry on at this speed: with gravity -10 and 0.1 seconds, the
        // body drops 1 unit and ends with speed -1.
        verticalSpeed = g * duration;
        var end = start + new Vector3(settings.moveX, g * duration, settings.moveZ);
        float t = 0f;
        do
        {
            t += Time.DeltaTime / duration;
            Transform.Position = Mathx.Lerp(start, end, t);
            yield return null;
        } while (t < 1f);
        Transform.Position = end;
        volume.IsTrigger = false; // acts once: the volume becomes solid
        isFallingDown = false;
    }

    private IEnumerator FallThrough()
    {
        const float duration = 0.2f;
        // The controller is off while the position is written directly, and comes back on before
        // death is reported.
        characterController.Enabled = false;
        var start = Transform.Position;
        var target = start - new Vector3(0f, 2f, 0f);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            Transform.Position = Mathx.Lerp(start, target, elapsed / duration);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Transform.Position = target;
        characterController.Enabled = true;
        OnPlayerDeath();
    }

    /// <summary>Climbs over the top of a ladder: up past its top edge, then a step forward.</summary>
    public IEnumerator JumpOfLadder(float deltaY)
    {
        isJumpingOfLadder = true;
        var start = Transform.Position;
        var f = Transform.Forward;
        // First leg, 0.25 seconds: a deltaY of 0.15 lifts the body 0.17 and moves it 0.1 forward.
        // The second leg adds 0.2 forward at that height.
        var p1 = start + new Vector3(0f, deltaY + 0.02f, 0f) + f * 0.1f;
        var p2 = p1 + f * 0.2f;
        float elapsed = 0f;
        while (elapsed < 0.25f)
        {
            Transform.Position = Mathx.Lerp(start, p1, elapsed / 0.25f);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Transform.Position = p1;
        elapsed = 0f;
        while (elapsed < 0.2f)
        {
            Transform.Position = Mathx.Lerp(p1, p2, elapsed / 0.2f);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Transform.Position = p2;
        isJumpingOfLadder = false;
    }
}
