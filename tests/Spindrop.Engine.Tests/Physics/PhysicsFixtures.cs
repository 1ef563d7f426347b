/*
 * Builds the small scenes of the physics tests and records what the engine reports about them. The
 * extension methods create an object in the host's scene and return the collider or body, which
 * the caller then tunes. A ContactLog added to an object collects its contact and trigger hooks
 * while the host steps, and the test reads the lists afterwards.
 */
namespace Spindrop.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// Throws InvalidCastException if the host runs another kind of physics.
    /// </summary>
    public static PhysicsWorld World(this HeadlessHost host) => (PhysicsWorld)host.Physics;

    /// <summary>
    /// No RigidBody is added, which is what makes the box static.
    /// </summary>
    public static BoxCollider StaticBox(this HeadlessHost host, Vector3 position, Vector3 size, string name = "Box")
    {
        var o = new SceneObject(host.Scene, name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static RigidBody Ball(this HeadlessHost host, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = new SceneObject(host.Scene, name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        // Without angular drag a rolling ball keeps its spin, so tests can predict its path.
        rb.AngularDrag = 0f;
        return rb;
    }

    public static T Add<T>(this RigidBody body) where T : Component, new() => body.SceneObject.AddComponent<T>();
}

/// <summary>Records every physics hook its object hears.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string Kind, Contact Contact, int Step)> Contacts = [];
    public readonly List<(string Kind, Collider Other)> Triggers = [];
    /// <summary>
    /// Counts FixedUpdate calls; contact entries carry the count at the moment their hook ran,
    /// trigger entries do not.
    /// </summary>
    public int Step;

    public int Count(string kind) => Contacts.Count(c => c.Kind == kind);

    protected internal override void FixedUpdate() => Step++;

    protected internal override void OnContactBegin(Contact contact) => Contacts.Add(("begin", contact, Step));

    protected internal override void OnContactContinue(Contact contact) => Contacts.Add(("continue", contact, Step));

    protected internal override void OnContactEnd(Contact contact) => Contacts.Add(("end", contact, Step));

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other));

    protected internal override void OnTriggerStay(Collider other) => Triggers.Add(("stay", other));

    protected internal override void OnTriggerExit(Collider other) => Triggers.Add(("exit", other));
}
