using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

// Doors, drawers, gates, vents, boxes and items placed by a level's object lines:
//   door NAME x y z yaw=DEG [id=ID] [locked=1] [width=OPENING]
//   gate NAME x y z yaw=DEG [id=ID] [locked=1] [width=OPENING]
//   cabinet NAME x y z yaw=DEG drawers=NAME,NAME [contents=DEF:NAME,DEF:NAME]
//   vent NAME x y z yaw=DEG          (a point on a wall face; yaw faces into the room)
//   box NAME x y z [yaw=DEG] [size=X,Y,Z]
//   item NAME x y z def=DEF [amount=N] [yaw=DEG]
// Every name is the object's save key, unique within the level; parts get the name as a prefix.
public static partial class SceneKit
{
    /// <summary>Builds every opening, box and item of the plan's object lines.</summary>
    public static void Openings(FloorPlan plan)
    {
        bool decalMade = false;
        foreach (var o in plan.Objects)
        {
            var rotation = Rotations.Euler(0f, o.Float("yaw", 0f), 0f);
            switch (o.Kind)
            {
                case "door":
                    Door(o.Name, o.Position, rotation, o.String("id", ""), o.String("locked", "0") == "1", o.Float("width", plan.CellSize), plan.CeilingHeight);
                    break;
                case "gate":
                    Gate(o.Name, o.Position, rotation, o.String("id", ItemCatalogue.SecurityGateId), o.String("locked", "0") == "1", o.Float("width", plan.CellSize), plan.CeilingHeight, !decalMade);
                    decalMade = true;
                    break;
                case "cabinet":
                    Cabinet(o.Name, o.Position, rotation, o.String("drawers", "").Split(',', StringSplitOptions.RemoveEmptyEntries),
                        o.String("contents", "").Split(',', StringSplitOptions.RemoveEmptyEntries));
                    break;
                case "vent":
                    VentCover(o.Name, o.Position, rotation);
                    break;
                case "box":
                    Box(o.Name, o.Position, rotation, o.Vector("size", DefaultBoxSize));
                    break;
                case "item":
                    string def = o.String("def", "");
                    var item = Item.Load(def) ?? throw new FormatException($"line {o.Line}: there is no item \"{def}\".");
                    ItemTemplates.Place(item, o.Name, o.Position, rotation, (int)o.Float("amount", 1f));
                    break;
            }
        }
    }

    public static readonly Vector3 DefaultBoxSize = new(0.5f, 0.36f, 0.4f);

    private const float DoorWidth = 1.1f;
    private const float DoorHeight = 2.1f;
    private const float Jamb = 0.06f;
    private const float PartitionDepth = 0.14f;

    /// <summary>
    /// A door in a partition across an opening: the wall pieces either side and above, the frame, and
    /// the leaf (named <paramref name="name"/>, with the <see cref="World.Door"/>) hung at the left jamb.
    /// </summary>
    /// <param name="floorCentre">The middle of the opening at floor level.</param>
    /// <param name="rotation">Local Z runs through the door; the partition spans local X.</param>
    public static Door Door(string name, Vector3 floorCentre, Quaternion rotation, string doorId, bool locked, float openingWidth, float ceiling)
    {
        var root = new GameObject(name + "_Frame");
        root.Transform.SetPositionAndRotation(floorCentre, rotation);
        var model = MeshLibrary.Door(DoorWidth, DoorHeight);

        // The partition: two wall pieces beside the frame and a lintel above it, up to the ceiling.
        float side = (openingWidth - DoorWidth) * 0.5f - Jamb;
        float lintelBottom = DoorHeight + Jamb;
        var wall = new MeshBuilder();
        var pieces = new List<(Vector3 Centre, Vector3 Size)>();
        if (side > 0.01f)
        {
            float cx = DoorWidth * 0.5f + Jamb + side * 0.5f;
            pieces.Add((new Vector3(-cx, ceiling * 0.5f, 0f), new Vector3(side, ceiling, PartitionDepth)));
            pieces.Add((new Vector3(cx, ceiling * 0.5f, 0f), new Vector3(side, ceiling, PartitionDepth)));
        }
        if (ceiling > lintelBottom + 0.01f)
            pieces.Add((new Vector3(0f, (lintelBottom + ceiling) * 0.5f, 0f), new Vector3(DoorWidth + 2f * Jamb, ceiling - lintelBottom, PartitionDepth)));
        // The jambs are solid too.
        pieces.Add((new Vector3(-DoorWidth * 0.5f - Jamb * 0.5f, DoorHeight * 0.5f, 0f), new Vector3(Jamb, DoorHeight, PartitionDepth)));
        pieces.Add((new Vector3(DoorWidth * 0.5f + Jamb * 0.5f, DoorHeight * 0.5f, 0f), new Vector3(Jamb, DoorHeight, PartitionDepth)));
        for (int i = 0; i < pieces.Count; i++)
        {
            var (c, s) = pieces[i];
            if (i < pieces.Count - 2) wall.AddBox(c, s);
            var solid = new GameObject(name + "_Wall" + i);
            solid.Transform.SetParent(root.Transform, false);
            solid.Transform.LocalPosition = c;
            solid.AddComponent<BoxCollider>().Size = s;
        }
        StaticMesh(root, wall.ToMesh(name + "_partition"), Materials.Wall);
        var framePart = model.Parts[model.IndexOf("frame")];
        var frame = new GameObject(name + "_Casing");
        frame.Transform.SetParent(root.Transform, false);
        StaticMesh(frame, framePart.Mesh, Materials.ForTexture(framePart.Texture));

        var leafPart = model.Parts[model.IndexOf("leaf")];
        var leaf = new GameObject(name);
        leaf.Transform.SetParent(root.Transform, false);
        leaf.Transform.LocalPosition = leafPart.Pivot;
        var lr = leaf.AddComponent<MeshRenderer>();
        lr.Mesh = leafPart.Mesh;
        lr.SharedMaterial = Materials.ForTexture(leafPart.Texture);
        var box = leaf.AddComponent<BoxCollider>();
        box.Center = leafPart.Mesh.Bounds.Center;
        box.Size = leafPart.Mesh.Bounds.Size;
        leaf.AddComponent<Rigidbody>().IsKinematic = true;
        leaf.AddComponent<Highlight>().Enabled = false;
        var handlePart = model.Parts[model.IndexOf("handle")];
        var handle = new GameObject(name + "_Handle");
        handle.Transform.SetParent(leaf.Transform, false);
        handle.Transform.LocalPosition = handlePart.Pivot;
        var hr = handle.AddComponent<MeshRenderer>();
        hr.Mesh = handlePart.Mesh;
        hr.SharedMaterial = Materials.ForTexture(handlePart.Texture);

        // The creatures' way through: shut while the door is (the leaf's own body is kinematic, so
        // the navigation bake leaves it out).
        var doorway = root.AddComponent<NavMeshDoorway>();
        doorway.Center = new Vector3(0f, DoorHeight * 0.5f, 0f);
        doorway.Size = DoorwayFootprint(openingWidth, DoorHeight, PartitionDepth);

        var door = leaf.AddComponent<Door>();
        door.doorId = doorId;
        door.locked = locked;
        return door;
    }

    private const float GateHeight = 2.2f;

    /// <summary>
    /// A security gate across an opening: the leaf that rises, a lintel above it, the card reader on
    /// the wall of the approach side (named <paramref name="name"/>, with the <see cref="GateControl"/>)
    /// and, when <paramref name="withDecal"/> (the scene's first gate: its gates share one), the
    /// warning decal "AsyncDecal" on the leaf.
    /// </summary>
    public static GateControl Gate(string name, Vector3 floorCentre, Quaternion rotation, string gateId, bool locked, float openingWidth, float ceiling, bool withDecal)
    {
        var root = new GameObject(name + "_Opening");
        root.Transform.SetPositionAndRotation(floorCentre, rotation);
        if (ceiling > GateHeight + 0.01f)
        {
            var lintel = new GameObject(name + "_Lintel");
            lintel.Transform.SetParent(root.Transform, false);
            var size = new Vector3(openingWidth, ceiling - GateHeight, 0.2f);
            lintel.Transform.LocalPosition = new Vector3(0f, (GateHeight + ceiling) * 0.5f, 0f);
            lintel.AddComponent<BoxCollider>().Size = size;
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, size);
            StaticMesh(lintel, mb.ToMesh(name + "_lintel"), Materials.Wall);
        }

        var leaf = new GameObject(name + "_Leaf");
        leaf.Transform.SetParent(root.Transform, false);
        var lr = leaf.AddComponent<MeshRenderer>();
        lr.Mesh = MeshLibrary.Gate(openingWidth - 0.02f, GateHeight);
        lr.SharedMaterial = Materials.Metal;
        var box = leaf.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, GateHeight * 0.5f, 0f);
        box.Size = new Vector3(openingWidth - 0.02f, GateHeight, 0.08f);
        leaf.AddComponent<Rigidbody>().IsKinematic = true;
        var doorway = root.AddComponent<NavMeshDoorway>();
        doorway.Center = new Vector3(0f, GateHeight * 0.5f, 0f);
        doorway.Size = DoorwayFootprint(openingWidth, GateHeight, 0.08f);

        if (withDecal)
        {
            var decal = new GameObject(GateControl.DECAL_NAME);
            decal.Transform.SetParent(root.Transform, false);
            decal.Transform.LocalPosition = new Vector3(0f, 1.45f, -0.06f);
            var dr = decal.AddComponent<MeshRenderer>();
            dr.Mesh = HazardSign(1.1f, 0.24f);
            dr.SharedMaterial = ItemTemplates.Paint;
        }

        var reader = new GameObject(name);
        reader.Transform.SetParent(root.Transform, false);
        reader.Transform.LocalPosition = new Vector3(openingWidth * 0.5f - 0.05f, 1.25f, -0.45f);
        var rr = reader.AddComponent<MeshRenderer>();
        rr.Mesh = CardReader();
        rr.SharedMaterial = ItemTemplates.Paint;
        reader.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.18f, 0.12f);
        reader.AddComponent<Highlight>().Enabled = false;
        var control = reader.AddComponent<GateControl>();
        control.gate = leaf;
        control.gateId = gateId;
        control.locked = locked;
        // Up into the lintel: a leaf raised less than its own height leaves its bottom edge lower than
        // the lintel, where it catches the head of a player walking through the open gate.
        control.openHeight = GateHeight;
        return control;
    }

    // Across the whole opening, and through it by the leaf's depth and a creature's radius either
    // side: the walkable passage is narrowed by that radius, so this covers all of it, and it runs
    // deeper than a creature's step, so none steps across a shut one.
    private static Vector3 DoorwayFootprint(float openingWidth, float height, float depth) =>
        new(openingWidth, height, depth + 2f * CreatureRadius);

    private static Mesh HazardSign(float width, float height)
    {
        var b = new MeshBuilder { Color = new Vector4(0.08f, 0.08f, 0.07f, 1f) };
        b.AddBox(Vector3.Zero, new Vector3(width, height, 0.01f));
        b.Color = new Vector4(0.95f, 0.75f, 0.1f, 1f);
        int stripes = 9;
        float w = width / (stripes * 2f);
        var saved = b.Transform;
        for (int i = 0; i < stripes; i++)
        {
            float x = -width * 0.5f + w * (2 * i + 1);
            b.Transform = Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(x, 0f, -0.006f);
            b.AddBox(Vector3.Zero, new Vector3(w, height * 0.85f, 0.002f));
        }
        b.Transform = saved;
        return b.ToMesh("hazard_sign");
    }

    private static Mesh CardReader()
    {
        var b = new MeshBuilder { Color = new Vector4(0.12f, 0.12f, 0.13f, 1f) };
        b.AddBox(Vector3.Zero, new Vector3(0.06f, 0.18f, 0.12f));
        b.Color = new Vector4(0.55f, 0.56f, 0.6f, 1f);
        b.AddBox(new Vector3(-0.031f, -0.03f, 0f), new Vector3(0.004f, 0.08f, 0.08f));
        b.Color = new Vector4(1.6f, 0.25f, 0.15f, 1f);
        b.AddBox(new Vector3(-0.031f, 0.06f, 0f), new Vector3(0.004f, 0.015f, 0.015f));
        return b.ToMesh("card_reader");
    }

    private const float CabinetDepth = 0.5f;
    private const float CabinetWidth = 0.48f;
    private const float DrawerSlot = 0.3f;
    private const float Plinth = 0.08f;

    /// <summary>
    /// A filing cabinet whose fronts face local −X, with one drawer per name (bottom first), each
    /// sliding out along −X; <paramref name="contents"/> ("DEF:NAME") puts an item into each drawer in turn.
    /// </summary>
    public static List<Drawer> Cabinet(string name, Vector3 floorPoint, Quaternion rotation, IReadOnlyList<string> drawerNames, IReadOnlyList<string> contents)
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(floorPoint, rotation);
        const float t = 0.02f;
        float height = Plinth + DrawerSlot * drawerNames.Count + t;
        var carcass = new MeshBuilder { Color = new Vector4(0.62f, 0.63f, 0.6f, 1f) };
        var panels = new List<(Vector3, Vector3)>
        {
            (new(0f, height - t * 0.5f, 0f), new(CabinetDepth, t, CabinetWidth)),
            (new(0f, height * 0.5f, -CabinetWidth * 0.5f + t * 0.5f), new(CabinetDepth, height, t)),
            (new(0f, height * 0.5f, CabinetWidth * 0.5f - t * 0.5f), new(CabinetDepth, height, t)),
            (new(CabinetDepth * 0.5f - t * 0.5f, height * 0.5f, 0f), new(t, height, CabinetWidth)),
            (new(0f, Plinth * 0.5f, 0f), new(CabinetDepth, Plinth, CabinetWidth)),
        };
        for (int i = 1; i < drawerNames.Count; i++)
            panels.Add((new(t * 0.5f, Plinth + DrawerSlot * i, 0f), new(CabinetDepth - t, t, CabinetWidth - 2f * t)));
        for (int i = 0; i < panels.Count; i++)
        {
            var (c, s) = panels[i];
            carcass.AddBox(c, s);
            var solid = new GameObject(name + "_Panel" + i);
            solid.Transform.SetParent(root.Transform, false);
            solid.Transform.LocalPosition = c;
            solid.AddComponent<BoxCollider>().Size = s;
        }
        StaticMesh(root, carcass.ToMesh(name + "_carcass"), Materials.Metal);

        var drawers = new List<Drawer>();
        const float dw = 0.42f, dh = 0.16f, dd = 0.45f;
        var model = MeshLibrary.Drawer(dw, dh, dd);
        for (int i = 0; i < drawerNames.Count; i++)
        {
            var go = new GameObject(drawerNames[i]);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(-CabinetDepth * 0.5f + dd * 0.5f - 0.005f, Plinth + DrawerSlot * i + 0.03f, 0f);
            var bodyPart = model.Parts[model.IndexOf("body")];
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = bodyPart.Mesh;
            mr.SharedMaterial = Materials.ForTexture(bodyPart.Texture);
            var handlePart = model.Parts[model.IndexOf("handle")];
            var handle = new GameObject(drawerNames[i] + "_Handle");
            handle.Transform.SetParent(go.Transform, false);
            handle.Transform.LocalPosition = handlePart.Pivot;
            var hr = handle.AddComponent<MeshRenderer>();
            hr.Mesh = handlePart.Mesh;
            hr.SharedMaterial = Materials.ForTexture(handlePart.Texture);
            const float pt = 0.015f;
            (Vector3, Vector3)[] parts =
            [
                (new(-dd * 0.5f + pt * 0.5f, dh * 0.5f, 0f), new(pt, dh + 0.02f, dw + 0.02f)),
                (new(dd * 0.5f - pt * 0.5f, dh * 0.45f, 0f), new(pt, dh * 0.9f, dw)),
                (new(0f, dh * 0.45f, -dw * 0.5f + pt * 0.5f), new(dd, dh * 0.9f, pt)),
                (new(0f, dh * 0.45f, dw * 0.5f - pt * 0.5f), new(dd, dh * 0.9f, pt)),
                (new(0f, pt * 0.5f, 0f), new(dd, pt, dw)),
            ];
            for (int k = 0; k < parts.Length; k++)
            {
                var p = new GameObject(drawerNames[i] + "_Side" + k);
                p.Transform.SetParent(go.Transform, false);
                p.Transform.LocalPosition = parts[k].Item1;
                p.AddComponent<BoxCollider>().Size = parts[k].Item2;
            }
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Highlight>().Enabled = false;
            var drawer = go.AddComponent<Drawer>();
            if (Plinth + DrawerSlot * i + 0.03f + dh + 0.01f <= PlayerStepOffset + 0.1f)
                drawer.stepGuard = StepGuard(go, drawerNames[i], dd, dh, dw, pt, DrawerSlot - 0.01f);
            drawer.openXDelta = dd * 0.8f;
            drawer.insideSize = new Vector3(dd, dh, dw);
            drawers.Add(drawer);
            if (i < contents.Count)
            {
                var pair = contents[i].Split(':');
                var item = Item.Load(pair[0]) ?? throw new FormatException($"cabinet {name}: there is no item \"{pair[0]}\".");
                // On the bottom, not in it: a thin thing's collider is thicker than its model and
                // reaches below it, and one started inside the bottom is pushed out either way,
                // through it as often as not.
                var box = item.itemTemplate.GetComponent<BoxCollider>();
                float underside = box == null ? 0f : box.Center.Y - box.Size.Y * 0.5f;
                var at = go.Transform.TransformPoint(new Vector3(0.04f, pt - underside + 0.002f, 0f));
                ItemTemplates.Place(item, pair.Length > 1 ? pair[1] : pair[0] + "_" + drawerNames[i], at, rotation, 1);
            }
        }
        return drawers;
    }

    // A drawer pulled out low enough to be stepped over is walked straight up onto, as if it were a
    // stair: the player's step reaches higher than its front and sides. Unseen walls stand on its front
    // and sides, up to just under the drawer above, so an open one stops the player as the rest of the
    // cabinet does. They lie on "Ignore Raycast", so the aim and the drop preview look through them
    // into the drawer, and outside the space inside, so they never touch what lies there. The drawer
    // puts them up when it comes to rest open and takes them down as it starts to slide.
    private static GameObject StepGuard(GameObject drawer, string name, float dd, float dh, float dw, float pt, float top)
    {
        var guard = new GameObject(name + "_StepGuard") { Layer = Layers.IgnoreRaycast };
        guard.Transform.SetParent(drawer.Transform, false);
        float front = dh + 0.01f, side = dh * 0.9f;
        (Vector3, Vector3)[] walls =
        [
            (new(-dd * 0.5f + pt * 0.5f, (front + top) * 0.5f, 0f), new(pt, top - front, dw + 0.02f)),
            (new(0f, (side + top) * 0.5f, -dw * 0.5f + pt * 0.5f), new(dd, top - side, pt)),
            (new(0f, (side + top) * 0.5f, dw * 0.5f - pt * 0.5f), new(dd, top - side, pt)),
        ];
        for (int k = 0; k < walls.Length; k++)
        {
            var g = new GameObject(name + "_Guard" + k) { Layer = Layers.IgnoreRaycast };
            g.Transform.SetParent(guard.Transform, false);
            g.Transform.LocalPosition = walls[k].Item1;
            g.AddComponent<BoxCollider>().Size = walls[k].Item2;
        }
        return guard;
    }

    /// <summary>A screwed-on vent cover on a wall face (its back on the wall, facing along the rotation) over a dark duct.</summary>
    public static Vent VentCover(string name, Vector3 wallPoint, Quaternion rotation)
    {
        const float w = 0.5f, h = 0.32f;
        var duct = new GameObject(name + "_Duct");
        duct.Transform.SetPositionAndRotation(wallPoint, rotation);
        var db = new MeshBuilder { Color = new Vector4(0.02f, 0.02f, 0.02f, 1f) };
        db.AddBox(new Vector3(0f, 0f, 0.002f), new Vector3(w - 0.02f, h - 0.02f, 0.004f));
        StaticMesh(duct, db.ToMesh(name + "_duct"), ItemTemplates.Paint);

        var cover = new GameObject(name);
        cover.Transform.SetPositionAndRotation(wallPoint + Vector3.Transform(new Vector3(0f, 0f, 0.005f), rotation), rotation);
        var mr = cover.AddComponent<MeshRenderer>();
        mr.Mesh = MeshLibrary.VentCover(w, h);
        mr.SharedMaterial = Materials.Metal;
        var box = cover.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 0.012f);
        box.Size = new Vector3(w, h, 0.024f);
        var body = cover.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 0.8f;
        cover.AddComponent<Highlight>().Enabled = false;
        return cover.AddComponent<Vent>();
    }

    private static readonly Lazy<Material> cardboard = new(() => Materials.ForTexture(TextureLibrary.Cardboard));

    /// <summary>A cardboard box the player can carry, standing on <paramref name="floorPoint"/>.</summary>
    public static MoveableItemMarker Box(string name, Vector3 floorPoint, Quaternion rotation, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(floorPoint, rotation);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = MeshLibrary.CardboardBox(size);
        mr.SharedMaterial = cardboard.Value;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        go.AddComponent<Rigidbody>().Mass = 2f;
        go.AddComponent<Highlight>().Enabled = false;
        var marker = go.AddComponent<MoveableItemMarker>();
        marker.itemName = "Cardboard box";
        return marker;
    }

    private static void StaticMesh(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = true;
    }
}
