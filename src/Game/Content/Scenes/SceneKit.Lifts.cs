using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    public const float LiftDoorWidth = 1.2f;
    public const float LiftDoorHeight = 2.1f;
    public const float LiftCabinHeight = 2.4f;

    /// <summary>How far behind the landing wall the cabin's front wall stands; both door pairs slide in between.</summary>
    private const float LiftPocket = 0.11f;

    private static readonly Vector4 SignAmber = new(1f, 0.58f, 0.16f, 1f);

    /// <summary>How a lift is set up in its scene, where it differs from the lift's code defaults.</summary>
    public sealed record LiftSetup
    {
        /// <summary>The scene object carrying the <see cref="Lift"/>: the call button beside the door.</summary>
        public required string ButtonName { get; init; }
        /// <summary>Tag of the trigger volume in the cabin ("LoadLevelTriggerN"), or null for none.</summary>
        public string? TriggerTag { get; init; }
        public string Sign { get; init; } = "1";
        public bool Open { get; init; }
        public bool ControlledByPlayer { get; init; } = true;
        public bool ChangeFloorNumber { get; init; }
        public bool SaveOpenedState { get; init; }
        /// <summary>Name of the reset-level panel beside the door (lobby hall only), or null.</summary>
        public string? ResetPanelName { get; init; }
        public int Level { get; init; }
    }

    /// <summary>
    /// Every lift of the plan's object lines (<c>Lift NAME x y z yaw=… button=… …</c>, placed at the
    /// middle of its doorway on the landing, facing out of the lift), and the lifts hall's manager
    /// when the plan names one (<c>LiftsHall lobby_hall …</c>), given lift n and panel n of each level.
    /// </summary>
    public static void Lifts(FloorPlan plan)
    {
        var byLevel = new Dictionary<int, (Lift Lift, ResetLevelPanel? Panel)>();
        foreach (var o in plan.Objects.Where(o => o.Kind == "Lift"))
        {
            int level = (int)o.Float("level", 0f);
            var setup = new LiftSetup
            {
                ButtonName = o.String("button", "ButtonBase_" + o.Name),
                TriggerTag = o.Properties.TryGetValue("trigger", out var tag) ? tag : null,
                Sign = o.String("sign", level > 0 ? level.ToString(CultureInfo.InvariantCulture) : "1"),
                Open = o.String("open", "false") == "true",
                ControlledByPlayer = o.String("controlled", "true") == "true",
                ChangeFloorNumber = o.String("count", "false") == "true",
                SaveOpenedState = o.String("persist", "false") == "true",
                ResetPanelName = o.Properties.TryGetValue("panel", out var panel) ? panel : null,
                Level = level,
            };
            var made = Lift(o.Name, o.Position, o.Float("yaw", 0f), plan.CellSize, setup);
            if (level > 0) byLevel[level] = made;
        }
        var hallLine = plan.Objects.FirstOrDefault(o => o.Kind == "LiftsHall");
        if (hallLine == null) return;
        var hall = new GameObject(hallLine.Name).AddComponent<HallLiftsManager>();
        for (int n = 1; n <= SceneNames.LevelCount; n++)
        {
            if (!byLevel.TryGetValue(n, out var l) || l.Panel == null)
                throw new FormatException($"{plan.Name}: the lifts hall needs a lift with level={n} and a panel.");
            SetHallSlot(hall, n, l.Lift, l.Panel);
        }
    }

    private static void SetHallSlot(HallLiftsManager hall, int n, Lift lift, ResetLevelPanel panel)
    {
        switch (n)
        {
            case 1: hall.levelLift1 = lift; hall.resetLevelPanel1 = panel; break;
            case 2: hall.levelLift2 = lift; hall.resetLevelPanel2 = panel; break;
            case 3: hall.levelLift3 = lift; hall.resetLevelPanel3 = panel; break;
            case 4: hall.levelLift4 = lift; hall.resetLevelPanel4 = panel; break;
            case 5: hall.levelLift5 = lift; hall.resetLevelPanel5 = panel; break;
            case 6: hall.levelLift6 = lift; hall.resetLevelPanel6 = panel; break;
            case 7: hall.levelLift7 = lift; hall.resetLevelPanel7 = panel; break;
            default: hall.levelLift8 = lift; hall.resetLevelPanel8 = panel; break;
        }
    }

    /// <summary>
    /// A lift you can stand in: the landing wall with its door frame, the cabin behind it, both door
    /// pairs, the cabin lamp with its two spot lights, the lit floor signs over the door outside and
    /// inside, the call button carrying the <see cref="Lift"/>, and optionally the level trigger in
    /// the cabin and a reset panel beside the door.
    /// </summary>
    /// <param name="doorway">The middle of the doorway's sill on the landing side.</param>
    /// <param name="yaw">Heading out of the lift, in degrees.</param>
    /// <param name="landingWidth">Width of the landing wall (the shaft cell's width).</param>
    /// <remarks>
    /// In the lift's own space the doorway is at the origin, the landing lies toward +Z and the cabin
    /// toward −Z; the leaves slide along X (the lift's <c>openXDelta</c>), each pair behind the
    /// landing wall, so an open lift shows only its frame.
    /// </remarks>
    public static (Lift Lift, ResetLevelPanel? Panel) Lift(string name, Vector3 doorway, float yaw, float landingWidth, LiftSetup setup)
    {
        var root = new GameObject(name);
        root.Transform.Position = doorway;
        root.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var t = root.Transform;

        float cabinWidth = MathF.Min(landingWidth - 0.6f, 2.2f);
        float cabinDepth = MathF.Min(landingWidth - 0.5f, 2.0f);
        float cabinZ = -LiftPocket - cabinDepth * 0.5f;
        float hw = landingWidth * 0.5f, dw = LiftDoorWidth * 0.5f;
        float facadeHeight = CellKinds.LiftShaftCeiling;

        var facade = Child("Facade_" + name, t, Vector3.Zero);
        Render(facade, MeshLibrary.LiftFacade(landingWidth, facadeHeight, LiftDoorWidth, LiftDoorHeight), Materials.Metal, isStatic: true);
        float side = hw - dw;
        SolidBox(facade, new Vector3(dw + side * 0.5f, facadeHeight * 0.5f, -0.05f), new Vector3(side, facadeHeight, 0.1f));
        SolidBox(facade, new Vector3(-dw - side * 0.5f, facadeHeight * 0.5f, -0.05f), new Vector3(side, facadeHeight, 0.1f));

        var cabin = Child("Cabin_" + name, t, new Vector3(0f, 0.01f, cabinZ));
        var parts = ModelSpawner.SpawnModel(MeshLibrary.LiftCabin(cabinWidth, cabinDepth, LiftCabinHeight, LiftDoorWidth, LiftDoorHeight), cabin.Transform, staticParts: true);
        float wallY = LiftCabinHeight * 0.5f;
        SolidBox(cabin, new Vector3(0f, wallY, -cabinDepth * 0.5f - 0.05f), new Vector3(cabinWidth + 0.2f, LiftCabinHeight, 0.1f));
        SolidBox(cabin, new Vector3(-cabinWidth * 0.5f - 0.05f, wallY, 0f), new Vector3(0.1f, LiftCabinHeight, cabinDepth));
        SolidBox(cabin, new Vector3(cabinWidth * 0.5f + 0.05f, wallY, 0f), new Vector3(0.1f, LiftCabinHeight, cabinDepth));

        // The leaves: left is −X, right +X (the right one turned round so its rubber edge meets the left's).
        var door = MeshLibrary.LiftDoor(dw, LiftDoorHeight);
        Leaf("LeftDoorOutside", t, door, new Vector3(-dw * 0.5f, 0f, -0.03f), false, collider: true);
        Leaf("RightDoorOutside", t, door, new Vector3(dw * 0.5f, 0f, -0.03f), true, collider: true);
        Leaf("LeftDoorInside", t, door, new Vector3(-dw * 0.5f, 0f, -0.08f), false, collider: false);
        Leaf("RightDoorInside", t, door, new Vector3(dw * 0.5f, 0f, -0.08f), true, collider: false);

        var lamp = Child("LiftLamp", t, new Vector3(0f, LiftCabinHeight - 0.05f, cabinZ));
        SpotLight("SpotLightLeft", lamp.Transform, new Vector3(-cabinWidth * 0.22f, 0f, 0f));
        SpotLight("SpotLightRight", lamp.Transform, new Vector3(cabinWidth * 0.22f, 0f, 0f));
        // The cabin's diffuser belongs to the lamp, with a material of its own, so the lift can dim it with the lights.
        var diffuser = parts.First(p => p.Name == "lamp");
        diffuser.Name = "LampPanel";
        diffuser.Transform.SetParent(lamp.Transform, true);
        var diffuserRenderer = diffuser.GetComponent<MeshRenderer>()!;
        diffuserRenderer.SharedMaterial = new Material(Materials.LampDiffuser);
        diffuserRenderer.Static = false;

        // Outside the sign faces the landing (turned round, since text reads along +Z); inside it
        // hangs over the door, read from the back of the cabin.
        float signY = (LiftDoorHeight + facadeHeight) * 0.5f + 0.03f;
        Sign("FloorTextOutside", t, new Vector3(0f, signY, 0.035f), 180f, setup.Sign, 0.26f, plate: new Vector2(0.52f, 0.32f));
        float insideY = (LiftDoorHeight + LiftCabinHeight) * 0.5f;
        Sign("FloorTextInside", t, new Vector3(0f, insideY, -LiftPocket - 0.04f), 0f, setup.Sign, 0.14f, plate: new Vector2(0.3f, 0.2f));

        var button = Child(setup.ButtonName, t, new Vector3(dw + 0.25f, 1.15f, 0.02f));
        Render(button, MeshLibrary.LiftCallButton(), Materials.Metal, isStatic: true);
        button.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.22f, 0.04f);
        button.AddComponent<Highlight>().Enabled = false;
        var lift = button.AddComponent<Lift>();
        lift.openXDelta = dw;
        lift.openZDelta = 0f;
        lift.isOpen = setup.Open;
        lift.lightIsOn = setup.Open;
        lift.isControlledByPlayer = setup.ControlledByPlayer;
        lift.changeFloorNumber = setup.ChangeFloorNumber;
        lift.saveAndLoadOpenedState = setup.SaveOpenedState;

        if (setup.TriggerTag != null)
        {
            // Deep in the cabin, so the doors never close on someone who has only just stepped in.
            float depth = cabinDepth - 0.55f;
            var trigger = new GameObject("LevelTrigger_" + name) { Tag = setup.TriggerTag, Layer = Layers.IgnoreRaycast };
            trigger.Transform.SetParent(t, false);
            trigger.Transform.LocalPosition = new Vector3(0f, 1f, -LiftPocket - cabinDepth + depth * 0.5f);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(cabinWidth - 0.3f, 2f, depth);
            box.IsTrigger = true;
        }

        ResetLevelPanel? resetPanel = null;
        if (setup.ResetPanelName != null)
        {
            var p = Child(setup.ResetPanelName, t, new Vector3(-dw - 0.4f, 1.2f, 0.03f));
            Render(p, MeshLibrary.ResetPanel(), Materials.Metal, isStatic: true);
            p.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 0.34f, 0.05f);
            p.AddComponent<Highlight>().Enabled = false;
            resetPanel = p.AddComponent<ResetLevelPanel>();
            resetPanel.levelNumber = setup.Level;
            var label = Child("ResetLabel_" + name, p.Transform, new Vector3(0f, 0.11f, 0.03f));
            label.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f); // read from the landing
            var text = label.AddComponent<TextMesh>();
            text.Text = "RESET";
            text.CharacterSize = 0.06f;
            text.Color = new Vector4(0.92f, 0.9f, 0.82f, 1f);
            text.Anchor = TextAnchor.MiddleCenter;
            text.Alignment = TextMeshAlignment.Center;
        }
        return (lift, resetPanel);
    }

    private static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static void Render(GameObject go, Mesh mesh, Material material, bool isStatic)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = isStatic;
    }

    private static void SolidBox(GameObject owner, Vector3 localCentre, Vector3 size)
    {
        var box = owner.AddComponent<BoxCollider>();
        box.Center = localCentre;
        box.Size = size;
    }

    private static void Leaf(string name, Transform lift, Mesh mesh, Vector3 local, bool turned, bool collider)
    {
        var leaf = Child(name, lift, local);
        if (turned) leaf.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        Render(leaf, mesh, Materials.Metal, isStatic: false);
        if (!collider) return;
        // One solid slab covers the outside leaf and the inside one behind it.
        var box = leaf.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, LiftDoorHeight * 0.5f, 0f);
        box.Size = new Vector3(mesh.Bounds.Size.X, LiftDoorHeight, 0.16f);
    }

    private static void SpotLight(string name, Transform lamp, Vector3 local)
    {
        var go = Child(name, lamp, local);
        go.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f); // straight down
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Vector4(1f, 0.93f, 0.8f, 1f);
        light.Intensity = 1.6f;
        light.Range = 4.5f;
        light.SpotAngle = 120f;
        light.SpotInnerFraction = 0.5f;
        // The lift dims, flickers and switches its lamp: a light that changes in place.
        light.Flickers = true;
    }

    private static void Sign(string name, Transform lift, Vector3 local, float yaw, string text, float size, Vector2? plate = null)
    {
        var go = Child(name, lift, local);
        go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.Color = SignAmber;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextMeshAlignment.Center;
        // The dark plate sits just behind the digits: text reads looking along its +Z, so behind is +Z.
        var backing = Child("SignPlate_" + name, go.Transform, new Vector3(0f, 0f, 0.018f));
        var p = plate ?? new Vector2(0.42f, 0.26f);
        Render(backing, MeshLibrary.LiftSignPlate(p.X, p.Y), Materials.Metal, isStatic: true);
    }
}
