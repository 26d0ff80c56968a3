using System.Numerics;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>
/// A named set of parts arranged in a hierarchy by their parents, with every parent listed before
/// its children so that one forward pass composes the whole pose.
/// </summary>
public sealed class Model
{
    private readonly int[] parents;
    private readonly Dictionary<string, int> byName;

    public Model(string name, IReadOnlyList<ModelPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        Parts = parts;
        parents = new int[parts.Count];
        byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parts.Count; i++)
        {
            ModelPart part = parts[i];
            if (!byName.TryAdd(part.Name, i)) throw new ArgumentException($"duplicate part name '{part.Name}'", nameof(parts));
            if (part.Parent is null) parents[i] = -1;
            else if (byName.TryGetValue(part.Parent, out int p)) parents[i] = p;
            else throw new ArgumentException($"part '{part.Name}' names parent '{part.Parent}', which is not listed before it", nameof(parts));
        }
    }

    public string Name { get; }

    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Index of a part by name, or −1.</summary>
    public int IndexOf(string partName) => byName.GetValueOrDefault(partName, -1);

    /// <summary>Index of a part's parent, or −1 for a root part.</summary>
    public int ParentOf(int part) => parents[part];

    /// <summary>
    /// Fills each part's matrix from its space to the model's space (row vectors, as
    /// System.Numerics composes them) for the given local rotations, one per part in part order.
    /// An empty span gives the rest pose.
    /// </summary>
    public void ComputePartTransforms(ReadOnlySpan<Quaternion> rotations, Span<Matrix4x4> partToModel)
    {
        if (partToModel.Length < Parts.Count) throw new ArgumentException("one matrix per part is needed", nameof(partToModel));
        if (!rotations.IsEmpty && rotations.Length < Parts.Count) throw new ArgumentException("one rotation per part is needed", nameof(rotations));
        for (int i = 0; i < Parts.Count; i++)
        {
            Quaternion q = rotations.IsEmpty ? Quaternion.Identity : rotations[i];
            Matrix4x4 local = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(Parts[i].Pivot);
            partToModel[i] = parents[i] < 0 ? local : local * partToModel[parents[i]];
        }
    }
}
