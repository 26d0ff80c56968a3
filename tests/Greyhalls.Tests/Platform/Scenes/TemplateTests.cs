/*
 * Checks that an object made by GameObject.CreateTemplate stays inert, while its clones behave
 * like ordinary objects of the active scene. The test first runs frames with only the template
 * present, then clones it and repeats the same kinds of lookup and raycast with the opposite
 * result. Recorder shows whether callbacks ran.
 */
using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Scenes;

// Recorder.Log is one list for every test that records: the lifecycle tests write to it too.
[Collection("Recorder")]
public sealed class TemplateTests
{
    [Fact]
    public void A_template_stays_outside_every_scene_and_its_clones_join_the_active_one()
    {
        using var host = CoreFixture.Scene(() => new GameObject("Floor"));
        // Replaced after the scene is built and before the template is, so an entry found later
        // can only come from the template or its clone.
        Recorder.Log = new();
        var template = GameObject.CreateTemplate("Crate", root =>
        {
            root.AddComponent<Recorder>().Id = "t";
            root.AddComponent<BoxCollider>().Size = Vector3.One;
            var child = new GameObject("Lid");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        });
        host.Run(2);
        // Never woken, updated, found or part of physics.
        Assert.Empty(Recorder.Log);
        Assert.True(template.IsTemplate);
        Assert.True(template.Transform.GetChild(0).GameObject.IsTemplate);
        Assert.Null(GameObject.Find("Crate"));
        Assert.Null(GameObject.Find("Lid"));
        // The ray falls 10 units from y = 5 through the origin, where the template's unit box
        // would stand if physics knew it.
        Assert.False(Greyhalls.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));

        var clone = GameObject.Instantiate(template, new Vector3(3, 0, 0), Rotations.Euler(0, 90, 0));
        host.Step();
        Assert.Equal("Crate(Clone)", clone.Name);
        Assert.False(clone.IsTemplate);
        Assert.Same(clone, GameObject.Find("Crate(Clone)"));
        // A turn about Y leaves the lid's offset (0, 0.5, 0) as it is, so at (3, 0, 0) the lid
        // ends at (3, 0.5, 0).
        Assert.Equal(new Vector3(3, 0.5f, 0), GameObject.Find("Crate(Clone)/Lid")!.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Contains("t.Awake", Recorder.Log);
        Assert.Contains("t.Update", Recorder.Log);
        Assert.True(Greyhalls.Platform.Physics.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out _, 10f));

        // A scene load destroys the clone but not the template, which can be cloned again.
        host.Engine.Scenes.Register("Other", () => new GameObject("Ground"));
        host.LoadScene("Other");
        Assert.Null(GameObject.Find("Crate(Clone)"));
        // The clone takes the scene active when it is made, not the one that was active when the
        // template was created.
        Assert.Equal("Other", GameObject.Instantiate(template).SceneName);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code; one
        /// constant for all keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
