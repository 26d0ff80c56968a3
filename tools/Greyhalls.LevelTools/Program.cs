/*
 * Main checks the options first, then finds the repository root for whatever paths were not given,
 * and only then hands over to Halls or Map. Halls splices freshly generated lines into the level
 * text and either writes the result or compares it with the file; Map parses the same file and has
 * MapPainter draw it. Both return the exit code, while their expected exceptions travel up to Main
 * to become one line on stderr.
 */
namespace Greyhalls.LevelTools;

/// <summary>
/// The first level's tools: "halls" rewrites the generated section of Level1.txt (or, with --check,
/// says whether the committed one is current); "map" draws docs/level1-map.png from the level file.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: dotnet run --project tools/Greyhalls.LevelTools -- halls [--check] [--level FILE]\n" +
        "       dotnet run --project tools/Greyhalls.LevelTools -- map [--level FILE] [--out FILE.png]";

    /// <summary>The level file the halls belong to, from the repository's root.</summary>
    public const string LevelPath = "src/Game/Content/Levels/Data/Level1.txt";

    /// <summary>The map's picture, from the repository's root.</summary>
    public const string MapPath = "docs/level1-map.png";

    /// <summary>
    /// Exit codes: 0 for success, 1 for a stale section under --check or a failed run, 2 for bad
    /// arguments or no repository root to build default paths from.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("halls" or "map"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        bool check = false;
        string? level = null, output = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check" when args[0] == "halls": check = true; break;
                // The ++i consumes the value, so the loop does not read it as an option; with no
                // value left the guard fails and default reports it. A repeated option keeps its
                // last value.
                case "--level" when i + 1 < args.Length: level = args[++i]; break;
                case "--out" when args[0] == "map" && i + 1 < args.Length: output = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option \"{args[i]}\"\n{Usage}");
                    return 2;
            }
        }
        string? root = FindRoot();
        // Without a root, halls needs only --level, but map needs --out as well, since both
        // defaults are built from the root. This check is what makes root! valid below.
        if (root is null && (level is null || (args[0] == "map" && output is null)))
        {
            Console.Error.WriteLine("cannot find the repository (no Greyhalls.slnx above the current folder); give --level (and --out)");
            return 2;
        }
        level ??= Path.Combine(root!, LevelPath);
        try
        {
            return args[0] == "halls" ? Halls(level, check) : Map(level, output ?? Path.Combine(root!, MapPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }
    }

    private static int Halls(string level, bool check)
    {
        string text = File.ReadAllText(level);
        var result = HallsGenerator.Generate();
        // Splice throws FormatException when the end marker is missing, so a damaged file is
        // reported before anything is written.
        string fresh = LevelSection.Splice(text, result.Lines, HallsGenerator.Begin, HallsGenerator.End);
        if (check)
        {
            // Splice turns "\r\n" into "\n" but text is compared as read, so a file with "\r\n"
            // line ends counts as stale even when its words match.
            var diff = LevelSection.Compare(fresh, text);
            if (diff is null)
            {
                Console.WriteLine($"{level}: the halls are current ({result.Summary})");
                return 0;
            }
            var (line, expected, actual, count) = diff.Value;
            Console.Error.WriteLine($"{level}: the halls are stale: {count} line(s) differ from what the generator writes, the first at line {line}:");
            Console.Error.WriteLine($"  generator: {expected}");
            Console.Error.WriteLine($"  file:      {actual}");
            Console.Error.WriteLine("Run `dotnet run --project tools/Greyhalls.LevelTools -- halls` to rewrite them (change the generator, not the lines).");
            return 1;
        }
        if (fresh != text) File.WriteAllText(level, fresh);
        Console.WriteLine(result.Summary);
        return 0;
    }

    private static int Map(string level, string output)
    {
        var map = LevelMap.Of(File.ReadAllText(level), Path.GetFileNameWithoutExtension(level));
        MapPainter.Save(map, FindFont() ?? throw new IOException("cannot find src/Desktop/Assets/Fonts/DejaVuSans.ttf"), output);
        Console.WriteLine($"{output}: {map.Summary}");
        return 0;
    }

    /// <summary>The repository's root: the nearest folder above the current one that holds Greyhalls.slnx.</summary>
    private static string? FindRoot()
    {
        // Each search includes its starting folder; the program's own folder comes second, so a
        // build inside the repository finds the root when run from elsewhere.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Greyhalls.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Null means either no root or no font file there; Map turns both into one IOException.
    /// </summary>
    private static string? FindFont()
    {
        string? root = FindRoot();
        if (root is null) return null;
        string font = Path.Combine(root, "src/Desktop/Assets/Fonts/DejaVuSans.ttf");
        return File.Exists(font) ? font : null;
    }
}
