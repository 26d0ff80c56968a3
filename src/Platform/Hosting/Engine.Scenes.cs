using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Hosting;

public sealed partial class Engine
{
    private SceneLoadOperation? loading;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? PendingLoad => loading;

    /// <summary>
    /// Loads a scene: at once when called between frames (start-up, tests), else at the end of the
    /// current frame.
    /// </summary>
    public void LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        if (!inFrame) FinishLoadNow(op);
    }

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        Scenes.GetBuilder(name); // fail early on an unknown name
        if (loading != null && !loading.IsDone) DiscardStaged(loading);
        loading = new SceneLoadOperation(name);
        return loading;
    }

    private void FinishLoadNow(SceneLoadOperation op)
    {
        if (op.Staged == null) Build(op);
        Activate(op);
    }

    private void ProgressSceneLoad()
    {
        var op = loading;
        if (op == null) return;
        if (op.Staged == null)
        {
            Build(op);
            return; // the game sees 0.9 for at least one frame
        }
        if (op.AllowSceneActivation) Activate(op);
    }

    private void Build(SceneLoadOperation op)
    {
        var builder = Scenes.GetBuilder(op.SceneName);
        staging = new List<GameObject>();
        stagingScene = op.SceneName;
        try
        {
            builder();
            op.Staged = staging;
        }
        finally
        {
            staging = null;
        }
        op.Progress = 0.9f;
    }

    private void DiscardStaged(SceneLoadOperation op)
    {
        op.Staged = null;
    }

    private void Activate(SceneLoadOperation op)
    {
        loading = null;
        // Unload the old scene: every object that is not kept across loads.
        destroyObjects.Clear();
        destroyComponents.Clear();
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.KeepAcrossLoads && o.Transform.Parent == null && !o.IsDestroyed) destroyObjects.Add(o);
        }
        ApplyDestructions();

        ActiveSceneName = op.SceneName;
        var staged = op.Staged!;
        foreach (var go in staged)
        {
            objects.Add(go);
            go.IsLive = true;
        }
        // Created callbacks in scene order, after every object exists; then every scene start.
        foreach (var go in staged)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            for (int i = 0; i < go.Components.Count; i++)
            {
                var c = go.Components[i];
                if (!c.IsDestroyed) Wake(c);
            }
        }
        bool wasInFrame = inFrame;
        inFrame = true;
        try
        {
            RunPendingStarts();
            ApplyDestructions();
        }
        finally
        {
            inFrame = wasInFrame;
        }
        Physics.PrimeFirstStep();
        op.Progress = 1f;
        op.IsDone = true;
        RaiseSceneActivated(op.SceneName);
    }

    private void RaiseSceneActivated(string sceneName)
    {
        if (SceneActivated is not { } handlers) return;
        // Each listener on its own, so that one that throws does not keep the scene from the others.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string>)h)(sceneName); }
            catch (Exception e) { Faults.Report(h.Target, "scene activation handler", e); }
        }
    }
}
