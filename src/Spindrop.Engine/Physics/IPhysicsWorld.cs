namespace Spindrop.Engine;

/// <summary>
/// What the host and the scene need of physics: colliders and bodies join and leave it as they are enabled
/// and disabled, and the frame runs one fixed step, then its callbacks (never during the solve).
/// </summary>
public interface IPhysicsWorld
{
    /// <summary>An enabled collider joins the world (a collider already in another world moves over).</summary>
    void AddCollider(Collider collider);

    /// <summary>A disabled or destroyed collider leaves the world; its pairs end at the next step.</summary>
    void RemoveCollider(Collider collider);

    /// <summary>An enabled body joins the world; the colliders on it and below it start to move with it.</summary>
    void AddBody(RigidBody body);

    /// <summary>A disabled or destroyed body leaves the world; its colliders turn static.</summary>
    void RemoveBody(RigidBody body);

    /// <summary>Advances the world by one fixed step of <paramref name="dt"/> seconds.</summary>
    void Simulate(float dt);

    /// <summary>Runs the contact and trigger hooks the last step produced.</summary>
    void DispatchCallbacks();

    // What game code asks of the world it plays in. The defaults fit a world that simulates nothing (a test's
    // recording world): standard gravity, no colliders to find, every layer pair colliding.

    /// <summary>Acceleration of every body that uses gravity, units per second squared.</summary>
    Vector3 Gravity => new(0f, -9.81f, 0f);

    /// <summary>The colliders whose shapes reach into the sphere, on the layers of <paramref name="layerMask"/>.</summary>
    Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0) => [];

    /// <summary>
    /// Statics that joined or moved since the last step enter the collision index now rather than at the next step,
    /// so a course made a few objects per frame while the game is paused is indexed as it is made.
    /// </summary>
    void IndexPendingStatics() { }

    /// <summary>Switches collisions (and trigger reports) between two layers (0 to 31) on or off; symmetric.</summary>
    void SetLayerCollision(int a, int b, bool collide) { }
}
