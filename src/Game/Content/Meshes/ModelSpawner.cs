/*
 * Turns a model's flat part list into a tree of scene objects mirroring its part hierarchy, each
 * with a renderer, and returns them in part order so that an index from the model also finds its
 * object.
 */
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>Puts a generated model into the scene.</summary>
public static class ModelSpawner
{
    /// <summary>Creates one scene object per part of a model under <paramref name="parent"/>.</summary>
    public static List<GameObject> SpawnModel(Model model, Transform parent, bool staticParts)
    {
        var made = new List<GameObject>(model.Parts.Count);
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            var go = new GameObject(part.Name);
            int pi = model.ParentOf(i);
            // Model's constructor rejects a parent not listed earlier, so made[pi] already exists
            // here; a root part has index −1 and hangs from the caller's transform.
            go.Transform.SetParent(pi < 0 ? parent : made[pi].Transform, false);
            go.Transform.LocalPosition = part.Pivot;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.SharedMaterial = part.Emissive ? Materials.LampDiffuser : Materials.ForTexture(part.Texture);
            r.Static = staticParts;
            made.Add(go);
        }
        return made;
    }
}
