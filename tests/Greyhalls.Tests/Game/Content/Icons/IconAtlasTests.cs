/*
 * Tests the icon atlas, one texture that IconAtlas.Build returns together with a table of named
 * rectangles. A single atlas is built once for the class and only read by the tests, so their
 * order does not matter; the determinism test builds a second one to compare with it. The tests
 * take a rectangle from Rects and walk its pixels through Alpha, judging pictures by coverage
 * alone and not by colour.
 */
using Greyhalls.Game.Content.Icons;

namespace Greyhalls.Tests.Game.Content.Icons;

public sealed class IconAtlasTests
{
    private static readonly IconAtlas Atlas = IconAtlas.Build();

    // The button pictures are looked up by these literal names, and every kind of item the
    // player can carry needs a slot picture.
    public static TheoryData<string> RequiredIcons() => new(
        "walk", "sprint", "stand_up", "crouch", "hand", "arrow_down",
        "water_bottle", "soda_can", "canned_food", "snack_bar", "coffee_cup",
        "key", "access_card", "screwdriver", "flashlight", "pistol", "duck_toy", "cardboard_box",
        "joystick_base", "joystick_knob", "slot_frame");

    [Theory]
    [MemberData(nameof(RequiredIcons))]
    public void Icon_exists_and_shows_something(string name)
    {
        // The assertion throws when the name is missing, so r is a real rectangle from here on.
        Assert.True(Atlas.Rects.TryGetValue(name, out IconRect r), $"no icon '{name}'");
        Assert.True(r.Width >= IconAtlas.CellSize && r.Height >= IconAtlas.CellSize);
        // Alpha from 1 to 199 counts as neither, so soft edges help an icon pass neither limit.
        int opaque = 0, clear = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                byte a = Alpha(x, y);
                if (a >= 200) opaque++;
                else if (a == 0) clear++;
            }
        Assert.True(opaque >= 20, $"'{name}' has only {opaque} opaque pixels");
        Assert.True(clear >= r.Width * r.Height / 10, $"'{name}' leaves almost no transparent background");
    }

    [Fact]
    public void Every_listed_icon_name_is_in_the_atlas()
    {
        foreach (string name in IconNames.Items.Concat(IconNames.ButtonSprites).Concat(IconNames.Controls))
            Assert.True(Atlas.Rects.ContainsKey(name), name);
        // Names are lower-case words joined by single underscores: "slot_frame" passes, while
        // "Slot", "slot__frame" and "icon2" fail.
        Assert.All(Atlas.Rects.Keys, n => Assert.Matches("^[a-z]+(_[a-z]+)*$", n));
    }

    [Fact]
    public void Cells_lie_inside_the_texture_apart_from_each_other_and_nothing_is_drawn_outside_them()
    {
        var rects = Atlas.Rects.ToArray();
        // One flag per pixel, row by row, so flag i belongs to the alpha byte at i * 4 + 3 in
        // Rgba.
        var covered = new bool[Atlas.Texture.Width * Atlas.Texture.Height];
        foreach (var (name, r) in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Atlas.Texture.Width && r.Y + r.Height <= Atlas.Texture.Height, name);
            foreach (var (other, o) in rects)
                if (other != name) Assert.False(r.Overlaps(o), $"'{name}' overlaps '{other}'");
            for (int y = r.Y; y < r.Y + r.Height; y++)
                for (int x = r.X; x < r.X + r.Width; x++)
                    covered[y * Atlas.Texture.Width + x] = true;

            // A clear rim keeps filtered sampling from picking up the neighbouring icon.
            for (int i = 0; i < r.Width; i++)
            {
                Assert.True(Alpha(r.X + i, r.Y) < 8 && Alpha(r.X + i, r.Y + r.Height - 1) < 8, $"'{name}' touches its top or bottom edge");
                Assert.True(Alpha(r.X, r.Y + i) < 8 && Alpha(r.X + r.Width - 1, r.Y + i) < 8, $"'{name}' touches its left or right edge");
            }
        }
        // This can run only after the loop above has marked the whole set of cells. Outside them
        // alpha must be exactly 0, stricter than the rim, where up to 7 is tolerated.
        for (int i = 0; i < covered.Length; i++)
            if (!covered[i]) Assert.Equal(0, Atlas.Texture.Rgba[i * 4 + 3]);
    }

    [Fact]
    public void Atlas_is_deterministic_and_icons_differ_from_each_other()
    {
        Assert.True(Atlas.Texture.Rgba.AsSpan().SequenceEqual(IconAtlas.Build().Texture.Rgba));
        // Two icons drawn from the same routine by mistake would be pixel-identical.
        var seen = new Dictionary<string, string>();
        foreach (var (name, r) in Atlas.Rects)
        {
            // The fingerprint takes every second pixel in both directions and sorts its alpha into
            // 16 bands, 'a' for 0 to 15 up to 'p' for 240 to 255. Icons that differ only in
            // colour, or by less than a band, therefore count as twins.
            var sb = new System.Text.StringBuilder();
            for (int y = r.Y; y < r.Y + r.Height; y += 2)
                for (int x = r.X; x < r.X + r.Width; x += 2)
                    sb.Append((char)('a' + Alpha(x, y) / 16));
            Assert.False(seen.TryGetValue(sb.ToString(), out string? twin), $"'{name}' looks exactly like '{twin}'");
            seen[sb.ToString()] = name;
        }
    }

    /// <summary>
    /// Pixels are four bytes each with alpha last: in a texture 10 wide, pixel (2, 1) has its alpha
    /// at (10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static byte Alpha(int x, int y) => Atlas.Texture.Rgba[(y * Atlas.Texture.Width + x) * 4 + 3];
}
