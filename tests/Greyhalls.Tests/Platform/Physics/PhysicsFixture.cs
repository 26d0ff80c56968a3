/*
 * Sets up small physics scenes for the tests and records what happens in them. Load registers a
 * build action as the scene "Test" in a new headless host and loads it; the action calls Box,
 * Floor, Character and Body to place objects, and tests then advance the host and look objects up
 * by name with Find. TriggerLog and Walker are components added to those objects, writing down
 * callbacks and movement for later assertions. The caller owns the returned host and disposes it.
 */
using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Physics;

/// <summary>Records the trigger callbacks its object receives.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Kept in order of arrival as "enter Name" or "exit Name", so a test can compare the whole
    /// sequence.
    /// </summary>
    public readonly List<string> Events = new();

    public int Enters(string other) => Events.Count(e => e == "enter " + other);

    public int Exits(string other) => Events.Count(e => e == "exit " + other);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/// <summary>Moves its character capsule at a fixed velocity every frame, with gravity when asked.</summary>
internal sealed class Walker : Component
{
    public Vector3 Velocity;
    public bool Gravity = true;
    public float VerticalSpeed;
    public readonly List<bool> Grounded = new();
    /// <summary>
    /// Starts below any real position, so the first frame's x is taken even when it is negative.
    /// </summary>
    public float HighestX = float.NegativeInfinity;

    protected internal override void Update()
    {
        var cc = GetComponent<CharacterController>()!;
        float dt = Greyhalls.Platform.Timing.Time.DeltaTime;
        if (Gravity)
        {
            // Landing speed is dropped before this frame's gravity is added; a standing walker
            // then presses down by one frame's worth instead of ever faster.
            if (cc.IsGrounded) VerticalSpeed = 0f;
            VerticalSpeed += Greyhalls.Platform.Physics.Physics.Gravity.Y * dt;
        }
        cc.Move(new Vector3(Velocity.X, Gravity ? VerticalSpeed : Velocity.Y, Velocity.Z) * dt);
        Grounded.Add(cc.IsGrounded);
        HighestX = MathF.Max(HighestX, Transform.Position.X);
    }
}

internal static class PhysicsFixture
{
    /// <summary>A host with one scene built by <paramref name="build"/>, loaded.</summary>
    public static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Test", build));
        host.LoadScene("Test");
        return host;
    }

    /// <summary>A plain box collider of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A floor whose top is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f, Vector3 at = default) =>
        Box("Floor", new Vector3(at.X, top - 0.5f, at.Z), new Vector3(size, 1f, size));

    /// <summary>A character capsule (height 2, radius 0.5) standing with its feet at <paramref name="feet"/>.</summary>
    public static CharacterController Character(Vector3 feet, string name = "Player", float stepOffset = 0.3f)
    {
        var go = new GameObject(name) { Tag = "Player" };
        // The transform is the capsule's middle: half the height of 2 plus a gap of 0.08, so feet
        // at y = 0 put it at 1.08.
        go.Transform.Position = feet + new Vector3(0f, 1.08f, 0f);
        var cc = go.AddComponent<CharacterController>();
        cc.StepOffset = stepOffset;
        return cc;
    }

    public static Rigidbody Body(string name, Vector3 center, Vector3 size, float mass = 1f)
    {
        var box = Box(name, center, size);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertClose(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Throws on a missing name, so a test stops at the lookup and not at a later null.
    /// </summary>
    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is missing");
}
