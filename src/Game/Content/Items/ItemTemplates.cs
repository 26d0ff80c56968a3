using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Items;

/// <summary>
/// The template objects of items: the model drawn in its own vertex colours, a box collider around
/// it, a rigid body, a highlight that the aiming switches on, and the marker saying what it is.
/// </summary>
/// <remarks>Templates live outside every scene; clones of them are what lies in a level.</remarks>
public static class ItemTemplates
{
    // Thin things (a key, a card) still get a collider thick enough not to slip through the floor.
    private const float MinimumThickness = 0.03f;

    private static readonly Lazy<Material> paint = new(() => new Material("ItemPaint") { BaseColor = Vector4.One });

    /// <summary>The untextured material of item models, which carry their colours in their vertices.</summary>
    public static Material Paint => paint.Value;

    public static GameObject Build(Item item, Mesh mesh, float mass) => GameObject.CreateTemplate(item.name, root =>
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = Paint;
        var box = root.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(MinimumThickness));
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        root.AddComponent<Highlight>().Enabled = false;
        var marker = root.AddComponent<ItemMarker>();
        marker.item = item;
        marker.amount = 1;
    });

    /// <summary>Places a named item of the level: a clone of the definition's template, renamed to its scene name.</summary>
    public static ItemMarker Place(Item item, string sceneName, Vector3 position, Quaternion rotation, int amount)
    {
        var go = GameObject.Instantiate(item.itemTemplate, position, rotation);
        go.Name = sceneName;
        var marker = go.GetComponent<ItemMarker>()!;
        marker.amount = amount;
        return marker;
    }
}
