using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// The plan's hazard volumes, each an object line with its centre and <c>size=x,y,z</c>:
    /// <c>DeathZone</c> (tagged "DeathTrigger"), <c>Portal</c> ("PortalTrigger", with a patch of
    /// floor that looks not quite right) and <c>FallDown</c> ("FallDownTrigger", whose
    /// <c>moveX</c> and <c>moveZ</c> say where the fall carries the player).
    /// </summary>
    public static void Hazards(FloorPlan plan)
    {
        foreach (var o in plan.Objects)
        {
            string? tag = o.Kind switch
            {
                "DeathZone" => Tags.DeathTrigger,
                "Portal" => Tags.PortalTrigger,
                "FallDown" => Tags.FallDownTrigger,
                _ => null,
            };
            if (tag == null) continue;
            var size = o.Vector("size", new Vector3(plan.CellSize, 1f, plan.CellSize));
            var go = new GameObject(o.Name) { Tag = tag, Layer = Layers.IgnoreRaycast };
            go.Transform.Position = o.Position;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
            if (tag == Tags.FallDownTrigger)
            {
                var settings = go.AddComponent<FallDownTriggerSettings>();
                settings.moveX = o.Float("moveX", 0f);
                settings.moveZ = o.Float("moveZ", 0f);
            }
            else if (tag == Tags.PortalTrigger)
            {
                // A stain where the carpet seems to sink into itself: the only warning there is.
                var patch = Child("PortalPatch_" + o.Name, go.Transform, new Vector3(0f, -size.Y * 0.5f + 0.004f, 0f));
                Render(patch, MeshLibrary.Plane(size.X * 0.9f, size.Z * 0.9f), Materials.ForTexture(TextureLibrary.Concrete), isStatic: true);
            }
        }
    }
}
