using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>The flashlight's beam: a warm, soft-edged cone that carries about 15 m.</summary>
    public const float FlashlightRange = 18f;
    public const float FlashlightSpotAngle = 46f;
    public const float FlashlightIntensity = 60f;

    /// <summary>
    /// What the player's hands hold, in the camera's space beside their anchors: "PlayerFlashlight"
    /// and its spot light "FlashlightSpotLight", "PlayerPistol", the fire point and the bullet template.
    /// </summary>
    /// <remarks>
    /// The held objects start hidden below their anchors; the controller raises whatever the player
    /// record says the hands hold. The beam is a per-pixel light that is never baked: it moves with
    /// the view and is switched on and off.
    /// </remarks>
    public static void Hands(PlayerController controller, Transform camera)
    {
        var flashlight = new GameObject("PlayerFlashlight");
        flashlight.Transform.SetParent(camera, false);
        flashlight.Transform.LocalPosition = new Vector3(0.28f, -0.58f, 0.45f);
        ViewModel(flashlight, MeshLibrary.Flashlight());

        // The beam starts at the eye, not at the lens: held out at arm's length against a wall, the
        // lens is inside the wall, and a light there would shine into the room beyond it. From the
        // eye it lights the same spot ahead from whichever hand holds the flashlight.
        var beam = new GameObject("FlashlightSpotLight");
        beam.Transform.SetParent(camera, false);
        beam.Transform.LocalPosition = new Vector3(0.04f, -0.06f, 0.1f);
        var light = beam.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Vector4(1f, 0.93f, 0.8f, 1f);
        light.Intensity = FlashlightIntensity;
        light.Range = FlashlightRange;
        light.SpotAngle = FlashlightSpotAngle;
        light.SpotInnerFraction = 0.45f;
        light.Baked = false;

        var pistol = new GameObject("PlayerPistol");
        pistol.Transform.SetParent(camera, false);
        pistol.Transform.LocalPosition = new Vector3(0.25f, -0.55f, 0.5f);
        ViewModel(pistol, MeshLibrary.Pistol());

        // Shots leave from in front of the right hand's pistol, so a bullet never starts inside the body.
        var firePoint = new GameObject("FirePoint");
        firePoint.Transform.SetParent(camera, false);
        firePoint.Transform.LocalPosition = new Vector3(0.25f, -0.14f, 0.7f);

        controller.firePoint = firePoint.Transform;
        controller.bulletPrefab = BulletTemplate();
    }

    private static void ViewModel(GameObject go, Mesh mesh)
    {
        // The mesh's grip sits below its origin: lift it so the anchor is where the hand holds it.
        var model = new GameObject(go.Name + "Model");
        model.Transform.SetParent(go.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = ItemTemplates.Paint;
        // Held up to the view: a wall the player leans against never swallows it.
        renderer.DrawnInFront = true;
    }

    /// <summary>A small brass slug with a rigid body, cloned for each shot.</summary>
    public static GameObject BulletTemplate() => GameObject.CreateTemplate("Bullet", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        var b = new MeshBuilder { Color = new Vector4(0.72f, 0.55f, 0.25f, 1f) };
        b.AddCylinder(new Vector3(0f, 0f, -0.008f), new Vector3(0f, 0f, 0.008f), 0.0045f, 0.0045f, 8);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("bullet");
        renderer.SharedMaterial = ItemTemplates.Paint;
        root.AddComponent<SphereCollider>().Radius = 0.005f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.ContinuousCollision = true;
    });

    /// <summary>
    /// The drop preview of carried boxes, tagged "CarboardBox_Wireframe": a trigger box of a box's size
    /// on the moving-item layer (so the preview's own floor probe never meets it) with its line drawer;
    /// made only in levels whose plan places boxes.
    /// </summary>
    public static WireframeCubeDrawer? BoxPreview(FloorPlan plan)
    {
        if (!plan.Objects.Any(o => o.Kind == "box")) return null;
        return BoxPreview();
    }

    /// <summary>The preview object itself, parked out of sight above the level.</summary>
    public static WireframeCubeDrawer BoxPreview()
    {
        var go = new GameObject("CarboardBox_Wireframe") { Tag = Tags.CarboardBoxWireframe, Layer = GameLayers.MovingItem };
        go.Transform.Position = new Vector3(0f, 4f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = DefaultBoxSize;
        box.IsTrigger = true;
        var drawer = go.AddComponent<WireframeCubeDrawer>();
        // Black under the glow, so the lines show the verdict's colour alone.
        var material = new Material("BoxPreviewEdge", BuiltinShaders.Unlit) { BaseColor = new Vector4(0f, 0f, 0f, 1f) };
        material.EnableKeyword(Material.EmissionKeyword);
        material.EmissionColor = drawer.canDropBoxColor * drawer.startEmission1;
        drawer.edgeMaterial = material;
        drawer.emissionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        return drawer;
    }
}
