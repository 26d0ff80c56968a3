namespace Greyhalls.Platform.Storage;

/// <summary>
/// Assets by resource path ("Sound/footsteps", "ScriptableObjects/Water", …), filled by the game at
/// start-up. Entries may be registered as factories, made on first load and then kept.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    public void Add(string path, object asset) => loaded[path] = asset;

    /// <summary>Registers an asset to be made the first time it is loaded.</summary>
    public void AddFactory(string path, Func<object> factory)
    {
        factories[path] = factory;
        loaded.Remove(path);
    }

    public bool Contains(string path) => loaded.ContainsKey(path) || factories.ContainsKey(path);

    /// <summary>The asset at the path if it exists and is of the kind, else null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!loaded.TryGetValue(path, out var asset))
        {
            if (!factories.TryGetValue(path, out var f)) return null;
            asset = f();
            loaded[path] = asset;
        }
        return asset as T;
    }

    /// <summary>Every registered asset of the kind whose path starts with the folder.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        var result = new List<T>();
        foreach (var path in loaded.Keys.Concat(factories.Keys).Distinct().Order(StringComparer.Ordinal))
            if (path.StartsWith(prefix, StringComparison.Ordinal) && Load<T>(path) is T t) result.Add(t);
        return result;
    }
}
