namespace Greyhalls.Game.Persistence;

/// <summary>What <see cref="SaveFiles.TryRead"/> found.</summary>
public enum ReadOutcome
{
    /// <summary>There is no file at the path (nor its folder).</summary>
    Missing,

    /// <summary>The whole text was read.</summary>
    Read,

    /// <summary>The file is there but could not be read (access denied, a folder in its place, a device error).</summary>
    Failed,
}
