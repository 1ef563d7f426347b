/*
 * Checks the transform hierarchy: world pose worked out from parent and local values, reparenting,
 * turning about own or world axes, refusal of NaN and lookup by path. The tests build small chains
 * of scene objects and compare world values within a tolerance, because composed rotations are not
 * exact in floats. Version is read before and after a change to see that the change was counted.
 */
namespace Spindrop.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host,
    /// disposed when the test ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A NaN in either vector makes the distance NaN, which is never below eps, so such a result
    /// fails too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_of_a_rotated_and_scaled_parent()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Local +z, scaled by 2 and turned by the yaw onto +x, then moved by the parent: (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The parent's scale 2 times the child's own 1 on each axis.
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The inverse undoes the steps in reverse: (12, 0, 0) less the parent's position is (2, 0,
        // 0), turned back (0, 0, 2), divided by the scale (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // Moving the parent moves the child; its version grows.
        var v = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        // The child's offset from the parent is still (2, 0, 0); only the parent's position under
        // it changed.
        Near(new Vector3(2, 5, 0), child.Position);
        Assert.True(child.Version > v);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_not_to()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 1, -3);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.Rotation = Rotation.Euler(10, 0, 0);

        // By default the world pose stays, so the local values must be worked out anew against the
        // moved and turned parent.
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(10, 0, 0), child.Rotation) < 0.01f);

        child.SetParent(null);
        Near(new Vector3(1, 2, 3), child.Position);

        var local = child.LocalPosition;
        child.SetParent(parent, worldPositionStays: false);
        // Compared exactly, not with Near: without worldPositionStays the local numbers are
        // carried over untouched and the world pose jumps instead.
        Assert.Equal(local, child.LocalPosition);
        // The child already hangs below this parent, so the call would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void SetPositionAndRotation_under_a_turned_parent_matches_the_two_setters_in_one_change()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(3, 1, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        var pos = new Vector3(-1, 4, 7);
        var rot = Rotation.Euler(10, 20, 30);

        a.Position = pos;
        a.Rotation = rot;
        // Read after SetParent, so only the combined call below is counted.
        var v = b.Version;
        b.SetPositionAndRotation(pos, rot);

        Near(a.Position, b.Position);
        Assert.True(Rotation.Angle(a.Rotation, b.Rotation) < 0.01f);
        // Exactly one step: position and rotation together count as a single change.
        Assert.Equal(v + 1, b.Version);
    }

    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        var t = new SceneObject("t").Transform;
        t.Rotation = Rotation.Euler(0, 90, 0);
        // With no space given the turn is about the object's own axes.
        t.Rotate(new Vector3(90, 0, 0));
        // Pitching about its own x (which points to −z now) tips forward (+x) down to −y.
        Near(-Vector3.UnitY, t.Forward);

        var w = new SceneObject("w").Transform;
        w.Rotation = Rotation.Euler(0, 90, 0);
        w.Rotate(new Vector3(90, 0, 0), Space.World);
        // About world x, forward along +x stays put.
        Near(Vector3.UnitX, w.Forward);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_their_name()
    {
        var t = new SceneObject("t").Transform;
        var e = Assert.Throws<ArgumentException>(() => t.Position = new Vector3(float.NaN, 0, 0));
        Assert.Contains("Position", e.Message);
    }

    [Fact]
    public void Find_by_path()
    {
        var root = new SceneObject("root").Transform;
        var head = new SceneObject("Head").Transform;
        var gun = new SceneObject("Gun").Transform;
        head.SetParent(root);
        gun.SetParent(head);
        Assert.Same(gun, root.Find("Head/Gun"));
        // A path starts at the direct children; Gun is a grandchild, so its bare name is not
        // found.
        Assert.Null(root.Find("Gun"));
    }
}
