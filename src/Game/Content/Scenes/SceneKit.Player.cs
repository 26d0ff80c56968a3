using System.Numerics;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>The standing capsule: 1.8 m tall, its centre at the object's origin.</summary>
    public const float PlayerHeight = 1.8f;

    /// <summary>
    /// The capsule's radius. The stand-up test sweeps from the standing capsule's top down to the
    /// crouched height above the floor, which stays clear of the floor only while the crouched
    /// height (0.28 × 1.8 = 0.504 m) is at least the capsule's width; hence a slim 0.25 m.
    /// </summary>
    public const float PlayerRadius = 0.25f;

    /// <summary>The highest ledge the player walks up onto without a jump.</summary>
    public const float PlayerStepOffset = 0.3f;

    /// <summary>Eye height above the capsule's centre when standing (1.6 m above the floor).</summary>
    public const float EyeOffset = 0.7f;

    /// <summary>The player's origin above the floor it is placed on: half its height and a little air, so it settles onto the floor.</summary>
    public const float SpawnHeight = PlayerHeight * 0.5f + 0.05f;

    /// <summary>
    /// The player: the body tagged "Player" with its capsule and controller, the camera pivot, the
    /// main camera (its collider tagged "MainCamera") and the anchors the hands and the carried box use.
    /// </summary>
    /// <remarks>
    /// The body and the camera's collider are on the "Ignore Raycast" layer, which the stand-up test
    /// and the pick-up rays do not see, so the player never finds itself in its own way.
    /// </remarks>
    public static PlayerController Player(Vector3 feet, float yaw)
    {
        var body = new GameObject("Player") { Tag = Tags.Player, Layer = Layers.IgnoreRaycast };
        body.Transform.Position = feet + new Vector3(0f, SpawnHeight, 0f);
        body.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var capsule = body.AddComponent<CharacterController>();
        capsule.Height = PlayerHeight;
        capsule.Radius = PlayerRadius;
        capsule.StepOffset = PlayerStepOffset;
        capsule.SlopeLimit = 45f;
        capsule.SkinWidth = 0.02f;

        var pivot = new GameObject("CameraPosition");
        pivot.Transform.SetParent(body.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, EyeOffset, 0f);

        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera, Layer = Layers.IgnoreRaycast };
        camGo.Transform.SetParent(pivot.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<AudioListener>();
        cam.FieldOfView = 70f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 60f;
        cam.BackgroundColor = FogColour;
        var camCollider = camGo.AddComponent<SphereCollider>();
        camCollider.Radius = 0.2f;
        camCollider.IsTrigger = true;

        // Where the hands hold things and where a carried box rides, in the camera's space.
        // A box stands on its origin, so it rides with its bottom here and its top a little below the
        // view's centre, a little toward the right hand that carries it: the way ahead stays in sight,
        // and looking down shows the preview beside it.
        Anchor("MoveableItemPosition", camGo.Transform, new Vector3(0.12f, -0.55f, 0.75f));
        Anchor("FlashlightPositionLeft", camGo.Transform, new Vector3(-0.28f, -0.28f, 0.45f));
        Anchor("FlashlightPositionRight", camGo.Transform, new Vector3(0.28f, -0.28f, 0.45f));
        Anchor("PistolPositionLeft", camGo.Transform, new Vector3(-0.25f, -0.25f, 0.5f));
        Anchor("PistolPositionRight", camGo.Transform, new Vector3(0.25f, -0.25f, 0.5f));

        var controller = body.AddComponent<PlayerController>();
        controller.cameraPosition = pivot.Transform;
        Hands(controller, camGo.Transform);
        return controller;
    }

    private static GameObject Anchor(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>A static camera for scenes without a player (the main menu).</summary>
    public static Camera ViewCamera(Vector3 position, float yaw, float pitch)
    {
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<AudioListener>();
        cam.FieldOfView = 65f;
        cam.FarClipPlane = 60f;
        cam.BackgroundColor = FogColour;
        return cam;
    }
}
