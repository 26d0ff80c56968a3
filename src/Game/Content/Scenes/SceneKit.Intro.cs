using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// The intro of a level whose plan has an <c>IntroScene NAME x y z yaw=… lift=LiftEnter</c> line:
    /// the broken lift "LiftEnter" with its doorway there (its shaft is an 'E' cell of the plan), and,
    /// laid out from that doorway and facing out of the lift, the named points the camera and the cup
    /// move through, the cup, the cut-scene camera (switched off until the intro
    /// needs it) and the <see cref="IntroCutScene"/> that plays it. Build it after the player, whose
    /// view the last point takes, so the hand-over does not jump.
    /// </summary>
    /// <remarks>
    /// In the scene's own space the doorway is at the origin, the cabin lies toward −Z and the landing
    /// toward +Z, as in a lift's. The ride is filmed from the back of the cabin; the player wakes on
    /// the landing, in front of the doors.
    /// </remarks>
    public static IntroCutScene? Intro(FloorPlan plan, PlayerController player)
    {
        var line = plan.Objects.FirstOrDefault(o => o.Kind == "IntroScene");
        if (line == null) return null;
        string liftName = line.String("lift", IntroCutScene.LIFT_ENTER);
        if (liftName != IntroCutScene.LIFT_ENTER)
            throw new FormatException($"{plan.Name}:{line.Line}: the intro's lift is named {IntroCutScene.LIFT_ENTER}.");
        // The lift stands open as built: that is how a player who has seen the intro finds it.
        var (lift, _) = Lift(liftName, line.Position, line.Float("yaw", 0f), plan.CellSize, new LiftSetup
        {
            ButtonName = "ButtonBaseEnter",
            Open = true,
            ControlledByPlayer = false,
            Sign = "1",
        });

        var scene = new GameObject(line.Name);
        scene.Transform.Position = line.Position;
        scene.Transform.Rotation = Rotations.Euler(0f, line.Float("yaw", 0f), 0f);
        var t = scene.Transform;

        // The eye at the back of the cabin, a little right of the middle, looking at the doors.
        var eye = new Vector3(0.18f, 1.58f, -1.5f);
        var cupInHand = eye + new Vector3(0.12f, -0.3f, 0.26f);
        var insideSign = new Vector3(0f, (LiftDoorHeight + LiftCabinHeight) * 0.5f, -LiftPocket);

        Point(t, "Point1", eye, LookFrom(eye, insideSign));                                  // up at the floor count
        Point(t, "Point2", eye, LookFrom(eye, new Vector3(-0.95f, 1.1f, -1.1f)));            // the side wall and its handrail
        Point(t, "Point3", eye, LookFrom(eye, cupInHand + new Vector3(0f, 0.06f, 0f)));      // down at the coffee
        // The cable snaps: the knees go and the head jerks back toward the lamp.
        Point(t, "Point4", eye + new Vector3(-0.04f, -0.3f, 0.05f), Rotations.Euler(-28f, -12f, 14f));
        // Out on the landing, on your back on the carpet, staring up at the buzzing lamp.
        Point(t, "Point5", new Vector3(0.35f, 0.2f, 0.7f), Rotations.Euler(-68f, 8f, 18f));
        // Up on one elbow, looking back at the lift that brought you.
        Point(t, "Point6", new Vector3(0.2f, 0.8f, 1.05f), Rotations.Euler(14f, 200f, -6f));

        // The last point is the player's own view as the scene placed it.
        var view = player.cameraPosition;
        var standing = Point(t, "Point7", Vector3.Zero, Quaternion.Identity);
        standing.Position = view.Position;
        standing.Rotation = Rotations.Euler(0f, player.Transform.EulerAngles.Y, 0f);
        var end = Point(t, IntroCutScene.END_CAMERA_POSITION, Vector3.Zero, Quaternion.Identity);
        end.SetPositionAndRotation(standing.Position, standing.Rotation);

        Point(t, IntroCutScene.POINT_COFFEE_1, eye + new Vector3(0.03f, -0.2f, 0.2f), Rotations.Euler(-62f, 0f, 0f));
        Point(t, IntroCutScene.POINT_COFFEE_2, eye + new Vector3(0.32f, 0.02f, 0.62f), Rotations.Euler(40f, 30f, 35f));
        Cup(t, cupInHand);

        var camera = CutSceneCamera(t.TransformPoint(eye), t.Rotation * Rotations.Euler(4f, 0f, 0f));
        var intro = scene.AddComponent<IntroCutScene>();
        intro.cutSceneCamera = camera;
        return intro;
    }

    private static Quaternion LookFrom(Vector3 from, Vector3 at) => Rotations.LookRotation(at - from);

    /// <summary>A point of the intro, given in the scene's space; its rotation is relative to the scene's.</summary>
    private static Transform Point(Transform scene, string name, Vector3 local, Quaternion localRotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(scene, false);
        go.Transform.SetLocalPositionAndRotation(local, localRotation);
        return go.Transform;
    }

    /// <summary>The paper cup in the hand: held (kinematic) until it falls.</summary>
    private static void Cup(Transform scene, Vector3 local)
    {
        var cup = new GameObject(IntroCutScene.COFFEE_CUP);
        cup.Transform.SetParent(scene, false);
        cup.Transform.LocalPosition = local;
        var mesh = MeshLibrary.CoffeeCup();
        var renderer = cup.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = ItemTemplates.Paint;
        var box = cup.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        var body = cup.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.IsKinematic = true;
    }

    /// <summary>
    /// The camera that films the intro: its own listener, a small solid ball that physics drops to
    /// the floor when the legs give way (upright, so the view falls rather than tumbles), and the shaker.
    /// Switched off as built: the player's camera is the view until the intro takes over.
    /// </summary>
    private static GameObject CutSceneCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("CutSceneCamera") { Layer = Layers.IgnoreRaycast };
        go.Transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.NearClipPlane = 0.03f;
        cam.FarClipPlane = 60f;
        cam.BackgroundColor = FogColour;
        go.AddComponent<AudioListener>();
        go.AddComponent<SphereCollider>().Radius = 0.14f;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.FreezeRotation = true;
        body.Mass = 5f;
        go.AddComponent<CameraShaker>();
        go.SetActive(false);
        return go;
    }
}
