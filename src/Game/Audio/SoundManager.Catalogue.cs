/*
 * Gives each game event its sound by passing a clip and its tuning numbers to OneShot, or to
 * Ambience for the looping backgrounds, and shows a caption with some of them. Call these on the
 * live manager, because its Awake loads the clips and fills the pool they draw on. Sounds that
 * must end on demand keep their player in a field, which the matching Stop method silences and
 * clears.
 */
using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Platform.Audio;

namespace Greyhalls.Game.Audio;

public sealed partial class SoundManager
{
    /// <summary>
    /// Crouching is tested first, so it wins if both flags are set. The last number is the volume
    /// floor as a fraction of the base: a sprinting step with base 1.8 lands between 1.44 and 1.8,
    /// a crouched one between 0.4 and 0.5.
    /// </summary>
    public void PlayFootstepSound(bool isCrouching, bool isSprinting, Vector3 position) =>
        OneShot(footstepSound, position, 0.8f, 1.2f, isCrouching ? 0.5f : isSprinting ? 1.8f : 1.0f, 0.8f);

    /// <summary>
    /// A pitch maximum of 0 turns random pitch off, so the first number is used as it stands; FIXED
    /// does the same for volume, giving exactly 0.2 here.
    /// </summary>
    public void PlayCardboxDropSound(Vector3 position) => OneShot(cardboxDropSound, position, 1f, 0f, 0.2f, FIXED);
    public void PlayCardboxPickupSound(Vector3 position) => OneShot(cardboxPickupSound, position, 1f, 0f, 0.15f, FIXED);
    public void PlayHeavyBreathingSound(Vector3 position) => OneShot(heavyBreathingSound, position, 0.95f, 1.05f, 1.0f, 0.9f);
    public void PlayInventoryOpenSound(Vector3 position) => OneShot(inventoryOpenSound, position, 1f, 0f, 0.5f, 0.8f);
    public void PlayInventoryCloseSound(Vector3 position) => OneShot(inventoryCloseSound, position, 1f, 0f, 0.5f, 0.8f);
    public void PlayGrabInventoryItemSound(Vector3 position) => OneShot(grabInventoryItemSound, position, 1f, 0f, 0.5f, 0.9f);
    public void PlaySelectSlotSound(Vector3 position) => OneShot(selectSlotSound, position, 1f, 0f, 0.02f, 0.9f);
    public void PlayFallThroughTexturesSound(Vector3 position) => OneShot(fallThroughTexturesSound, position, 1f, 0f, 0.1f, 0.9f);
    public void PlayJumpHopSound(Vector3 position) => OneShot(jumpHopSound, position, 1f, 0f, 0.2f, 0.8f);

    /// <summary>The landing, louder the harder the impact; the only play that checks for a free player.</summary>
    public void PlayJumpLandingSound(Vector3 position, float verticalSpeed)
    {
        // A speed of -3 gives 0.025 + 0.175 × 0.5 = 0.1125, which OneShot then varies down to 0.09
        // at the lowest.
        float b = LandingVolume(verticalSpeed);
        var source = GetAudioSource();
        if (source == null) return;
        OneShot(jumpLandingSound, position, 1f, 0f, b, 0.8f, source);
    }

    public void PlayDrinkWaterSound(Vector3 position) => OneShot(drinkWaterSound, position, 1f, 0f, 1.0f, 0.8f);
    public void PlayDuckSound(Vector3 position) => OneShot(duckSound, position, 1f, 0f, 1.0f, 0.8f);
    public void PlayStandUpSound(Vector3 position) => OneShot(standUpSound, position, 1f, 0f, 1.0f, 0.8f);
    public void PlaySitDownSound(Vector3 position) => OneShot(sitDownSound, position, 1f, 0f, 1.0f, 0.8f);

    // A drawer or door plays its whole clip over the motion's time.
    public void PlayDrawerOpenSound(Vector3 position, float openTime) => OneShot(drawerOpenSound, position, drawerOpenSound.Length / openTime, 0f, 1.0f, 0.8f);
    /// <summary>
    /// Length over time is the pitch that makes the clip fit: twice as long as the motion means
    /// pitch 2. The time must be above zero, since a float division by zero gives an infinite
    /// pitch.
    /// </summary>
    public void PlayDrawerCloseSound(Vector3 position, float openTime) => OneShot(drawerCloseSound, position, drawerCloseSound.Length / openTime, 0f, 1.0f, 0.8f);
    public void PlayDoorOpenSound(Vector3 position, float openTime) => OneShot(doorOpenSound, position, doorOpenSound.Length / openTime, 0f, 1.0f, 0.8f);
    /// <summary>
    /// The 0.65 factor keeps the pitch below the exact fit: a clip of length 2 with a time of 1
    /// gets 1.3, so it runs for about 1.54.
    /// </summary>
    public void PlayDoorCloseSound(Vector3 position, float openTime) => OneShot(doorCloseSound, position, DoorClosePitch(doorCloseSound.Length, openTime), 0f, 1.0f, 0.8f);

    /// <summary>The door's slam comes early: its clip is played faster than the closing motion.</summary>
    internal static float DoorClosePitch(float clipLength, float openTime) => 0.65f * clipLength / openTime;

    public void PlayDoorUnlockSound(Vector3 position) => OneShot(doorUnlockSound, position, 0.9f, 1.1f, 1.0f, 0.8f);
    /// <summary>
    /// The refused drop below plays this same clip with the same numbers, so only the caption tells
    /// the two apart.
    /// </summary>
    public void PlayDoorIsLockedSound(Vector3 position) { OneShot(doorIsLockedSound, position, 0.95f, 1.05f, 1.0f, 0.9f); Subtitles.Show("[The door is locked]", position); }
    /// <summary>A drop refused for want of room: the locked sound, captioned for what it means here.</summary>
    public void PlayDropRefusedSound(Vector3 position) { OneShot(doorIsLockedSound, position, 0.95f, 1.05f, 1.0f, 0.9f); Subtitles.Show("[No room to put it down here]", position); }
    public void PlayGatesOpenSound(Vector3 position) => OneShot(gatesOpenSound, position, 1f, 0f, 1.0f, 0.9f);

    public void PlayWallMovingSound(Vector3 position)
    {
        // The player is chosen here and passed on, so the one remembered for StopWallMovingSound
        // is the one that plays. The field holds a single player, so a stop reaches only the
        // latest start.
        wallAudioSource = GetAudioSource();
        OneShot(wallMovingSound, position, 1f, 0f, 0.5f, 0.9f, wallAudioSource);
    }

    public void PlayLightShutdownSound(Vector3 position) => OneShot(lightShutdownSound, position, 1f, 0f, 0.5f, 0.9f);

    /// <summary>The lamp's click without a position: the player stays where it last played.</summary>
    public void PlayLightShutdownSound() => OneShot(lightShutdownSound, null, 1f, 0f, 0.5f, 0.9f);

    public void PlayPlatformMovingSound(Vector3 position)
    {
        // Remembered for two uses: stopping the sound and changing its pitch while it runs.
        platformMovingAudioSource = GetAudioSource();
        OneShot(platformMovingSound, position, 1f, 0f, 1.0f, 0.9f, platformMovingAudioSource);
    }

    public void PlaySwitchSound(Vector3 position) => OneShot(switchSound, position, 0.95f, 1.05f, 0.1f, 0.9f);
    /// <summary>
    /// With no position OneShot sets the spatial blend to 0, so the click sounds the same wherever
    /// the listener is.
    /// </summary>
    public void PlayMenuButtonSound() => OneShot(menuButtonSound, null, 1f, 0f, 0.25f, FIXED);
    public void PlayVentOpenSound(Vector3 position) => OneShot(ventOpenSound, position, 1f, 0f, 1.4f, 0.9f);
    public void PlayGateIsLockedSound(Vector3 position) { OneShot(gateIsLockedSound, position, 1f, 0f, 1.0f, FIXED); Subtitles.Show("[The gate is locked]", position); }
    public void PlayLiftDoorsOpenSound(Vector3 position) => OneShot(liftDoorsOpenSound, position, 1f, 0f, 1.0f, 0.9f);
    public void PlayLiftDoorsCloseSound(Vector3 position) => OneShot(liftDoorsCloseSound, position, 1f, 0f, 1.0f, 0.9f);

    public void PlayLiftMovingSound(Vector3 position)
    {
        // Moving and falling have separate fields, so either lift sound can be stopped without
        // touching the other.
        liftMovingAudioSource = GetAudioSource();
        OneShot(liftMovingSound, position, 1f, 0f, 0.6f, 0.9f, liftMovingAudioSource);
    }

    public void PlayLiftFallingSound(Vector3 position)
    {
        liftFallingAudioSource = GetAudioSource();
        OneShot(liftFallingSound, position, 1f, 0f, 0.5f, 0.9f, liftFallingAudioSource);
    }

    public void PlayLiftSignalSound(Vector3 position) { OneShot(liftSignalSound, position, 1f, 0f, 1.0f, 0.9f); Subtitles.Show("[A lift chimes]", position); }
    public void PlayCoffeeSipSound(Vector3 position) => OneShot(coffeeSipSound, position, 1f, 0f, 1.0f, FIXED);
    public void PlayFallDownOnFloorSound(Vector3 position) => OneShot(fallDownOnFloorSound, position, 1f, 0f, 1.0f, FIXED);
    public void PlayLiftFallingScreamSound(Vector3 position) { OneShot(liftFallingScreamSound, position, 1f, 0f, 1.2f, FIXED); Subtitles.Show("[Screaming]", position); }
    public void PlayWhatSound(Vector3 position) { OneShot(whatSound, position, 1f, 0f, 1.2f, FIXED); Subtitles.Show("What...?", position); }
    public void PlayOhGodWhereImSound(Vector3 position) { OneShot(ohGodWhereImSound, position, 1f, 0f, 1.0f, FIXED); Subtitles.Show("Oh God... where am I?", position); }
    /// <summary>
    /// Place recognises this clip by reference and gives it distances of 8 and 70 instead of 3 and
    /// 40; playing another clip here would lose that reach.
    /// </summary>
    public void PlayMonsterScreamSound(Vector3 position) { OneShot(monsterScreamSound, position, 1f, 0f, 1.0f, FIXED); Subtitles.Show("[A scream]", position); }

    /// <summary>
    /// The three ambiences loop and share one remembered player, so call StopAmbienceSound before
    /// starting a different one.
    /// </summary>
    public void PlayLightAmbienceSound() => Ambience(lightAmbienceSound, 0.1f);
    public void PlayMainMenuAmbienceSound() => Ambience(mainMenuAmbienceSound, 0.5f);
    public void PlayLiftsHallAmbienceSound() => Ambience(liftsHallAmbienceSound, 0.22f);

    public void StopWallMovingSound() => Stop(ref wallAudioSource);
    public void StopPlatformMovingSound() => Stop(ref platformMovingAudioSource);
    public void StopLiftMovingSound() => Stop(ref liftMovingAudioSource);
    public void StopLiftFallingSound() => Stop(ref liftFallingAudioSource);
    public void StopAmbienceSound() => Stop(ref ambienceAudioSource);

    public void ChangePitchMovingPlatforms(float pitch)
    {
        // Does nothing when no platform sound is remembered. The change lasts only for the current
        // play, because OneShot sets the pitch back to 1 at the next start.
        if (platformMovingAudioSource != null) platformMovingAudioSource.Pitch = pitch;
    }

    /// <summary>
    /// Taking the field by reference lets one helper clear whichever field the caller passes.
    /// </summary>
    private static void Stop(ref AudioSource? remembered)
    {
        // Stopping before any play, or twice in a row, is allowed and does nothing.
        if (remembered == null) return;
        remembered.Stop();
        // The stopped player is free for the pool to hand out again, so keeping it here would let
        // a later stop cut off an unrelated sound.
        remembered = null;
    }
}
