/*
 * Builds a small room in a headless engine, bakes its lamps on the CPU and reads the light back
 * out of the light-map texels. BuildRoom places floor, wall and lamps and merges the static
 * meshes, Bake runs the baker's steps in order, and FloorLight and FloorTexels give the result. To
 * test a change, a test alters a lamp, ticks the engine, calls Track so that the baker notices and
 * Relight so that the texels follow. Scene objects belong to the current host, so loading a level
 * again means replacing it; a LightBaker kept across that keeps its memory cache.
 */
using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Baking;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Desktop.Rendering;

/// <summary>
/// The bake of steady lamps into light maps, on the CPU: what it lights and darkens, which lamps it
/// holds as the game changes them, and what it keeps between loads.
/// </summary>
public sealed class LightBakeTests : IDisposable
{
    private static readonly Vector3 LampAt = new(0f, 2.5f, 0f);
    /// <summary>
    /// Its luma is about 0.079 (0.2126 × 0.08 + 0.7152 × 0.08 + 0.0722 × 0.06), the level an open
    /// floor keeps where no lamp reaches.
    /// </summary>
    private static readonly Vector3 Ambient = new(0.08f, 0.08f, 0.06f);

    /// <summary>
    /// Not readonly: tests that load a level twice dispose this host and put a new one here, and
    /// Dispose ends whichever is current.
    /// </summary>
    private HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A 12 m square floor with a wall along its +X edge, a steady lamp above the middle and one far off in a corner.</summary>
    private sealed class Room
    {
        public required Light Lamp;
        public required Light Other;
        public required StaticBatcher Batcher;

        /// <summary>The floor's merged meshes (it spans several merging regions).</summary>
        public IEnumerable<StaticBatch> Floors => Batcher.Batches.Where(b => b.Material.Name == "Floor").OrderBy(b => b.Bounds.Center.X).ThenBy(b => b.Bounds.Center.Z);

        /// <summary>
        /// The sort in Floors puts the bytes of two builds of the same room in the same order, so
        /// they can be compared whole. The spread makes a new array, which later relighting does
        /// not touch. A floor without a Surface throws.
        /// </summary>
        public byte[] FloorTexels => [.. Floors.SelectMany(b => b.Surface!.Texels)];
    }

    /// <summary>
    /// The wall's inner face stands at wallX: the box is 0.2 m thick and centred 0.1 m further out,
    /// so 5 gives a wall from 5.0 to 5.2. Static objects a test adds itself must go in before this
    /// call, since the batching happens here.
    /// </summary>
    private static Room BuildRoom(float wallX = 5f)
    {
        var floor = new Material("Floor");
        var wall = new Material("Wall");
        Add("Floor", MeshLibrary.Plane(12f, 12f), floor, Vector3.Zero);
        Add("Wall", MeshLibrary.Box(new Vector3(0.2f, 3f, 12f)), wall, new Vector3(wallX + 0.1f, 1.5f, 0f));
        var lamp = AddLamp("Lamp", LampAt);
        // At (-5, 2.5, -5) it is 7.5 m from the middle of the floor, within its range of 9, so
        // some of its light may fall there even when Lamp is gone.
        var other = AddLamp("Other", new Vector3(-5f, 2.5f, -5f));
        var batcher = new StaticBatcher(16f);
        Engine.Current.Tick(0f);
        batcher.Update(Engine.Current.Rendering.MeshRenderers);
        return new Room { Lamp = lamp, Other = other, Batcher = batcher };

        static void Add(string name, Mesh mesh, Material material, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.Static = true;
        }

        static Light AddLamp(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var l = go.AddComponent<Light>();
            l.Intensity = 2f;
            l.Range = 9f;
            l.Baked = true;
            return l;
        }
    }

    /// <summary>
    /// Does the work of a level load. Track comes first, since the surfaces are lit by the lamps it
    /// has noted; SettleChanging follows the surfaces, as the choice of flickering lamps depends on
    /// which surfaces they reach; Relight then lights what is still waiting.
    /// </summary>
    private static void Bake(LightBaker baker, Room room, int frame = 1)
    {
        baker.Track(Engine.Current.Rendering.Lights, Ambient);
        baker.BakeAdded(room.Batcher.Added, room.Batcher.Batches, frame);
        baker.SettleChanging();
        // The caller empties the list; left full, it would hand the same batches to the next
        // BakeAdded.
        room.Batcher.Added.Clear();
        baker.Relight(room.Batcher.Batches, new List<StaticBatch>(), frame);
    }

    /// <summary>
    /// Asks the floor's batches in turn, as those without a chart at the point answer null; a point
    /// outside them all throws rather than reading as dark.
    /// </summary>
    private static float FloorLight(Room room, float x, float z)
    {
        foreach (var b in room.Floors)
            if (b.Surface!.LightAt(new Vector3(x, 0f, z), Vector3.UnitY) is { } light) return Luma(light);
        throw new InvalidOperationException($"No chart under ({x}, {z}).");
    }

    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    [Fact]
    public void A_baked_lamp_lights_the_floor_under_it_and_the_floor_darkens_softly_at_the_foot_of_a_wall()
    {
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);

        float under = FloorLight(room, 0f, 0f);
        float ambientOnly = Luma(Ambient);
        // The lamp's own light straight down, as the per-pixel path gives it.
        Assert.True(LightData.TryFrom(room.Lamp, out var d));
        float direct = Luma(d.At(Vector3.Zero, Vector3.UnitY));
        // The tenth either way leaves room for the other lamp, whose range also covers this point,
        // and for the rounding of the texels.
        Assert.InRange(under, ambientOnly + direct * 0.9f, ambientOnly + direct * 1.1f);

        // Equally far from the lamp: at the wall's foot, and the mirror point out in the open.
        float atWall = FloorLight(room, 4.9f, 0f), open = FloorLight(room, -4.9f, 0f);
        // This sample lies 0.7 m from the wall's face at x = 5. It must fall strictly between the
        // other two, which a hard step from dark to open would not give.
        float nearWall = FloorLight(room, 4.3f, 0f);
        Assert.True(atWall < open * 0.85f, $"The foot of the wall ({atWall:F3}) is not darker than the open floor ({open:F3}).");
        Assert.True(nearWall > atWall && nearWall < open, $"The seam is not soft: {atWall:F3} at the wall, {nearWall:F3} 0.6 m out, {open:F3} in the open.");
    }

    /// <summary>
    /// The text goes into the failure messages, the action is done to the lamp. Several rows leave
    /// it shining, such as dimmed from 2 to 0.5: a difference from the baked state is enough, since
    /// the texels hold the old light.
    /// </summary>
    public static TheoryData<string, Action<Light>> Changes => new()
    {
        { "dimmed", l => l.Intensity = 0.5f },
        { "recoloured", l => l.Color = new Vector4(1f, 0f, 0f, 1f) },
        { "shortened", l => l.Range = 3f },
        { "switched off", l => l.Enabled = false },
        { "its object deactivated", l => l.GameObject.SetActive(false) },
        { "moved", l => l.Transform.Position += new Vector3(0f, 0f, 3f) },
        { "no longer marked steady", l => l.Baked = false },
        { "marked as flickering", l => l.Flickers = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_lamp_that_changes_leaves_the_bake_at_once_and_its_pool_loses_its_baked_light(string change, Action<Light> apply)
    {
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        float before = FloorLight(room, 0f, 0f);

        apply(room.Lamp);
        Engine.Current.Tick(0f);
        var relit = new List<StaticBatch>();
        Assert.True(baker.Track(Engine.Current.Rendering.Lights, Ambient), $"A lamp {change} did not ask for a new bake.");
        Assert.True(baker.Relight(room.Batcher.Batches, relit, 2) > 0, $"A lamp {change}: nothing was lit again.");

        Assert.False(baker.InBake(room.Lamp), $"A lamp {change} stayed in the bake.");
        Assert.True(baker.InBake(room.Other), "The other lamp left the bake too.");
        float after = FloorLight(room, 0f, 0f);
        // The mark is a fraction and not zero, because ambient light and the other lamp's share
        // stay on the floor.
        Assert.True(after < before * 0.3f, $"A lamp {change}: the floor under it kept its baked light ({before:F3} before, {after:F3} after).");
    }

    [Fact]
    public void A_lamp_switched_off_relights_only_its_reach_and_leaves_the_light_map_a_bake_without_it_would_have()
    {
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        room.Lamp.Enabled = false;
        Engine.Current.Tick(0f);
        baker.Track(Engine.Current.Rendering.Lights, Ambient);
        Assert.True(baker.Relight(room.Batcher.Batches, new List<StaticBatch>(), 2) > 0);
        var relit = room.FloorTexels;

        // Dispose comes first, so that the second room is built in an engine without the first
        // one's lamps.
        host.Dispose();
        host = new HeadlessHost();
        var fresh = BuildRoom();
        fresh.Lamp.Enabled = false;
        Bake(new LightBaker(), fresh);
        // Byte for byte: light subtracted from already rounded texels could leave a residue, so
        // the relit area has to match a sum made without the lamp.
        Assert.Equal(fresh.FloorTexels, relit);
    }

    /// <summary>Flickering lamps over the room's floor (not baked: they change in place), each 2 m from the last along Z.</summary>
    private static List<Light> AddFlickering(int count, float x = 2f)
    {
        var lamps = new List<Light>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Flickering " + i);
            go.Transform.Position = new Vector3(x, 2.5f, -4f + 2f * i);
            var l = go.AddComponent<Light>();
            l.Intensity = 1.4f;
            l.Range = 9f;
            l.Color = new Vector4(1f, 0.9f, 0.7f, 1f);
            l.Flickers = true;
            lamps.Add(l);
        }
        return lamps;
    }

    [Fact]
    public void A_flickering_lamp_is_baked_at_rest_and_its_map_adds_how_far_it_is_from_rest_until_it_moves()
    {
        // Added before the room, so that the first Track already finds it; a lamp that comes after
        // the bake stays out of the maps.
        var lamp = AddFlickering(1).Single();
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        Assert.Equal(1, baker.MappedLamps);
        Assert.True(baker.InMaps(lamp), "The flickering lamp is not in the maps.");
        Assert.False(baker.InBake(lamp), "The flickering lamp was taken for a steady one.");

        // Under it, the light map holds its light at rest and the map its light at unit colour, as
        // the per-pixel path would light the floor.
        var point = new Vector3(2f, 0f, -4f);
        var floor = room.Floors.First(b => b.Surface!.LightAt(point, Vector3.UnitY) != null);
        var map = floor.Changing!;
        // The slot is the lamp's place in this map, or -1 when it is missing. The steps below go
        // on reading the same map object through it.
        int slot = Array.FindIndex(map.Lamps, c => c.Light == lamp);
        Assert.True(slot >= 0, "The floor under the lamp does not hold it.");
        Assert.True(LightData.TryFrom(lamp, out var d));
        var direct = d.At(point, Vector3.UnitY);
        float stored = floor.Surface!.ChangingLightAt(map, slot, point, Vector3.UnitY)!.Value;
        // At gives light already multiplied by the lamp's colour, so dividing by the colour leaves
        // what the map stores: one number per lamp, for distance and angle. Green serves as well
        // as red or blue, since the ratio is the same.
        Assert.InRange(stored, direct.Y / d.Color.Y * 0.9f, direct.Y / d.Color.Y * 1.1f);
        float atRest = FloorLight(room, point.X, point.Z);
        Assert.True(atRest > Luma(direct) * 0.8f, $"The floor under the lamp at rest is dark ({atRest:F3}; its light there is {Luma(direct):F3}).");

        var rest = new Vector3(1f, 0.9f, 0.7f) * 1.4f;
        // The steps run on one lamp, each from where the last left it. The light map already holds
        // the lamp at rest, (1.4, 1.26, 0.98), so its map adds a difference: dimmed to 0.3 the
        // lamp gives (0.3, 0.27, 0.21), and the map's colour is (-1.1, -0.99, -0.77). Switched
        // off, it takes the whole rest away. Once moved, the stored pattern no longer fits, so the
        // colour goes to zero and the lamp stays out, even when put back.
        var states = new (string What, Action Change, Vector3 FromRest, bool Mapped)[]
        {
            ("at rest", () => { }, Vector3.Zero, true),
            ("dimmed", () => lamp.Intensity = 0.3f, rest / 1.4f * 0.3f - rest, true),
            ("switched off", () => lamp.Enabled = false, -rest, true),
            ("on again", () => { lamp.Enabled = true; lamp.Intensity = 1.4f; }, Vector3.Zero, true),
            ("moved", () => lamp.Transform.Position += new Vector3(0f, 0f, 0.5f), Vector3.Zero, false),
            ("back where it was", () => lamp.Transform.Position -= new Vector3(0f, 0f, 0.5f), Vector3.Zero, false),
        };
        int frame = 2;
        foreach (var (what, change, fromRest, mapped) in states)
        {
            change();
            Engine.Current.Tick(0f);
            baker.Track(Engine.Current.Rendering.Lights, Ambient);
            baker.Relight(room.Batcher.Batches, new List<StaticBatch>(), frame++);
            var got = baker.ColourOf(map.Lamps[slot]);
            Assert.True(Vector3.Distance(fromRest, got) < 1e-5f, $"{what}: its map's colour is {got}, not {fromRest}.");
            Assert.Equal(mapped, baker.InMaps(lamp));
        }
        // Lit per pixel once it moved: its rest has left the light map.
        float after = FloorLight(room, point.X, point.Z);
        // Half the lamp's light is the mark, not darkness, since the two steady lamps still have
        // this point in range.
        Assert.True(after < atRest - Luma(direct) * 0.5f, $"The light map kept the moved lamp's light ({atRest:F3} before, {after:F3} after; its light there {Luma(direct):F3}).");
    }

    [Fact]
    public void Where_more_flickering_lamps_reach_a_surface_than_its_map_holds_the_farthest_are_lit_per_pixel_everywhere()
    {
        // Two more than one map has room for. They stand 2 m apart with a range of 9 m, so their
        // pools overlap widely on the floor.
        var lamps = AddFlickering(LightBaker.ChangingPerSurface + 2);
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        // InMaps is one answer per lamp and not per surface: a lamp squeezed out of one map has to
        // be out of the others too.
        var perPixel = lamps.Where(l => !baker.InMaps(l)).ToList();
        Assert.NotEmpty(perPixel);
        Assert.Equal(lamps.Count - perPixel.Count, baker.MappedLamps);
        foreach (var b in room.Batcher.Batches.Where(b => b.Changing != null))
        {
            Assert.InRange(b.Changing!.Lamps.Length, 1, LightBaker.ChangingPerSurface);
            // A lamp lit per pixel is in no map: the per-pixel grid would light it twice there.
            Assert.DoesNotContain(b.Changing.Lamps, c => perPixel.Contains(c.Light));
            // Every mapped lamp that reaches the surface is in its map.
            foreach (var l in lamps.Where(baker.InMaps.Invoke))
                if (LightData.TryFrom(l, out var d) && LightField.Reaches(d, b.Bounds))
                    Assert.Contains(b.Changing.Lamps, c => c.Light == l);
        }
    }

    [Fact]
    public void A_flickering_lamp_that_appears_after_the_level_was_baked_is_lit_per_pixel()
    {
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        // The surfaces were baked without this lamp, so the light map lacks its light at rest and
        // a map of differences would have nothing to correct. Settling again must therefore not
        // let it in.
        var late = AddFlickering(1).Single();
        Engine.Current.Tick(0f);
        baker.Track(Engine.Current.Rendering.Lights, Ambient);
        baker.SettleChanging();
        Assert.False(baker.InMaps(late));
        Assert.Equal(0, baker.MappedLamps);
    }

    [Fact]
    public void A_steady_lamp_stays_baked_and_one_that_left_does_not_come_back_when_switched_on_again()
    {
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        Engine.Current.Tick(0f);
        Assert.False(baker.Track(Engine.Current.Rendering.Lights, Ambient), "Nothing changed, yet the bake asked to be redone.");
        Assert.True(baker.InBake(room.Lamp));

        room.Lamp.Enabled = false;
        Engine.Current.Tick(0f);
        // This Track, between the two switches, is where the baker sees the lamp off; without it,
        // off and on would look like no change.
        baker.Track(Engine.Current.Rendering.Lights, Ambient);
        room.Lamp.Enabled = true;
        Engine.Current.Tick(0f);
        baker.Track(Engine.Current.Rendering.Lights, Ambient);
        Assert.False(baker.InBake(room.Lamp), "A lamp switched off and on again went back into the bake; it changes, so it must stay per pixel.");
        Assert.Equal(1, baker.BakedLights);
    }

    [Fact]
    public void A_steady_frame_with_nothing_to_bake_or_light_again_allocates_nothing()
    {
        var room = BuildRoom();
        var baker = new LightBaker { DataFolder = Path.GetTempPath() };
        Bake(baker, room);
        var none = new List<StaticBatch>();
        var relit = new List<StaticBatch>();
        var lights = Engine.Current.Rendering.Lights;
        for (int frame = 2; frame < 5; frame++)
        {
            // Read anew each frame, because the assertion below may allocate. Its arguments are
            // worked out before the call, so the frame's own count leaves it out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            baker.Track(lights, Ambient);
            baker.BakeAdded(none, room.Batcher.Batches, frame);
            baker.Relight(room.Batcher.Batches, relit, frame);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void The_bake_is_deterministic_a_reload_takes_it_from_the_cache_and_an_edited_level_is_baked_again()
    {
        // Kept through the reloads below, so its memory cache is what gets tested; with no
        // DataFolder set here, the hits are not put down to a file.
        var baker = new LightBaker();
        var first = BuildRoom();
        Bake(baker, first);
        Assert.Equal(0, baker.LastBake.CacheHits);
        var texels = first.FloorTexels;

        // The same level loaded again, as after a death.
        host.Dispose();
        host = new HeadlessHost();
        var again = BuildRoom();
        Bake(baker, again);
        Assert.Equal(baker.LastBake.Batches, baker.LastBake.CacheHits);
        Assert.Equal(first.Floors.Select(b => b.Surface), again.Floors.Select(b => b.Surface));

        // A fresh baker on the same level bakes the very same light map.
        host.Dispose();
        host = new HeadlessHost();
        var fresh = BuildRoom();
        var other = new LightBaker();
        Bake(other, fresh);
        Assert.Equal(texels, fresh.FloorTexels);

        // The wall moved in the level's plan: the floor's occlusion changes, so nothing comes from the cache.
        host.Dispose();
        host = new HeadlessHost();
        var edited = BuildRoom(wallX: 4f);
        Bake(baker, edited);
        Assert.Equal(0, baker.LastBake.CacheHits);
        Assert.NotEqual(texels, edited.FloorTexels);
    }

    /// <summary>A static cone of 32 facets, each in a plane of its own: a mesh that does not suit a light map.</summary>
    private static void AddCone()
    {
        const int sides = 32;
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 p0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), p1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1)), top = new(0f, 1.5f, 0f);
            // The indices are taken before the facet's three vertices go in: 0, 1, 2 for the first
            // facet, 3, 4, 5 for the next, 96 in all. No vertex is shared, so neighbouring facets
            // keep different flat normals.
            idx.AddRange([v.Count, v.Count + 1, v.Count + 2]);
            // The order p0, top, p1 makes the cross product below point outwards and up.
            v.AddRange([p0, top, p1]);
        }
        var normals = new Vector3[v.Count];
        for (int t = 0; t < v.Count; t += 3)
            normals[t] = normals[t + 1] = normals[t + 2] = Vector3.Normalize(Vector3.Cross(v[t + 1] - v[t], v[t + 2] - v[t]));
        var cone = new GameObject("Cone");
        cone.Transform.Position = new Vector3(-2f, 0f, 2f);
        var r = cone.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh("cone", [.. v], normals, new Vector2[v.Count], [.. idx]);
        r.SharedMaterial = new Material("Cone");
        r.Static = true;
    }

    [Fact]
    public void A_rounded_static_mesh_is_left_to_per_pixel_light_while_flat_ones_are_baked()
    {
        AddCone();
        var room = BuildRoom();
        var baker = new LightBaker();
        Bake(baker, room);
        Assert.All(room.Floors, b => Assert.NotNull(b.Surface));
        // The cone's own material lets its batch be found by name; a null Surface marks a batch
        // that has no light map and is lit per pixel.
        Assert.Null(room.Batcher.Batches.Single(b => b.Material.Name == "Cone").Surface);
    }

    [Fact]
    public async Task A_slow_bake_is_kept_on_disk_for_the_next_run_and_a_damaged_file_is_baked_again()
    {
        string data = Path.Combine(Path.GetTempPath(), "greyhalls-bake-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Every bake counts as slow here, so that the small room is stored. The cone is left to
            // per-pixel light, and the file says so: the next run bakes nothing at all.
            // Left by writes cut off when the game quit: an old one is cleared, a recent one may still be under way.
            string folder = Path.Combine(data, BakeStore.FolderName);
            Directory.CreateDirectory(folder);
            string stale = Path.Combine(folder, "0123456789abcdef.bake.tmp"), recent = Path.Combine(folder, "fedcba9876543210.bake.tmp");
            File.WriteAllBytes(stale, [1]);
            // Backdated by an hour, while the other file keeps the time of its writing; age is
            // what tells the two apart.
            File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
            File.WriteAllBytes(recent, [1]);
            // A flickering lamp too, so that the file holds a changing-light map with the surfaces.
            var first = new LightBaker { DataFolder = data, StoreAfterMs = 0 };
            AddCone();
            AddFlickering(1);
            var room = BuildRoom();
            Bake(first, room);
            // The write may go on after Bake returns, so Saving is awaited before the folder is
            // checked or read by another baker. If nothing was stored, the && stops before
            // touching the task.
            Assert.True(first.LastBake.Stored && await first.Saving!, "The bake was not written to disk.");
            Assert.False(File.Exists(stale), "An old temporary file was left.");
            Assert.True(File.Exists(recent), "A temporary file that may still be written was removed.");
            var texels = room.FloorTexels;
            var drawn = Drawn(room);
            Assert.Contains(room.Floors, b => b.Changing != null);

            // The next run: a new process has an empty memory cache.
            host.Dispose();
            host = new HeadlessHost();
            var next = new LightBaker { DataFolder = data, StoreAfterMs = 0 };
            AddCone();
            AddFlickering(1);
            var again = BuildRoom();
            Bake(next, again);
            Assert.Equal(next.LastBake.Batches, next.LastBake.DiskHits);
            Assert.False(next.LastBake.Stored, "A bake taken whole from disk was written again.");
            Assert.Null(again.Batcher.Batches.Single(b => b.Material.Name == "Cone").Surface);
            Assert.Equal(texels, again.FloorTexels);
            // The layout is read rather than made again: the same mesh, light-map coordinates, tiles
            // and changing-light maps as the bake that wrote it.
            var restored = Drawn(again);
            Assert.Equal(drawn.Count, restored.Count);
            for (int i = 0; i < drawn.Count; i++)
            {
                // Floors comes sorted, so index i is the same piece of floor in both lists, and
                // the arrays are compared element by element.
                Assert.Equal(drawn[i].Vertices, restored[i].Vertices);
                Assert.Equal(drawn[i].Normals, restored[i].Normals);
                Assert.Equal(drawn[i].Indices, restored[i].Indices);
                Assert.Equal(drawn[i].Uv2, restored[i].Uv2);
                Assert.Equal(drawn[i].Tiles, restored[i].Tiles);
                Assert.Equal(drawn[i].Changing, restored[i].Changing);
            }

            // A file cut short is ignored and the level is baked again, as it was.
            var file = Directory.GetFiles(folder, "*.bake").Single();
            var bytes = File.ReadAllBytes(file);
            // The half that stays is the true beginning of the file, so the reader has to notice
            // the missing end.
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            host.Dispose();
            host = new HeadlessHost();
            var third = new LightBaker { DataFolder = data, StoreAfterMs = 0 };
            AddCone();
            AddFlickering(1);
            var damaged = BuildRoom();
            Bake(third, damaged);
            Assert.Equal(0, third.LastBake.DiskHits);
            Assert.Equal(texels, damaged.FloorTexels);
            Assert.True(third.LastBake.Stored && await third.Saving!, "The damaged file was not replaced.");
        }
        finally
        {
            // A folder that was not made or is still in use raises an IOException, which would
            // otherwise hide the test's own failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>What the renderer draws of each floor batch: its mesh, light-map coordinates, tiles and changing-light texels.</summary>
    private static List<(Vector3[] Vertices, Vector3[] Normals, int[] Indices, Vector2[] Uv2, BakedSurface.Tile[] Tiles, byte[]? Changing)> Drawn(Room room) =>
        [.. room.Floors.Select(b => (b.Surface!.Mesh.Vertices, b.Surface.Mesh.Normals, b.Surface.Mesh.Indices, b.Surface.LightmapUv, b.Surface.Tiles, b.Changing?.Texels))];

    /// <summary>
    /// The allowed error is relative: 15 per cent at 0.01 is 0.0015, while 1 per cent at 7.9 is
    /// 0.079. Even steps up to 7.9 in one byte would be about 0.03 wide and would round 0.01 down
    /// to nothing.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.15f)]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.3f, 0.02f)]
    [InlineData(2f, 0.01f)]
    [InlineData(7.9f, 0.01f)]
    public void Light_map_texels_keep_dark_light_about_as_finely_as_bright(float light, float relativeError)
    {
        Span<byte> texel = stackalloc byte[4];
        // Green and blue are a half and a quarter of red, so the channels differ; the check is
        // made on red, the brightest.
        BakedSurface.Encode(new Vector3(light, light * 0.5f, light * 0.25f), texel);
        var back = BakedSurface.Decode(texel);
        Assert.InRange(back.X, light * (1f - relativeError), light * (1f + relativeError));
    }
}
