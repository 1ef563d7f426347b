using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

// Sections: NarrowPoint (one contact point); Narrowphase.Collide and its round and polyhedron cases (face
// normals, separations, the deepest points kept); Closest and Distance (a point against each shape kind, the
// seam rule applied for static boxes); segment helpers (ClosestOnSegment, SegmentSegment); Contains.

/// <summary>One contact point from the narrow phase: normal from shape A to shape B, signed separation.</summary>
internal struct NarrowPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public int Id;
}

/// <summary>
/// Closest features between two shapes, within a speculative margin. Round shapes test their core point or
/// segment ends; polyhedra test their vertices against the other shape both ways.
/// </summary>
internal static class Narrowphase
{
    public const int MaxPoints = 8;

    // Polyhedron pairs keep their deepest few points: enough to rest on a face, cheap to solve.
    private const int MaxPolyPoints = 4;

    /// <summary>
    /// Contact points between A and B closer than <paramref name="margin"/>. With <paramref name="seams"/> for
    /// a static box B, its faces and edges that flush neighbours cover give no contact (see <see cref="SeamRule"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Collide(ref WorldShape a, ref WorldShape b, in SeamRule seams, float margin, Span<NarrowPoint> result)
    {
        if (a.IsRound)
            return CollideRound(ref a, ref b, in seams, margin, result, false);
        // A round B has no faces to cover.
        if (b.IsRound)
            return CollideRound(ref b, ref a, in SeamRule.None, margin, result, true);
        return CollidePoly(ref a, ref b, in seams, margin, result);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CollideRound(ref WorldShape a, ref WorldShape b, in SeamRule seams, float margin, Span<NarrowPoint> result, bool flip)
    {
        var count = 0;
        if (a.Kind == ShapeKind.Sphere)
        {
            AddRound(ref b, in seams, a.Center, a.Radius, 0, margin, result, ref count, flip);
            return count;
        }
        AddRound(ref b, in seams, a.P0, a.Radius, 0, margin, result, ref count, flip);
        AddRound(ref b, in seams, a.P1, a.Radius, 1, margin, result, ref count, flip);
        var mid = ClosestOnSegmentTo(ref b, a.P0, a.P1);
        var len = Vector3.Distance(a.P0, a.P1);
        if (Vector3.Distance(mid, a.P0) > 0.1f * len && Vector3.Distance(mid, a.P1) > 0.1f * len)
            AddRound(ref b, in seams, mid, a.Radius, 2, margin, result, ref count, flip);
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddRound(ref WorldShape b, in SeamRule seams, Vector3 c, float r, int id, float margin, Span<NarrowPoint> result, ref int count, bool flip)
    {
        if (!Closest(ref b, in seams, c, out var q, out var nOut, out var d))
            return;
        var s = d - r;
        if (s >= margin || count >= result.Length)
            return;
        result[count++] = new NarrowPoint
        {
            Point = flip ? c - (nOut * r) : q,
            Normal = flip ? nOut : -nOut,
            Separation = s,
            Id = id,
        };
    }

    /// <summary>
    /// Polyhedron pairs: the face axis (of either shape) with the most separation gives one normal for the
    /// whole pair, then the vertices of each shape near the other's face, and over it, become the points.
    /// Faces of a static box that a flush neighbour covers are no candidates, so a seam never shows a side.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CollidePoly(ref WorldShape a, ref WorldShape b, in SeamRule seams, float margin, Span<NarrowPoint> all)
    {
        var count = 0;
        var result = all[..Math.Min(all.Length, MaxPolyPoints)];
        var av = Vertices(ref a, out var an);
        var bv = Vertices(ref b, out var bn);
        var best = float.MinValue;
        var bestN = Vector3.UnitY;
        var faces = FaceCount(ref b);
        for (var f = 0; f < faces; f++)
        {
            var nb = FaceNormal(ref b, f);
            if (seams.Active && b.Kind == ShapeKind.Box && seams.FaceFullyCovered(f))
                continue;
            var sep = Separation(-nb, av, an, bv, bn);
            if (sep > best)
            {
                best = sep;
                bestN = -nb;
            }
        }
        faces = FaceCount(ref a);
        for (var f = 0; f < faces; f++)
        {
            var na = FaceNormal(ref a, f);
            // Prefer the other shape's face on a tie: static faces are the ones the seam rule vetted.
            var sep = Separation(na, av, an, bv, bn);
            if (sep > best + 1e-5f)
            {
                best = sep;
                bestN = na;
            }
        }
        if (best >= margin)
            return 0;

        var n = bestN;
        var dB = float.MaxValue;
        for (var i = 0; i < bn; i++)
            dB = MathF.Min(dB, Vector3.Dot(n, bv[i]));
        var dA = float.MinValue;
        for (var i = 0; i < an; i++)
            dA = MathF.Max(dA, Vector3.Dot(n, av[i]));
        const float Lateral = 0.02f;
        for (var i = 0; i < an; i++)
        {
            var u = av[i];
            var su = dB - Vector3.Dot(n, u);
            if (su >= margin)
                continue;
            // Only vertices over the other shape's face: the point on that face must lie inside it.
            var q = u + (n * su);
            if (!Contains(ref b, q + (n * 1e-3f), Lateral))
                continue;
            Keep(result, ref count, new NarrowPoint { Point = q, Normal = n, Separation = su, Id = i });
        }
        for (var i = 0; i < bn; i++)
        {
            var v = bv[i];
            var sv = Vector3.Dot(n, v) - dA;
            if (sv >= margin)
                continue;
            var q = v - (n * sv);
            if (!Contains(ref a, q - (n * 1e-3f), Lateral))
                continue;
            Keep(result, ref count, new NarrowPoint { Point = v, Normal = n, Separation = sv, Id = 64 + i });
        }
        return count;
    }

    private static int FaceCount(ref WorldShape s) => s.Kind == ShapeKind.Box ? 6 : s.PlaneCount;

    /// <summary>Outward normal of face <paramref name="f"/>; for a box, face = axis·2 + side.</summary>
    private static Vector3 FaceNormal(ref WorldShape s, int f)
    {
        if (s.Kind != ShapeKind.Box)
        {
            var pl = s.Planes![f];
            return new Vector3(pl.X, pl.Y, pl.Z);
        }
        var axis = (f >> 1) switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ };
        return (f & 1) != 0 ? axis : -axis;
    }

    /// <summary>Gap between the shapes along <paramref name="n"/> (from A to B); negative when they overlap along it.</summary>
    private static float Separation(Vector3 n, Vector3[] av, int an, Vector3[] bv, int bn)
    {
        var maxA = float.MinValue;
        for (var i = 0; i < an; i++)
            maxA = MathF.Max(maxA, Vector3.Dot(n, av[i]));
        var minB = float.MaxValue;
        for (var i = 0; i < bn; i++)
            minB = MathF.Min(minB, Vector3.Dot(n, bv[i]));
        return minB - maxA;
    }

    /// <summary>Keeps the deepest points when there are more than fit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Keep(Span<NarrowPoint> result, ref int count, NarrowPoint p)
    {
        if (count < result.Length)
        {
            result[count++] = p;
            return;
        }
        var worst = 0;
        for (var i = 1; i < count; i++)
        {
            if (result[i].Separation > result[worst].Separation)
                worst = i;
        }
        if (p.Separation < result[worst].Separation)
            result[worst] = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3[] Vertices(ref WorldShape s, out int n)
    {
        n = s.VertexCount;
        return s.Vertices!;
    }

    /// <summary>The point on the segment nearest the shape (alternating projections for boxes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 ClosestOnSegmentTo(ref WorldShape b, Vector3 p0, Vector3 p1)
    {
        switch (b.Kind)
        {
            case ShapeKind.Sphere:
                return ClosestOnSegment(p0, p1, b.Center);
            case ShapeKind.Capsule:
                SegmentSegment(p0, p1, b.P0, b.P1, out var onA, out _);
                return onA;
            case ShapeKind.Box:
            {
                var x = (p0 + p1) * 0.5f;
                for (var i = 0; i < 6; i++)
                {
                    var clamped = Vector3.Clamp(b.ToLocal(x), -b.HalfExtents, b.HalfExtents);
                    x = ClosestOnSegment(p0, p1, b.ToWorld(clamped));
                }
                return x;
            }
            default:
                return (p0 + p1) * 0.5f;
        }
    }

    /// <summary>
    /// Closest surface point of a shape to <paramref name="p"/>, the outward normal there, and the signed
    /// distance (negative inside). Returns false when the point only touches an edge that a flush static
    /// neighbour covers: the neighbour's face carries that contact, so the seam gives no ghost normal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Closest(ref WorldShape s, in SeamRule seams, Vector3 p, out Vector3 q, out Vector3 nOut, out float d)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                RoundClosest(s.Center, s.Radius, p, out q, out nOut, out d);
                return true;
            case ShapeKind.Capsule:
                RoundClosest(ClosestOnSegment(s.P0, s.P1, p), s.Radius, p, out q, out nOut, out d);
                return true;
            case ShapeKind.Box:
                return BoxClosest(ref s, in seams, p, out q, out nOut, out d);
            default:
                ConvexClosest(ref s, p, out q, out nOut, out d);
                return true;
        }
    }

    /// <summary>Signed distance from a point to the shape, without the seam rule.</summary>
    public static float Distance(ref WorldShape s, Vector3 p)
    {
        Closest(ref s, in SeamRule.None, p, out _, out _, out var d);
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RoundClosest(Vector3 c, float r, Vector3 p, out Vector3 q, out Vector3 nOut, out float d)
    {
        var dir = p - c;
        var len = dir.Length();
        nOut = len > 1e-9f ? dir / len : Vector3.UnitY;
        d = len - r;
        q = c + (nOut * r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ConvexClosest(ref WorldShape s, Vector3 p, out Vector3 q, out Vector3 nOut, out float d)
    {
        var best = float.MinValue;
        var bestN = Vector3.UnitY;
        var planes = s.Planes!;
        for (var i = 0; i < s.PlaneCount; i++)
        {
            var pl = planes[i];
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            var dist = Vector3.Dot(n, p) - pl.W;
            if (dist > best)
            {
                best = dist;
                bestN = n;
            }
        }
        nOut = bestN;
        d = best;
        q = p - (bestN * best);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool BoxClosest(ref WorldShape s, in SeamRule seams, Vector3 p, out Vector3 q, out Vector3 nOut, out float d)
    {
        var local = s.ToLocal(p);
        var e = s.HalfExtents;
        var clamped = Vector3.Clamp(local, -e, e);
        var diff = local - clamped;
        var outside = diff.LengthSquared() > 0f;
        if (outside)
        {
            var clampedAxes = (diff.X != 0f ? 1 : 0) + (diff.Y != 0f ? 1 : 0) + (diff.Z != 0f ? 1 : 0);
            if (clampedAxes >= 2 && seams.Active)
            {
                // Edge or corner region: faces that a flush neighbour covers do not count.
                var kept = diff;
                for (var axis = 0; axis < 3; axis++)
                {
                    var di = Get(diff, axis);
                    if (di == 0f || !seams.FaceCovered(ref s, clamped, diff, axis))
                        continue;
                    if (MathF.Abs(di) > SeamRule.EdgeTolerance)
                    {
                        q = default;
                        nOut = default;
                        d = 0f;
                        return false;
                    }
                    kept = Set(kept, axis, 0f);
                }
                if (kept.LengthSquared() == 0f)
                {
                    q = default;
                    nOut = default;
                    d = 0f;
                    return false;
                }
                diff = kept;
                clamped = local - diff;
            }
            var len = diff.Length();
            nOut = s.DirToWorld(diff / len);
            d = len;
            q = s.ToWorld(clamped);
            return true;
        }

        // Inside: leave through the nearest face that no neighbour covers.
        Span<int> order = [0, 1, 2];
        Span<float> depth = [e.X - MathF.Abs(local.X), e.Y - MathF.Abs(local.Y), e.Z - MathF.Abs(local.Z)];
        for (var i = 1; i < 3; i++)
        {
            for (var j = i; j > 0 && depth[order[j]] < depth[order[j - 1]]; j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        }
        var bestAxis = order[0];
        if (seams.Active)
        {
            for (var k = 0; k < 3; k++)
            {
                var axis = order[k];
                var sg = Get(local, axis) >= 0f ? 1f : -1f;
                if (!seams.FaceCovered(ref s, Set(local, axis, sg * Get(e, axis)), Set(Vector3.Zero, axis, sg), axis))
                {
                    bestAxis = axis;
                    break;
                }
            }
        }
        var sign = Get(local, bestAxis) >= 0f ? 1f : -1f;
        nOut = s.DirToWorld(Set(Vector3.Zero, bestAxis, sign));
        d = -depth[bestAxis];
        q = s.ToWorld(Set(local, bestAxis, sign * Get(e, bestAxis)));
        return true;
    }

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    internal static Vector3 Set(Vector3 v, int i, float x) => i == 0 ? new Vector3(x, v.Y, v.Z) : i == 1 ? new Vector3(v.X, x, v.Z) : new Vector3(v.X, v.Y, x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Does a point lie inside (or on) this shape?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Contains(ref WorldShape s, Vector3 p, float tolerance)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.DistanceSquared(p, s.Center) <= (s.Radius + tolerance) * (s.Radius + tolerance);
            case ShapeKind.Capsule:
                return Vector3.DistanceSquared(p, ClosestOnSegment(s.P0, s.P1, p)) <= (s.Radius + tolerance) * (s.Radius + tolerance);
            case ShapeKind.Box:
            {
                var local = Vector3.Abs(s.ToLocal(p));
                var e = s.HalfExtents + new Vector3(tolerance);
                return local.X <= e.X && local.Y <= e.Y && local.Z <= e.Z;
            }
            default:
            {
                var planes = s.Planes!;
                for (var i = 0; i < s.PlaneCount; i++)
                {
                    var pl = planes[i];
                    if (Vector3.Dot(new Vector3(pl.X, pl.Y, pl.Z), p) - pl.W > tolerance)
                        return false;
                }
                return true;
            }
        }
    }
}
