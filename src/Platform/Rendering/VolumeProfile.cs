namespace Greyhalls.Platform.Rendering;

/// <summary>A set of effect overrides, at most one of each kind; an asset that volumes share.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeOverride> overrides = new();

    public IReadOnlyList<VolumeOverride> Overrides => overrides;

    /// <summary>Adds an override of the kind (active); fails when the profile has one already.</summary>
    public T Add<T>() where T : VolumeOverride, new()
    {
        if (Has<T>()) throw new InvalidOperationException($"The profile already has a {typeof(T).Name} override.");
        var o = new T();
        overrides.Add(o);
        return o;
    }

    public bool TryGet<T>(out T result) where T : VolumeOverride
    {
        foreach (var o in overrides)
            if (o is T t) { result = t; return true; }
        result = null!;
        return false;
    }

    public T? Get<T>() where T : VolumeOverride => TryGet<T>(out var t) ? t : null;

    public bool Has<T>() where T : VolumeOverride => TryGet<T>(out _);

    public bool Remove<T>() where T : VolumeOverride
    {
        for (int i = 0; i < overrides.Count; i++)
            if (overrides[i] is T) { overrides.RemoveAt(i); return true; }
        return false;
    }
}
