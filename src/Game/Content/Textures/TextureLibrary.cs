using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Textures;

/// <summary>
/// The game's surface textures, generated from seeded noise so that every build draws the same
/// pixels. One repeat of every texture covers one metre of surface, and every texture wraps
/// without a seam in both directions.
/// </summary>
public static partial class TextureLibrary
{
    public const string Wallpaper = "wallpaper";
    public const string Carpet = "carpet";
    public const string CeilingTile = "ceiling_tile";
    public const string Concrete = "concrete";
    public const string Metal = "metal";
    public const string Wood = "wood";
    public const string LampPanel = "lamp_panel";
    public const string Cardboard = "cardboard";

    /// <summary>Every texture name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [Wallpaper, Carpet, CeilingTile, Concrete, Metal, Wood, LampPanel, Cardboard];

    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);
    private static readonly Lock CacheLock = new();

    /// <summary>Generates a fresh texture by name.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="Names"/>.</exception>
    public static Texture Create(string name) => name switch
    {
        Wallpaper => CreateWallpaper(),
        Carpet => CreateCarpet(),
        CeilingTile => CreateCeilingTile(),
        Concrete => CreateConcrete(),
        Metal => CreateMetal(),
        Wood => CreateWood(),
        LampPanel => CreateLampPanel(),
        Cardboard => CreateCardboard(),
        _ => throw new ArgumentException($"unknown texture '{name}'", nameof(name)),
    };

    /// <summary>
    /// The shared instance of a texture, generated on first request. Textures are immutable once
    /// built, so every material may hold the same one and the renderer uploads it once.
    /// </summary>
    public static Texture Get(string name)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(name, out var texture))
            {
                texture = Create(name);
                Cache.Add(name, texture);
            }
            return texture;
        }
    }

    private static float Smoothstep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>Distance from a coordinate to the nearest multiple of period, on a wrapping axis.</summary>
    private static float DistanceToLine(float coord, float period)
    {
        float m = coord % period;
        if (m < 0) m += period;
        return MathF.Min(m, period - m);
    }

    /// <summary>Short strokes scattered over the canvas, the fibres of carpet and cardboard.</summary>
    private static void ScatterFibres(TextureCanvas canvas, ulong seed, int count, float minLength, float maxLength,
        float width, Vector3 light, Vector3 dark, float opacity, float angleBias = float.NaN)
    {
        var rng = new ContentRandom(seed);
        for (int i = 0; i < count; i++)
        {
            var a = new Vector2(rng.Range(0f, canvas.Width), rng.Range(0f, canvas.Height));
            float angle = float.IsNaN(angleBias) ? rng.Range(0f, MathF.Tau) : angleBias + rng.Range(-0.35f, 0.35f);
            float len = rng.Range(minLength, maxLength);
            var b = a + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len;
            canvas.Stroke(a, b, width, rng.NextFloat() < 0.5f ? light : dark, opacity * rng.Range(0.5f, 1f));
        }
    }
}
