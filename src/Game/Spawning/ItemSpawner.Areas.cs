using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Spawning;

public sealed partial class ItemSpawner
{
    /// <summary>An area's record: its mesh's extents in x and z, scaled by the object's own scale, and its size.</summary>
    /// <remarks>Neither the object's rotation nor its parents' scale is applied: areas are placed unrotated.</remarks>
    public static AreaData GetAreaMeshSize(GameObject area)
    {
        float minX = float.MaxValue, maxX = -float.MaxValue, minZ = float.MaxValue, maxZ = -float.MaxValue;
        var mesh = area.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh != null)
        {
            foreach (var v in mesh.Vertices)
            {
                minX = MathF.Min(minX, v.X);
                maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Z);
                maxZ = MathF.Max(maxZ, v.Z);
            }
        }
        var scale = area.Transform.LocalScale;
        minX *= scale.X;
        maxX *= scale.X;
        minZ *= scale.Z;
        maxZ *= scale.Z;
        var settings = area.GetComponent<SpawnAreaSettings>();
        var data = new AreaData
        {
            area = area,
            spawnInFirstGeneration = settings?.spawnInFirstGeneration ?? false,
            spawnProbability = settings?.spawnProbability ?? 1f,
            position = area.Transform.Position,
            minX = minX,
            maxX = maxX,
            minZ = minZ,
            maxZ = maxZ,
            sizeX = maxX - minX,
            sizeZ = maxZ - minZ,
        };
        data.square = data.sizeX * data.sizeZ;
        return data;
    }

    /// <summary>The areas with a corner nearer than the spawn radius and one farther than the minimum, in list order.</summary>
    public List<AreaData> GetAreaDataInRange(Vector3 playerPosition)
    {
        var result = new List<AreaData>();
        foreach (var a in areaData)
        {
            bool near = false, far = false;
            for (int k = 0; k < 4; k++)
            {
                var corner = new Vector3(
                    a.position.X + ((k & 1) == 0 ? a.minX : a.maxX),
                    a.position.Y,
                    a.position.Z + ((k & 2) == 0 ? a.minZ : a.maxZ));
                float d = Vector3.Distance(corner, playerPosition);
                if (d < spawnAreaRadius) near = true;
                if (d > minSpawnAreaRadius) far = true;
            }
            if (near && far) result.Add(a);
        }
        return result;
    }

    /// <summary>
    /// An area picked in proportion to its size. The draw runs over the size of every area of the
    /// spawner, so the share of those out of range falls to the last area in the list.
    /// </summary>
    public AreaData GetRandomAreaByProbability(List<AreaData> areas)
    {
        float r = Rand.Range(0f, totalSquare);
        float s = 0f;
        foreach (var a in areas)
        {
            if (s <= r && r <= s + a.square) return a;
            s += a.square;
        }
        return areas[^1];
    }

    /// <summary>A random point of the area, kept half the item's size from its edges, the item's height above it.</summary>
    /// <remarks>An area narrower than the item still gives a point: the range is simply drawn backwards.</remarks>
    public Vector3 GetRandomPointInArea(AreaData area, Vector3 size)
    {
        float x = Rand.Range(area.minX + size.X / 2f, area.maxX - size.X / 2f);
        float z = Rand.Range(area.minZ + size.Z / 2f, area.maxZ - size.Z / 2f);
        return new Vector3(area.position.X + x, area.position.Y + size.Y + 0.01f, area.position.Z + z);
    }
}
