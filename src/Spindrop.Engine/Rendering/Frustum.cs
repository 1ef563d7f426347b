namespace Spindrop.Engine;

/// <summary>The six planes of what a camera sees, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a world-to-clip matrix in our convention (row vectors; −w ≤ x, y ≤ w; 0 ≤ z ≤ w).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c3);
        _far = Make(c4 - c3);
    }

    public static Frustum Of(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new Frustum(camera.WorldToCameraMatrix * camera.ProjectionMatrix(aspect, camera.DrawDistance));
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(in _left, in b) && Inside(in _right, in b) && Inside(in _bottom, in b) && Inside(in _top, in b) && Inside(in _near, in b) && Inside(in _far, in b);

    private static bool Inside(in Plane p, in Bounds b) =>
        Vector3.Dot(p.Normal, b.Center) + p.D + Vector3.Dot(Vector3.Abs(p.Normal), b.Extents) >= 0f;

    private static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var len = n.Length();
        return len < 1e-12f ? new Plane(Vector3.Zero, 1f) : new Plane(n / len, v.W / len);
    }
}
