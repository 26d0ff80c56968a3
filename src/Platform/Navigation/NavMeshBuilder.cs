using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from walkable floors and static box obstacles for one agent size.
/// </summary>
/// <remarks>
/// Each level (floors at one height) is rasterised onto a square grid of <see cref="CellSize"/>. A cell is
/// walkable when it lies wholly inside the union of the level's floors and every point of it keeps at
/// least <see cref="AgentRadius"/> from the outside of that union and from every blocking obstacle.
/// The test is conservative: the walkable area may lose up to one cell more than the exact shrink, never
/// less, so an agent centred anywhere on the mesh clears every wall by its radius. Walkable cells are
/// merged into rectangles, which are the mesh's polygons.
/// </remarks>
public sealed partial class NavMeshBuilder
{
    /// <summary>Floors whose heights differ by no more than this (metres) belong to one level.</summary>
    public const float LevelTolerance = 0.01f;

    // A level grid larger than this would take hundreds of megabytes while baking.
    private const long MaxCellsPerLevel = 16L * 1024 * 1024;

    private readonly List<NavFloor> floors = [];
    private readonly List<NavObstacle> obstacles = [];
    private readonly List<NavObstacle> doorways = [];

    /// <summary>Radius of the agents the mesh is baked for (metres, at least 0).</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Height of the agents: obstacles whose bottom is at or above floor + height do not block.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Obstacles whose top is at most this far above the floor are stepped over.</summary>
    public float MaxClimb { get; set; } = 0.25f;

    /// <summary>Edge of a raster cell (metres); smaller is closer to the exact shape and slower.</summary>
    public float CellSize { get; set; } = 0.1f;

    public int FloorCount => floors.Count;

    public int ObstacleCount => obstacles.Count;

    public int DoorwayCount => doorways.Count;

    public NavMeshBuilder AddFloor(NavFloor floor)
    {
        ArgumentNullException.ThrowIfNull(floor);
        floors.Add(floor);
        return this;
    }

    /// <exception cref="ArgumentException">A coordinate is not finite.</exception>
    public NavMeshBuilder AddObstacle(in NavObstacle obstacle)
    {
        if (!(IsFinite(obstacle.Centre) && IsFinite(obstacle.HalfExtents) && float.IsFinite(obstacle.YawDegrees)))
        {
            throw new ArgumentException("Obstacle values must be finite.", nameof(obstacle));
        }

        obstacles.Add(obstacle with { HalfExtents = Vector3.Abs(obstacle.HalfExtents) });
        return this;
    }

    /// <summary>Adds an axis-aligned box obstacle from its corners.</summary>
    public NavMeshBuilder AddBox(Vector3 min, Vector3 max) => AddObstacle(NavObstacle.Box(min, max));

    /// <summary>Adds a box obstacle turned about the vertical axis (degrees; positive turns +Z toward +X).</summary>
    public NavMeshBuilder AddOrientedBox(Vector3 centre, Vector3 halfExtents, float yawDegrees) =>
        AddObstacle(NavObstacle.Oriented(centre, halfExtents, yawDegrees));

    /// <summary>
    /// Marks a doorway: the walkable cells whose centres lie in <paramref name="footprint"/> become
    /// polygons of their own, which <see cref="NavMesh.SetDoorwayClosed"/> can later shut and open.
    /// </summary>
    /// <remarks>
    /// The footprint should span the opening and run deep enough through it (more than half an agent
    /// diameter) that a walker cannot step across a shut doorway in one move. It claims a level like an
    /// obstacle does, where it reaches into the space an agent occupies there.
    /// </remarks>
    /// <returns>The doorway's index on the baked mesh, in the order of the calls.</returns>
    /// <exception cref="ArgumentException">A coordinate is not finite.</exception>
    public int AddDoorway(in NavObstacle footprint)
    {
        if (!(IsFinite(footprint.Centre) && IsFinite(footprint.HalfExtents) && float.IsFinite(footprint.YawDegrees)))
        {
            throw new ArgumentException("Doorway values must be finite.", nameof(footprint));
        }

        doorways.Add(footprint with { HalfExtents = Vector3.Abs(footprint.HalfExtents) });
        return doorways.Count - 1;
    }

    /// <summary>Forgets every floor, obstacle and doorway; the settings stay.</summary>
    public void Clear()
    {
        floors.Clear();
        obstacles.Clear();
        doorways.Clear();
    }

    /// <summary>Bakes the mesh. The builder can be changed and built again afterwards.</summary>
    /// <exception cref="InvalidOperationException">A setting is out of range, or a level is too large for the cell size.</exception>
    public NavMesh Build()
    {
        ValidateSettings();

        var sorted = new List<NavFloor>(floors);
        sorted.Sort((a, b) => a.Height.CompareTo(b.Height));

        var polygons = new List<NavPolygon>();
        var polygonDoorways = new List<int>();
        var links = new List<NavLink>();
        var linkStart = new List<int>();
        var levelHeights = new List<float>();
        var levelFloors = new List<NavFloor>();

        int start = 0;
        while (start < sorted.Count)
        {
            int end = start + 1;
            while (end < sorted.Count && sorted[end].Height - sorted[start].Height <= LevelTolerance)
            {
                end++;
            }

            levelFloors.Clear();
            for (int i = start; i < end; i++)
            {
                levelFloors.Add(sorted[i]);
            }

            float height = sorted[end - 1].Height;
            int before = polygons.Count;
            BakeLevel(levelHeights.Count, height, levelFloors, polygons, polygonDoorways, links, linkStart);
            if (polygons.Count > before)
            {
                levelHeights.Add(height);
            }

            start = end;
        }

        linkStart.Add(links.Count);
        return new NavMesh(
            polygons.ToArray(),
            polygonDoorways.ToArray(),
            doorways.Count,
            linkStart.ToArray(),
            links.ToArray(),
            levelHeights.ToArray(),
            AgentRadius,
            AgentHeight,
            CellSize);
    }

    private void ValidateSettings()
    {
        if (!(AgentRadius >= 0f && float.IsFinite(AgentRadius)))
        {
            throw new InvalidOperationException($"AgentRadius must be a finite value of at least 0, not {AgentRadius}.");
        }

        if (!(AgentHeight > 0f && float.IsFinite(AgentHeight)))
        {
            throw new InvalidOperationException($"AgentHeight must be a finite positive value, not {AgentHeight}.");
        }

        if (!(MaxClimb >= 0f && MaxClimb < AgentHeight))
        {
            throw new InvalidOperationException($"MaxClimb must lie in [0, AgentHeight), not {MaxClimb}.");
        }

        if (!(CellSize >= 0.01f && CellSize <= 2f))
        {
            throw new InvalidOperationException($"CellSize must lie in [0.01, 2] metres, not {CellSize}.");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
