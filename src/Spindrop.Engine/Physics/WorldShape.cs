using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    Convex,
}

/// <summary>A collider's shape placed in the world for one step.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;

    // Box half sizes; for round shapes, the half size of their bounds.
    public Vector3 HalfExtents;
    public float Radius;

    // Capsule segment ends (a sphere has both at its centre).
    public Vector3 P0;
    public Vector3 P1;

    // Box axes in world space (unit), for cheap local coordinates.
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    // Convex hull (or box corners) in world space.
    public Vector3[]? Vertices;
    public Vector4[]? Planes;
    public int VertexCount;
    public int PlaneCount;

    public readonly bool IsRound => Kind <= ShapeKind.Capsule;

    /// <summary>World bounds of the placed shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly Bounds Bounds()
    {
        if (Kind != ShapeKind.Box)
            return new Bounds(Center, HalfExtents);
        var e = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
        return new Bounds(Center, e);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public readonly Vector3 DirToWorld(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    /// <summary>
    /// This shape moved by <paramref name="offset"/>, written into <paramref name="target"/>: every
    /// world-space part moves (centre, segment ends, corners or hull points, face planes), and the target
    /// keeps arrays of its own, so the original is untouched.
    /// </summary>
    public readonly void CopyMoved(Vector3 offset, ref WorldShape target)
    {
        var vertices = target.Vertices;
        var planes = target.Planes;
        target = this;
        target.Center += offset;
        target.P0 += offset;
        target.P1 += offset;
        if (Vertices is not null)
        {
            if (vertices is null || vertices.Length < VertexCount)
                vertices = new Vector3[Math.Max(VertexCount, 8)];
            for (var i = 0; i < VertexCount; i++)
                vertices[i] = Vertices[i] + offset;
        }
        if (Planes is not null)
        {
            if (planes is null || planes.Length < PlaneCount)
                planes = new Vector4[Math.Max(PlaneCount, 8)];
            for (var i = 0; i < PlaneCount; i++)
            {
                var pl = Planes[i];
                planes[i] = new Vector4(pl.X, pl.Y, pl.Z, pl.W + Vector3.Dot(new Vector3(pl.X, pl.Y, pl.Z), offset));
            }
        }
        target.Vertices = Vertices is null ? null : vertices;
        target.Planes = Planes is null ? null : planes;
    }

    /// <summary>Half the shape's thinnest size, units: the distance a sweep may step and still not jump it.</summary>
    public readonly float HalfThickness => Kind switch
    {
        ShapeKind.Sphere or ShapeKind.Capsule => Radius,
        _ => MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
    };

    /// <summary>Axes and corners of a box shape from its centre, rotation and half sizes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SetBoxFrame(ref WorldShape s)
    {
        s.AxisX = Vector3.Transform(Vector3.UnitX, s.Rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, s.Rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, s.Rotation);
        if (s.Vertices is null || s.Vertices.Length < 8)
            s.Vertices = new Vector3[8];
        var e = s.HalfExtents;
        for (var i = 0; i < 8; i++)
        {
            var l = new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
            s.Vertices[i] = s.ToWorld(l);
        }
        s.VertexCount = 8;
        s.PlaneCount = 0;
    }
}

/// <summary>Vertices and outward face planes of the hull of a few points, found once per point set.</summary>
internal sealed class ConvexHull
{
    public const int MaxPoints = 32;

    private ConvexHull(Vector3[] vertices, Vector4[] planes)
    {
        Vertices = vertices;
        Planes = planes;
    }

    public Vector3[] Vertices { get; }

    /// <summary>Planes as (normal, d) with normal·x = d on the face, normal pointing out.</summary>
    public Vector4[] Planes { get; }

    public static ConvexHull Build(Vector3[] points)
    {
        var pts = new List<Vector3>();
        foreach (var p in points)
        {
            var dup = false;
            foreach (var q in pts)
                dup |= Vector3.DistanceSquared(p, q) < 1e-10f;
            if (!dup)
                pts.Add(p);
        }
        var centroid = Vector3.Zero;
        foreach (var p in pts)
            centroid += p;
        if (pts.Count > 0)
            centroid /= pts.Count;
        var scale = 0f;
        foreach (var p in pts)
            scale = MathF.Max(scale, Vector3.Distance(p, centroid));
        var eps = MathF.Max(1e-6f, scale * 1e-4f);

        // Brute force suits a handful of points: every triple whose plane has all points behind it is a face.
        var planes = new List<Vector4>();
        for (var i = 0; i < pts.Count; i++)
        {
            for (var j = i + 1; j < pts.Count; j++)
            {
                for (var k = j + 1; k < pts.Count; k++)
                {
                    var n = Vector3.Cross(pts[j] - pts[i], pts[k] - pts[i]);
                    var len = n.Length();
                    if (len < eps * eps)
                        continue;
                    n /= len;
                    var d = Vector3.Dot(n, pts[i]);
                    if (Vector3.Dot(n, centroid) > d)
                    {
                        n = -n;
                        d = -d;
                    }
                    var allBehind = true;
                    foreach (var p in pts)
                    {
                        if (Vector3.Dot(n, p) - d > eps)
                        {
                            allBehind = false;
                            break;
                        }
                    }
                    if (!allBehind)
                        continue;
                    var dup = false;
                    foreach (var pl in planes)
                        dup |= Vector3.Dot(new Vector3(pl.X, pl.Y, pl.Z), n) > 1f - 1e-5f && MathF.Abs(pl.W - d) < eps;
                    if (!dup)
                        planes.Add(new Vector4(n, d));
                }
            }
        }
        if (planes.Count < 4 && pts.Count >= 3)
        {
            // Flat point set: close it with a thin slab on both sides of its plane.
            var n = Vector3.Zero;
            for (var i = 1; i + 1 < pts.Count && n.LengthSquared() < 1e-12f; i++)
                n = Vector3.Cross(pts[i] - pts[0], pts[i + 1] - pts[0]);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var d = Vector3.Dot(n, centroid);
            planes.Add(new Vector4(n, d + 1e-3f));
            planes.Add(new Vector4(-n, -d + 1e-3f));
        }
        return new ConvexHull([.. pts], [.. planes]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Transform(Matrix4x4 m, ref WorldShape shape)
    {
        if (shape.Vertices is null || shape.Vertices.Length < Vertices.Length)
            shape.Vertices = new Vector3[Vertices.Length];
        if (shape.Planes is null || shape.Planes.Length < Planes.Length)
            shape.Planes = new Vector4[Planes.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < Vertices.Length; i++)
        {
            var w = Vector3.Transform(Vertices[i], m);
            shape.Vertices[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        shape.VertexCount = Vertices.Length;
        shape.Center = Vertices.Length > 0 ? (min + max) * 0.5f : m.Translation;
        shape.HalfExtents = Vertices.Length > 0 ? (max - min) * 0.5f : Vector3.Zero;
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        var uniform = MathF.Abs(sx - sy) <= 1e-5f * sx && MathF.Abs(sx - sz) <= 1e-5f * sx;
        var it = m;
        if (!uniform)
        {
            // Uneven scale: normals go through the inverse transpose.
            Matrix4x4.Invert(m, out var inv);
            it = Matrix4x4.Transpose(inv);
        }
        for (var i = 0; i < Planes.Length; i++)
        {
            var p = Planes[i];
            var ln = new Vector3(p.X, p.Y, p.Z);
            var n = Vector3.Normalize(Vector3.TransformNormal(ln, it));
            var onFace = Vector3.Transform(ln * p.W, m);
            shape.Planes[i] = new Vector4(n, Vector3.Dot(n, onFace));
        }
        shape.PlaneCount = Planes.Length;
    }
}
