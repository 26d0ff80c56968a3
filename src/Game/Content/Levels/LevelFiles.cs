namespace Greyhalls.Game.Content.Levels;

/// <summary>The level files shipped inside the game's assembly.</summary>
public static class LevelFiles
{
    /// <summary>Reads and parses the plan of a scene.</summary>
    /// <exception cref="FileNotFoundException">The game has no plan for that scene.</exception>
    public static FloorPlan Load(string sceneName)
    {
        string resource = $"Levels/{sceneName}.txt";
        using var stream = typeof(LevelFiles).Assembly.GetManifestResourceStream(resource)
            ?? throw new FileNotFoundException($"The game has no floor plan \"{resource}\".");
        using var reader = new StreamReader(stream);
        return FloorPlan.Parse(reader.ReadToEnd(), resource);
    }
}
