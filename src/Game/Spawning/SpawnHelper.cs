using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.Spawning;

/// <summary>
/// Where an item dropped from the inventory lands: the first free place in front of the player,
/// sweeping out to the sides and at last behind, with the item turned to face the way it went.
/// </summary>
/// <remarks>
/// Stateless. The drop creates the item at the world origin turned to the player's heading, asks
/// <see cref="SpawnItem"/> for a place and then sets it there with <see cref="FixObjectPosition"/>.
/// Main thread only (the overlap buffer is shared).
/// </remarks>
public static class SpawnHelper
{
    /// <summary>The answer when no candidate is free: the world origin, which the caller must not use as a place.</summary>
    public static readonly Vector3 NoPlace = Vector3.Zero;

    /// <summary>The turns tried, in order: straight ahead, then out to the sides in 30 degree steps, and last straight behind.</summary>
    public static readonly float[] CandidateAngles = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    private static readonly Collider[] overlaps = new Collider[32];

    /// <summary>
    /// The first free place for <paramref name="itemObject"/> around the player, or <see cref="NoPlace"/>.
    /// On success the item has been turned about the vertical by the angle of the chosen direction.
    /// </summary>
    public static Vector3 SpawnItem(Transform player, GameObject itemObject, PlayerController playerController)
    {
        var capsule = player.GameObject.GetComponent<CharacterController>()!;
        var p = player.Position;
        float c = capsule.Center.Y;
        float r = capsule.Radius;
        var size = ColliderSize(itemObject);
        var playerRotation = playerController.ApplyPlayerRotation(Quaternion.Identity);
        float distance = size.Z * 0.5f + (r - 0.02f);
        var origin = p + Vector3.UnitY * c;
        var forward = player.Forward;
        foreach (float angle in CandidateAngles)
        {
            var direction = Vector3.Transform(forward, Rotations.AngleAxis(angle, Vector3.UnitY));
            direction = Vector3.Normalize(direction);
            var candidate = origin + direction * distance;
            if (IsSpaceFree(itemObject, candidate, size, playerRotation, angle)) return candidate;
        }
        return NoPlace;
    }

    /// <summary>
    /// Whether a box of the item's size, turned to the player's heading and then by
    /// <paramref name="angleDeg"/>, fits at <paramref name="position"/>; when it does the item is turned
    /// by that angle about the vertical.
    /// </summary>
    /// <remarks>
    /// Carried boxes (layer "MovingItem") and trigger volumes never block, nor does anything of the
    /// player's own (its body and whatever hangs below it: the camera, the hands) or of the item itself.
    /// </remarks>
    public static bool IsSpaceFree(GameObject itemObject, Vector3 position, Vector3 itemObjectColliderSize, Quaternion playerRotation, float angleDeg)
    {
        var orientation = playerRotation * Rotations.AngleAxis(angleDeg, Vector3.UnitY);
        int mask = ~Layers.GetMask(LayerNames.MovingItem);
        int n = PhysicsQueries.OverlapBoxNonAlloc(position, itemObjectColliderSize * 0.5f, overlaps, orientation, mask, QueryTriggerInteraction.Ignore);
        bool free = true;
        for (int i = 0; i < n; i++)
        {
            var other = overlaps[i].Transform;
            overlaps[i] = null!;
            if (!free || other.IsChildOf(itemObject.Transform) || BelongsToPlayer(other)) continue;
            free = false;
        }
        if (!free) return false;
        // Turning about the world's vertical is adding to the item's own Euler yaw, whatever its tilt.
        itemObject.Transform.Rotation = Rotations.AngleAxis(angleDeg, Vector3.UnitY) * itemObject.Transform.Rotation;
        return true;
    }

    /// <summary>Moves the object so that the centre of its bounds, not its origin, is at <paramref name="pos"/>.</summary>
    /// <remarks>
    /// The centre is the mesh's when the object draws one, else its box collider's, both in the
    /// object's own frame and carried into the world by its current pose.
    /// </remarks>
    public static void FixObjectPosition(GameObject obj, Vector3 pos)
    {
        var t = obj.Transform;
        Vector3 localCentre = obj.GetComponent<MeshRenderer>()?.Mesh is Mesh mesh ? mesh.Bounds.Center
            : obj.GetComponent<BoxCollider>() is BoxCollider box ? box.Center
            : Vector3.Zero;
        var offset = t.TransformPoint(localCentre) - t.Position;
        t.Position = pos - offset;
        Application.LogWarning("ZVEK: drop 5 newPosition " + Text(t.Position));
    }

    /// <summary>A position as the drop traces write it.</summary>
    internal static string Text(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    // The size of the item's own box (box collider, else mesh collider), in its own frame and scale:
    // the free-space test turns the box to the item's heading itself, so a world-aligned bounding box
    // of an already turned item would test a box too big at diagonal headings.
    private static Vector3 ColliderSize(GameObject item)
    {
        var scale = item.Transform.LossyScale;
        if (item.GetComponent<BoxCollider>() is BoxCollider box) return box.Size * scale;
        if (item.GetComponent<MeshCollider>()?.SharedMesh is Mesh mesh) return mesh.Bounds.Size * scale;
        return Vector3.Zero;
    }

    private static bool BelongsToPlayer(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x.GameObject.Tag == Tags.Player) return true;
        return false;
    }
}
