namespace Greyhalls.Platform.Scenes;

/// <summary>A scene being loaded in the background, polled by the game.</summary>
/// <remarks>
/// <see cref="Progress"/> rises to 0.9 when the scene is built and waits there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the old scene is unloaded, the new one
/// activated and started at the end of a frame, and <see cref="Progress"/> becomes 1 with
/// <see cref="IsDone"/> set.
/// </remarks>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Activation waits while false.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal List<GameObject>? Staged;
}
