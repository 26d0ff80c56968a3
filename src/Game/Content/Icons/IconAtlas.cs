using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Icons;

/// <summary>
/// One texture holding every icon of the game, white and grey on a transparent background, with
/// the pixel rectangle of each icon by name. Icons are white so that the interface can tint them.
/// </summary>
public sealed class IconAtlas
{
    /// <summary>The resource path under which the interface looks the atlas up.</summary>
    public const string ResourcePath = "Icons/UI/SpriteAtlasUI";

    public const int CellSize = 64;
    public const int Size = 512;

    private static readonly Lock SharedLock = new();
    private static IconAtlas? shared;

    private IconAtlas(Texture texture, IReadOnlyDictionary<string, IconRect> rects)
    {
        Texture = texture;
        Rects = rects;
    }

    public Texture Texture { get; }

    public IReadOnlyDictionary<string, IconRect> Rects { get; }

    /// <summary>One atlas for the whole process, built on first use.</summary>
    public static IconAtlas Shared
    {
        get
        {
            lock (SharedLock) return shared ??= Build();
        }
    }

    public IconRect this[string name] => Rects[name];

    /// <summary>Draws every icon and packs it into a fresh atlas.</summary>
    public static IconAtlas Build()
    {
        const int cells = Size / CellSize;
        var used = new bool[cells, cells];
        var rgba = new byte[Size * Size * 4];
        var rects = new Dictionary<string, IconRect>(StringComparer.Ordinal);
        foreach (var art in IconArt.All)
        {
            var (cx, cy) = FindFree(used, art.CellsWide, art.CellsHigh)
                ?? throw new InvalidOperationException("the icon atlas is full");
            for (int y = 0; y < art.CellsHigh; y++)
                for (int x = 0; x < art.CellsWide; x++)
                    used[cx + x, cy + y] = true;
            var rect = new IconRect(cx * CellSize, cy * CellSize, art.CellsWide * CellSize, art.CellsHigh * CellSize);
            var canvas = new IconCanvas(rect.Width, rect.Height);
            art.Draw(canvas);
            if (art.Halo) canvas.Halo(1.6f * rect.Width / CellSize, 0.08f, 0.55f);
            canvas.CopyTo(rgba, Size, rect.X, rect.Y);
            rects.Add(art.Name, rect);
        }
        return new IconAtlas(new Texture("icon_atlas", Size, Size, rgba), rects);
    }

    private static (int, int)? FindFree(bool[,] used, int w, int h)
    {
        int cells = used.GetLength(0);
        for (int y = 0; y + h <= cells; y++)
        {
            for (int x = 0; x + w <= cells; x++)
            {
                bool free = true;
                for (int j = 0; j < h && free; j++)
                    for (int i = 0; i < w && free; i++)
                        free = !used[x + i, y + j];
                if (free) return (x, y);
            }
        }
        return null;
    }
}
