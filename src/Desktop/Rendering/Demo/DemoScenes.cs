using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Desktop.Rendering.Demo;

/// <summary>
/// Small scenes that show the renderer's features; smoke tests and benchmarks draw them.
/// </summary>
/// <remarks>Each builder creates its objects in the current engine's scene (call it from a scene
/// builder, or between frames) and sets the engine's fog and ambient light.</remarks>
public static class DemoScenes
{
    /// <summary>
    /// An office corridor with a side room and a junction: wallpapered walls, carpet, ceiling tiles under
    /// lamp panels (one flickering, one dead), a cardboard box that can be highlighted, a glowing
    /// wireframe on the floor and a sign on the far wall.
    /// </summary>
    public static DemoScene BuildCorridor()
    {
        var b = new DemoBuilder();
        const float hw = 1.2f;
        // Main corridor along +Z with an opening on the right into a room.
        b.Wall(-hw, -1f, -hw, 24f);
        b.Wall(hw, -1f, hw, 9f);
        b.Wall(hw, 13f, hw, 24f);
        b.Wall(-hw, -1f, hw, -1f);
        b.FloorAndCeiling(-hw, -1f, hw, 24f);
        // The room.
        b.Wall(hw, 8f, 7.2f, 8f);
        b.Wall(hw, 14f, 7.2f, 14f);
        b.Wall(7.2f, 8f, 7.2f, 14f);
        b.FloorAndCeiling(hw, 8f, 7.2f, 14f);
        // The junction at the far end, running left and right.
        b.Wall(-12f, 26.4f, 12f, 26.4f);
        b.Wall(-12f, 24f, -hw, 24f);
        b.Wall(hw, 24f, 12f, 24f);
        b.Wall(-12f, 24f, -12f, 26.4f);
        b.Wall(12f, 24f, 12f, 26.4f);
        b.FloorAndCeiling(-12f, 24f, 12f, 26.4f);

        float y = DemoBuilder.Height;
        // Panels run along the corridors.
        b.Lamp(new Vector3(0, y, 2f), yaw: 90f);
        var (flickerLight, flickerPanel) = b.Lamp(new Vector3(0, y, 6.5f), yaw: 90f, steady: false);
        b.Lamp(new Vector3(0, y, 11f), yaw: 90f);
        b.Lamp(new Vector3(0, y, 15.5f), on: false, yaw: 90f);
        b.Lamp(new Vector3(0, y, 20f), yaw: 90f);
        b.Lamp(new Vector3(4.2f, y, 11f), intensity: 5f);
        b.Lamp(new Vector3(-7f, y, 25.2f));
        b.Lamp(new Vector3(6f, y, 25.2f), intensity: 2.5f);

        var flickerGo = new GameObject("Flicker");
        var flicker = flickerGo.AddComponent<DemoFlicker>();
        flicker.Light = flickerLight;
        flicker.Panel = flickerPanel;
        flicker.MaxIntensity = flickerLight.Intensity;

        var box = b.Renderer("Cardboard box", MeshLibrary.CardboardBox(), b.Cardboard, new Vector3(0.55f, 0.18f, 4.2f),
            Platform.Maths.Rotations.Euler(0f, 20f, 0f), isStatic: false);
        var highlight = box.GameObject.AddComponent<Highlight>();
        highlight.Enabled = false;

        // A glowing drop-preview square on the floor beside the box.
        var lineGo = new GameObject("Preview");
        var line = lineGo.AddComponent<LineRenderer>();
        var glow = new Material("Preview lines", BuiltinShaders.Unlit) { EmissionColor = new Vector4(3f, 3f, 3f, 1f) };
        glow.EnableKeyword(Material.EmissionKeyword);
        line.Material = glow;
        line.StartWidth = line.EndWidth = 0.02f;
        line.Loop = true;
        line.SetPositions([new(-0.75f, 0.01f, 7.4f), new(-0.15f, 0.01f, 7.4f), new(-0.15f, 0.01f, 8.0f), new(-0.75f, 0.01f, 8.0f)]);

        var signGo = new GameObject("Sign");
        signGo.Transform.Position = new Vector3(0f, 2.0f, 26.4f - DemoBuilder.WallThickness * 0.5f - 0.01f);
        var sign = signGo.AddComponent<TextMesh>();
        sign.Text = "LEVEL 1\nEXIT";
        sign.CharacterSize = 0.18f;
        sign.Anchor = TextAnchor.MiddleCenter;
        sign.Alignment = TextMeshAlignment.Center;
        sign.Color = new Vector4(0.9f, 0.85f, 0.7f, 1f);

        return b.Finish(new Vector3(0.1f, 1.6f, 0.2f), yaw: 0f, pitch: 4f, flicker, highlight, line, sign);
    }

    /// <summary>
    /// A level-sized maze of <paramref name="cells"/>² three-metre cells (about 2,600 walls at 50),
    /// carpet and ceiling tiles in every cell and a lamp in every second cell each way (625 at 50).
    /// </summary>
    public static DemoScene BuildMaze(int cells = 50, int seed = 7)
    {
        var b = new DemoBuilder();
        const float size = 3f;
        var (east, north, route) = Carve(cells, seed);
        for (int x = 0; x < cells; x++)
        for (int z = 0; z < cells; z++)
        {
            float x0 = x * size, z0 = z * size;
            b.FloorAndCeiling(x0, z0, x0 + size, z0 + size);
            if (!east[x, z]) b.Wall(x0 + size, z0, x0 + size, z0 + size);
            if (!north[x, z]) b.Wall(x0, z0 + size, x0 + size, z0 + size);
            if (x == 0) b.Wall(x0, z0, x0, z0 + size);
            if (z == 0) b.Wall(x0, z0, x0 + size, z0);
            if (x % 2 == 0 && z % 2 == 0) b.Lamp(new Vector3(x0 + size * 0.5f, DemoBuilder.Height, z0 + size * 0.5f));
        }
        var path = new List<Vector3>(route.Count);
        foreach (var (x, z) in route) path.Add(new Vector3(x * size + size * 0.5f, 1.6f, z * size + size * 0.5f));
        var d = path[1] - path[0];
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        return b.Finish(path[0], yaw, pitch: 0f, path: path);
    }

    /// <summary>
    /// A perfect maze by depth-first carving: which cells open east and north, and the longest corridor
    /// route the carving walked (from the first cell to the deepest one).
    /// </summary>
    private static (bool[,] East, bool[,] North, List<(int X, int Z)> Route) Carve(int n, int seed)
    {
        var east = new bool[n, n];
        var north = new bool[n, n];
        var seen = new bool[n, n];
        var rng = new Random(seed);
        var stack = new Stack<(int X, int Z)>();
        stack.Push((0, 0));
        seen[0, 0] = true;
        Span<(int Dx, int Dz)> dirs = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        Span<int> open = stackalloc int[4];
        var route = new List<(int X, int Z)>();
        while (stack.Count > 0)
        {
            if (stack.Count > route.Count)
            {
                route.Clear();
                foreach (var c in stack) route.Add(c);
                route.Reverse();
            }
            var (x, z) = stack.Peek();
            int options = 0;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + dirs[d].Dx, nz = z + dirs[d].Dz;
                if (nx >= 0 && nz >= 0 && nx < n && nz < n && !seen[nx, nz]) open[options++] = d;
            }
            if (options == 0) { stack.Pop(); continue; }
            int pick = open[rng.Next(options)];
            int tx = x + dirs[pick].Dx, tz = z + dirs[pick].Dz;
            switch (pick)
            {
                case 0: east[x, z] = true; break;
                case 1: east[tx, tz] = true; break;
                case 2: north[x, z] = true; break;
                default: north[tx, tz] = true; break;
            }
            seen[tx, tz] = true;
            stack.Push((tx, tz));
        }
        return (east, north, route);
    }
}
