/*
 * Checks lookup by name, path, tag and component, cloning, and changes of parent and sibling
 * order. Each test opens a scene of its own; some build their objects in the scene callback,
 * others start from an empty scene and add objects while it runs. Holder carries references into
 * and out of its own object tree, so that the clone test can tell which are remapped. AssertNear
 * absorbs the rounding that rotations and scales bring into the pose checks.
 */
using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Scenes;

public sealed class HierarchyTests
{
    /// <summary>
    /// Covers the cases a clone has to treat differently: an object inside the tree, the component
    /// itself, an object outside the tree, a list of references and a plain value.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Self;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        public int Number;
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_active_objects_only()
    {
        using var host = CoreFixture.Scene(() =>
        {
            // Made first and given the same name as the shown object and the same tag as Kid, so a
            // search that ignored the active state could return this one and fail the test.
            var hidden = new GameObject("Thing") { Tag = "Player" };
            hidden.SetActive(false);
            var shown = new GameObject("Thing");
            var parent = new GameObject("Parent");
            var child = new GameObject("Kid") { Tag = "Player" };
            child.Transform.SetParent(parent.Transform);
            shown.Tag = "Marker";
        });
        var found = GameObject.Find("Thing");
        Assert.NotNull(found);
        Assert.True(found!.ActiveSelf);
        Assert.Equal("Kid", GameObject.FindWithTag("Player")!.Name);
        Assert.NotNull(GameObject.Find("Parent/Kid"));
        // Kid is not switched off itself; it drops out of the searches because its parent is
        // inactive.
        GameObject.Find("Parent")!.SetActive(false);
        Assert.Null(GameObject.Find("Kid"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Clone_is_named_after_the_template_and_remaps_references_inside_it()
    {
        using var host = CoreFixture.Scene(() =>
        {
            var outside = new GameObject("Outside");
            var t = new GameObject("Door");
            var leaf = new GameObject("Leaf");
            leaf.Transform.SetParent(t.Transform);
            var h = t.AddComponent<Holder>();
            h.Child = leaf;
            h.Self = h;
            h.Outside = outside;
            h.Parts.Add(leaf.Transform);
            h.Number = 7;
        });
        var template = GameObject.Find("Door")!;
        var clone = GameObject.Instantiate(template);
        Assert.Equal("Door(Clone)", clone.Name);
        var ch = clone.GetComponent<Holder>()!;
        var th = template.GetComponent<Holder>()!;
        Assert.NotSame(th, ch);
        // A reference to something inside the template must point to its counterpart in the clone,
        // or the clone would act on the template's leaf.
        Assert.Same(clone.Transform.GetChild(0).GameObject, ch.Child);
        Assert.Same(ch, ch.Self);
        // An object outside the template has no counterpart, so template and clone share it.
        Assert.Same(th.Outside, ch.Outside);
        // The clone gets a list of its own, so adding to one leaves the other alone, and the
        // entries in it are remapped like single fields.
        Assert.NotSame(th.Parts, ch.Parts);
        Assert.Same(clone.Transform.GetChild(0), ch.Parts[0]);
        Assert.Equal(7, ch.Number);
        Assert.Equal("Leaf", clone.Transform.GetChild(0).GameObject.Name); // only the root is renamed
    }

    public static TheoryData<bool> Stays => new() { true, false };

    [Theory]
    [MemberData(nameof(Stays))]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        using var host = CoreFixture.Scene(() => { });
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        // Set while the child has no parent, when world and local values are the same. That is why
        // (1, 2, 3) is the expected position in both branches: as world position in one, as local
        // position in the other.
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = Rotations.Euler(10, 20, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays);
        if (worldPositionStays)
        {
            AssertNear(new Vector3(1, 2, 3), child.Transform.Position);
            Assert.True(Rotations.Angle(Rotations.Euler(10, 20, 0), child.Transform.Rotation) < 0.01f);
            // The parent scales by 2, so keeping the world size at 1 takes a local scale of 0.5.
            AssertNear(Vector3.One, child.Transform.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(1, 2, 3), child.Transform.LocalPosition);
            // Turned 90° right about Y and doubled: local +Z (3) goes to world +X, local +X (1) to world −Z.
            AssertNear(new Vector3(10 + 6, 4, -2), child.Transform.Position);
        }
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(0, child.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var host = CoreFixture.Scene(() => { });
        var p = new GameObject("P");
        var a = new GameObject("A"); a.Transform.SetParent(p.Transform);
        var b = new GameObject("B"); b.Transform.SetParent(p.Transform);
        var c = new GameObject("C"); c.Transform.SetParent(p.Transform);
        // C moves from index 2 to 0; A and B shift back one place and keep their order.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "C", "A", "B" }, p.Transform.Children.Select(t => t.GameObject.Name));
        // A is a child of P, so this would close a loop in the hierarchy; it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        using var host = CoreFixture.Scene(() => { });
        var p = new GameObject("P");
        var c = new GameObject("C");
        c.Transform.SetParent(p.Transform);
        var h = c.AddComponent<Holder>();
        // Only the child has a Holder so far, which shows the difference: this search goes down
        // the tree, while GetComponent looks at the object alone.
        Assert.Same(h, p.GetComponentInChildren<Holder>());
        Assert.Null(p.GetComponent<Holder>());
        var ph = p.AddComponent<Holder>();
        Assert.Same(h, c.GetComponentInParent<Holder>()); // the object itself comes first
        // G has no Holder, so the search climbs and stops at the nearest one, on C, before it gets
        // to P's.
        var g = new GameObject("G");
        g.Transform.SetParent(c.Transform);
        Assert.Same(h, g.GetComponentInParent<Holder>());
        Assert.Same(ph, p.GetComponentInParent<Holder>());
        // The object's own component counts as well: ph on P and h on C.
        Assert.Equal(2, p.GetComponentsInChildren<Holder>().Count);
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis, and the distance must be strictly below
    /// the tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
