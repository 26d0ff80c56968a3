using System.Collections;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

public sealed partial class IntroCutScene
{
    /// <summary>Where the cup goes when the lights go out: down to the floor, a little aside.</summary>
    private static readonly Vector3 CupDrop = new(-0.1f, -4f, -0.1f);

    /// <summary>How high above the floor the dropped cup is put, so that it settles onto it rather than into it.</summary>
    private const float CupAboveFloor = 0.08f;

    private const float FADE_IN_TIME = 0.3f;
    private const float FADE_OUT_TIME = 2.2f;

    private IEnumerator PlayCutScene()
    {
        var sound = SoundManager.instance;
        if (settingsManager.playerData.introSceneShowed)
        {
            sound?.PlayLightAmbienceSound();
            yield break;
        }

        // The ride down: no interface, no body, the cabin closed around the camera.
        playing = true;
        // The last shot ends on the player's own view as the scene placed the body (at the start, or
        // where an older save put it), so that the hand-over never jumps.
        if (mainCamera != null) point7Transform.SetPositionAndRotation(mainCamera.Transform.Position, mainCamera.Transform.Rotation);
        // An inventory opened in the very first frame froze the game: close it before its panel is
        // hidden, or nothing could close it and the ride would never start.
        if (GameObject.FindObjectOfType<Greyhalls.Game.Inventory.InventoryManager>() is { isOpened: true } inventory) inventory.ToogleInventory(false);
        // Pieces of the interface built apart may each have made a "Canvas" of their own: every root
        // canvas of that name counts as the one play interface.
        playCanvases.Add(canvas.Transform);
        foreach (var c in GameObject.FindObjectsOfType<Canvas>())
            if (c.GameObject != canvas && c.GameObject.Name == CANVAS && c.Transform.Parent == null) playCanvases.Add(c.Transform);
        foreach (var c in playCanvases)
            for (int i = 0; i < c.ChildCount; i++) c.GetChild(i).GameObject.SetActive(false);
        player.SetActive(false);
        cutSceneCamera.SetActive(true);
        var camera = cutSceneCamera.Transform;
        // Film with the player's own field of view (a setting), so the hand-over does not zoom.
        if (mainCamera != null && cutSceneCamera.GetComponent<Camera>() is { } filming) filming.FieldOfView = mainCamera.FieldOfView;
        lift.CloseDoorsInstantly();
        sound?.PlayLiftMovingSound(LiftPosition);
        lift.StartFloorSighChanges();
        yield return Wait.ForSeconds(1.03f);

        // A look round the cabin, then the coffee.
        yield return Turn(camera, point1Rotation, 1f);
        yield return Wait.ForSeconds(0.3f);
        yield return Turn(camera, point2Rotation, 1f);
        yield return Wait.ForSeconds(0.3f);
        yield return Turn(camera, point3Rotation, 1f);
        yield return Wait.ForSeconds(0.9f);
        yield return Glide(coffeeCupTransform, pointCoffee1, 0.9f);
        sound?.PlayCoffeeSipSound(LiftPosition);
        yield return Wait.ForSeconds(0.3f);
        yield return RotateAndMoveOverTime(coffeeCupTransform, coffeeCupTransform.Rotation, pointCoffeeStartRotation, pointCoffeeStartPosition, 0.9f);
        yield return Wait.ForSeconds(2f);

        // The cable goes: the cup jumps, the body drops, the cabin falls and shakes.
        yield return Glide(coffeeCupTransform, pointCoffee2, 0.05f);
        yield return Glide(camera, point4Transform, 0.1f);
        sound?.PlayLiftFallingSound(LiftPosition);
        sound?.PlayLiftFallingScreamSound(LiftPosition);
        sound?.StopLiftMovingSound();
        cameraShaker.ShakeCamera(6.6f, 10f, 100f);
        yield return Wait.ForSeconds(6.8f);

        sound?.StopLiftFallingSound();
        yield return Wait.ForSeconds(0.9f);
        sound?.PlayLiftSignalSound(LiftPosition);
        yield return Wait.ForSeconds(0.1f);
        lift.OpenDoorsBroken();
        yield return Wait.ForSeconds(1.8f);
        sound?.PlayWhatSound(LiftPosition);
        yield return Wait.ForSeconds(0.2f);

        // The legs give way: physics takes the camera down while it turns to the doors.
        cutSceneCameraRigidbody.IsKinematic = false;
        yield return Turn(camera, cutSceneCameraInitialRotation, 0.3f);
        yield return Wait.ForSeconds(0.6f);

        DropCup();
        var fadePanel = fadeInOutCanvasGroup.GameObject;
        var fadeParent = fadePanel.Transform.Parent?.GameObject;
        bool panelWasActive = fadePanel.ActiveSelf, parentWasActive = fadeParent?.ActiveSelf ?? true;
        fadeInOutCanvasGroup.Alpha = 0f;
        fadeParent?.SetActive(true);
        fadePanel.SetActive(true);
        sound?.PlayFallDownOnFloorSound(LiftPosition);
        for (float elapsed = 0f; elapsed < FADE_IN_TIME; elapsed += Time.DeltaTime)
        {
            fadeInOutCanvasGroup.Alpha = Mathx.Clamp01(elapsed / FADE_IN_TIME);
            yield return null;
        }
        fadeInOutCanvasGroup.Alpha = 1f;
        cutSceneCameraRigidbody.IsKinematic = true;
        yield return Wait.ForSeconds(1.5f);

        // Waking up on the floor of the halls.
        camera.Rotation = point5Transform.Rotation;
        camera.Position = point5Transform.Position;
        sound?.PlayLightAmbienceSound();
        for (float elapsed = 0f; elapsed < FADE_OUT_TIME; elapsed += Time.DeltaTime)
        {
            fadeInOutCanvasGroup.Alpha = 1f - Mathx.Clamp01(elapsed / FADE_OUT_TIME);
            yield return null;
        }
        fadeInOutCanvasGroup.Alpha = 0f;
        // The scene changes fade through this same panel and never switch it on themselves: leave it
        // (and its parent) as the scene had them, transparent, so a later death or exit still fades.
        fadePanel.SetActive(panelWasActive);
        fadeParent?.SetActive(parentWasActive);
        sound?.PlayOhGodWhereImSound(player.Transform.Position);
        yield return Wait.ForSeconds(0.5f);

        yield return Glide(camera, point6Transform, 1f);
        yield return Wait.ForSeconds(0.1f);
        yield return Glide(camera, point7Transform, 1.2f);

        HandOver();
    }

    /// <summary>Gives the player the body, the view and the play interface, and notes the intro as seen.</summary>
    private void HandOver()
    {
        cutSceneCamera.SetActive(false);
        player.SetActive(true);
        player.GetComponent<PlayerController>()!.OnCutSceneShowed();
        foreach (var c in playCanvases)
            for (int i = 0; i < c.ChildCount; i++)
            {
                var child = c.GetChild(i).GameObject;
                if (PlayContainers.Contains(child.Name)) child.SetActive(true);
            }
        settingsManager.playerData.introSceneShowed = true;
        playing = false;
    }

    /// <summary>
    /// The cup falls from the hand: the fixed drop, but stopped at the first surface under it, so
    /// that in a cabin standing on the level's floor it lies beside the player instead of falling
    /// through the floor for ever.
    /// </summary>
    private void DropCup()
    {
        var from = coffeeCupTransform.Position;
        var to = from + CupDrop;
        var down = to - from;
        float length = down.Length();
        var wasOn = coffeeCupTransform.GameObject.GetComponent<Collider>();
        bool hadCollider = wasOn is { Enabled: true };
        if (wasOn != null) wasOn.Enabled = false; // the ray must not stop on the cup itself
        if (Platform.Physics.Physics.Raycast(from, down / length, out var hit, length, Platform.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            to = hit.Point + new Vector3(0f, CupAboveFloor, 0f);
        if (wasOn != null) wasOn.Enabled = hadCollider;
        coffeeCupTransform.Position = to;
        coffeeCupRigidbody.IsKinematic = false;
    }

    private Vector3 LiftPosition => lift.Transform.Position;
}
