namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    public void Simulate(float dt)
    {
        RefreshMovedStatics();
        if (!_dynamicsSorted)
        {
            _dynamics.Sort(ProxyIdComparer.Instance);
            _dynamicsSorted = true;
        }
    }

    public void DispatchCallbacks()
    {
    }

    private void ForgetPairsOf(ColliderProxy proxy)
    {
    }

    private void SyncBodyFromTransform(RigidBody body, bool force)
    {
    }

    internal Vector3 ApplyInverseInertia(RigidBody body, Vector3 torque) => torque / body.Mass;

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0) => [];

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        return false;
    }
}
