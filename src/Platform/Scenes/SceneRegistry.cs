namespace Greyhalls.Platform.Scenes;

/// <summary>
/// The build's scene list and the code that builds each scene.
/// </summary>
/// <remarks>
/// The game registers its scenes at start-up, in build order. A builder creates the scene's objects
/// with <c>new GameObject(...)</c> and adds their components; it runs while the engine stages the new
/// scene, so created callbacks wait until every object of the scene exists.
/// </remarks>
public sealed class SceneRegistry
{
    private readonly List<string> names = new();
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    /// <summary>Scene names in build order.</summary>
    public IReadOnlyList<string> Names => names;

    public int Count => names.Count;

    public void Register(string name, Action builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = builder;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public int IndexOf(string name) => names.IndexOf(name);

    internal Action GetBuilder(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"There is no scene named \"{name}\" in the scene list.", nameof(name));
}
