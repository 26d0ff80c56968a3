using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Hosting;

public sealed partial class Engine
{
    private int templateDepth;

    /// <summary>
    /// Builds a template: a scene object (with the children <paramref name="build"/> gives it) that
    /// belongs to no scene. It is never woken, updated, found, drawn or simulated, survives every
    /// scene load, and is only ever cloned into the active scene (<see cref="GameObject.Instantiate(GameObject)"/>).
    /// </summary>
    /// <remarks>
    /// Every object created while <paramref name="build"/> runs joins the template rather than the
    /// running or loading scene, so a template can be built at any moment, also while a scene is
    /// being staged. Clones are ordinary objects of the scene they are made in.
    /// </remarks>
    public GameObject CreateTemplate(string name, Action<GameObject>? build = null)
    {
        MakeCurrent();
        templateDepth++;
        try
        {
            var root = new GameObject(this, name);
            build?.Invoke(root);
            return root;
        }
        finally
        {
            templateDepth--;
        }
    }

    // Objects made while a template is built stay outside every scene.
    private bool RegisterAsTemplate(GameObject go)
    {
        if (templateDepth == 0) return false;
        go.IsTemplate = true;
        go.SceneName = "";
        return true;
    }
}
