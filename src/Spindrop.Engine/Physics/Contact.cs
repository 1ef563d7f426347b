using System.Numerics;

namespace Spindrop.Engine;

/// <summary>One point of a contact: where, the normal pointing from the other collider towards this one, and the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider OtherCollider, float Separation = 0f);

/// <summary>A contact as one of its two objects sees it, handed to the contact hooks after a physics step.</summary>
public sealed class Contact
{
    public Contact(Collider collider, Collider other, IReadOnlyList<ContactPoint> points, Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Points = points;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }

    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.SceneObject;

    public IReadOnlyList<ContactPoint> Points { get; }

    /// <summary>Total impulse the contact gave this object's body in the step (N·s, normal and friction), summed over substeps.</summary>
    public Vector3 Impulse { get; }

    /// <summary>Velocity of the other body minus this one's at the start of the step (a ball falling on the floor sees it pointing up).</summary>
    public Vector3 RelativeVelocity { get; }
}
