using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Physics;

/// <summary>What a ray cast or sweep found.</summary>
/// <remarks>
/// Only meaningful when the query returned true (or for entries a query wrote); a default value
/// holds no collider. <see cref="Transform"/> and <see cref="GameObject"/> name the hit object as game
/// code sees it: the object owning the collider's rigid body when there is one, else the collider's own.
/// </remarks>
public readonly struct RaycastHit
{
    private readonly Collider? collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>, facing the query.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray or the swept shape travelled to the contact.</summary>
    public float Distance { get; }

    /// <summary>The collider hit (null only in a default value).</summary>
    public Collider Collider => collider!;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => collider?.AttachedRigidbody;

    /// <summary>The transform of the hit object: the rigid body's when there is one, else the collider's.</summary>
    public Transform Transform => (Rigidbody?.Transform ?? collider?.Transform)!;

    /// <summary>The hit object (see <see cref="Transform"/>).</summary>
    public GameObject GameObject => Transform.GameObject;

    public override string ToString() =>
        collider == null ? "(no hit)" : $"{collider.Name} at {Point} (distance {Distance}, normal {Normal})";
}
