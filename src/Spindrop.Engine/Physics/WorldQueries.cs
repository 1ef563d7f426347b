/*
 * Answers sphere overlaps and ray casts with a coarse gather followed by an exact shape test.
 * Statics come from the world's grid, while moving colliders come from a linear walk of the
 * dynamics list, each refreshed before its bounds or shape is read. A ray cast carries one running
 * best hit by reference through TryRay, which passes the shape to RayShape and on to the test for
 * its kind. Those tests expect a unit direction, so that t is a distance in world units. Both
 * queries fill the same scratch list, so calls on one instance must not overlap or nest.
 */
namespace Spindrop.Engine;

/// <summary>
/// What game code asks of the world between steps: the colliders overlapping a sphere, the nearest collider a
/// ray meets. Statics waiting to be indexed are indexed first, and moving shapes a script moved are rebuilt, so
/// a query sees the scene as it stands. Owns only its scratch list.
/// </summary>
internal sealed class WorldQueries
{
    private readonly PhysicsWorld _world;
    private readonly List<ColliderProxy> _dynamics;
    private readonly List<ColliderProxy> _queryList = [];

    public WorldQueries(PhysicsWorld world)
    {
        _world = world;
        // Read once: a list the world put in its place later would not be seen here.
        _dynamics = world.Dynamics;
    }

    /// <summary>Every collider (triggers included) on a layer in <paramref name="layerMask"/> that overlaps the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        // NaN fails every comparison, so without this check a bad centre would quietly find
        // nothing among the moving colliders.
        CheckFinite(center, nameof(center));
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The sphere radius must be finite and 0 or more.");
        // Must come before the grid query, which is this method's only source of statics.
        _world.IndexPendingStatics();
        _queryList.Clear();
        var r = new Vector3(radius);
        _world.Grid.Query(center - r, center + r, _queryList);
        foreach (var p in _dynamics)
        {
            FreshDynamic(p);
            var min = p.Aabb.Min;
            var max = p.Aabb.Max;
            // Bounds against the sphere's box, touching included; the exact test further down
            // drops those that only meet in a corner of that box.
            if (min.X <= center.X + radius && max.X >= center.X - radius && min.Y <= center.Y + radius && max.Y >= center.Y - radius && min.Z <= center.Z + radius && max.Z >= center.Z - radius)
                _queryList.Add(p);
        }
        // Grid results and moving colliders were gathered one after the other; sorting by id makes
        // the order independent of that.
        _queryList.Sort(ProxyIdComparer.Instance);
        var result = new List<Collider>();
        foreach (var p in _queryList)
        {
            if ((layerMask & (1 << p.Collider.SceneObject.Layer)) == 0)
                continue;
            // A plain distance: the seam rule is for contacts, not for what a query overlaps.
            if (Narrowphase.Contains(ref p.Shape, center, radius) || (Narrowphase.Distance(ref p.Shape, center) <= radius))
                result.Add(p.Collider);
        }
        // Emptied after use too, so the scratch list does not keep removed colliders alive until
        // the next query.
        _queryList.Clear();
        return [.. result];
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; colliders around the origin are ignored.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        CheckFinite(origin, nameof(origin));
        CheckFinite(direction, nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The ray length must be 0 or more.");
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f)
            return false;
        // Unit length makes t the distance travelled, comparable with maxDistance, and RaySphere's
        // shortened quadratic depends on it.
        var dir = direction / len;
        // The default length is infinite; the cap keeps the slice walk finite, at most 1e5 / 16 =
        // 6250 slices.
        var maxD = MathF.Min(maxDistance, 1e5f);
        _world.IndexPendingStatics();
        var best = float.MaxValue;
        ColliderProxy? bestP = null;
        var bestN = Vector3.Zero;
        // Moving colliders go first, so a near hit on one already shortens the walk through the
        // grid.
        foreach (var p in _dynamics)
        {
            FreshDynamic(p);
            TryRay(p, origin, dir, maxD, layerMask, ref best, ref bestP, ref bestN);
        }
        // Walk the static grid in slices along the ray, inside the statics' bounds; stop at the first slice that holds a nearer hit.
        // A fixed slice length, so the order in which a ray meets its candidates does not follow the cell size.
        var slice = 16f;
        var start = 0f;
        var end = maxD;
        // Clipping skips empty space before and after the statics, and the one-unit margin keeps
        // faces on the border inside. On a miss, end = -1 lies below any start, so the loop does
        // not run.
        if (!ClipToBounds(origin, dir, _world.Grid.EverMin - Vector3.One, _world.Grid.EverMax + Vector3.One, ref start, ref end))
            end = -1f;
        // A large static can be met beyond the slice that found it, so the walk goes on until a
        // slice starts at or past the best hit. With start 0, a hit at 20 found in slice 0 to 16
        // still lets 16 to 32 look for a nearer one, and the walk stops at 32.
        for (var t0 = start; t0 < end && t0 < best; t0 += slice)
        {
            var t1 = MathF.Min(t0 + slice, end);
            var a = origin + (dir * t0);
            var b = origin + (dir * t1);
            _queryList.Clear();
            // The box around the slice's segment only picks candidates; TryRay then tests each
            // against the whole ray.
            _world.Grid.Query(Vector3.Min(a, b), Vector3.Max(a, b), _queryList);
            foreach (var p in _queryList)
                TryRay(p, origin, dir, maxD, layerMask, ref best, ref bestP, ref bestN);
        }
        _queryList.Clear();
        if (bestP is null)
            return false;
        hit = new RaycastHit(bestP.Collider, origin + (dir * best), bestN, best);
        return true;
    }

    /// <summary>
    /// Narrows [t0, t1] to the part of the ray inside the box, one axis at a time. From x = -10
    /// along +X with bounds -2 to 2, the X axis gives 8 to 12, so 0 to 100 becomes 8 to 12. On
    /// false the two values may be partly narrowed and must not be used.
    /// </summary>
    private static bool ClipToBounds(Vector3 o, Vector3 d, Vector3 min, Vector3 max, ref float t0, ref float t1)
    {
        // Inverted bounds enclose nothing, so there is nothing to walk.
        if (min.X > max.X)
            return false;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // Parallel to this pair of faces: dividing would blow up, and the ray is either
            // between them all the way or never.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                    return false;
                continue;
            }
            var ta = (lo - oi) / di;
            var tb = (hi - oi) / di;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
        }
        return t0 <= t1;
    }

    private static void TryRay(ColliderProxy p, Vector3 o, Vector3 d, float maxD, int mask, ref float best, ref ColliderProxy? bestP, ref Vector3 bestN)
    {
        if ((mask & (1 << p.Collider.SceneObject.Layer)) == 0)
            return;
        if (!RayShape(ref p.Shape, o, d, out var t, out var n) || t > maxD)
            return;
        // Equal distances go to the lower id, so the winner does not depend on visiting order. A
        // static met again in a later slice changes nothing.
        if (t < best || (t == best && bestP is not null && p.Id < bestP.Id))
        {
            best = t;
            bestP = p;
            bestN = n;
        }
    }

    /// <summary>
    /// Rebuilds the shape only when the transform's version differs from the one last recorded.
    /// Call it before reading a moving proxy's Aabb or Shape.
    /// </summary>
    private static void FreshDynamic(ColliderProxy p)
    {
        var v = p.Collider.Transform.Version;
        if (p.Version != v)
        {
            BodyStage.RefreshShape(p);
            p.Version = v;
        }
    }

    /// <summary>
    /// Needs a unit d; t and n mean something only when the result is true.
    /// </summary>
    internal static bool RayShape(ref WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, o, d, out t, out n);
            case ShapeKind.Capsule:
                return RayCapsule(ref s, o, d, out t, out n);
            case ShapeKind.Box:
            {
                // Turns the ray into the box's own frame, where the box is axis-aligned. Rotation
                // keeps lengths, so t needs no conversion and only the normal is turned back.
                var inv = Quaternion.Conjugate(s.Rotation);
                var lo = Vector3.Transform(o - s.Center, inv);
                var ld = Vector3.Transform(d, inv);
                var ok = RayAabb(lo, ld, -s.HalfExtents, s.HalfExtents, out t, out var ln);
                n = Vector3.Transform(ln, s.Rotation);
                return ok;
            }
            default:
                return RayConvex(ref s, o, d, out t, out n);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which has no leading factor because d is a unit vector. For radius
    /// 1 at the origin and a ray from x = -5 along +X: b = -5, cc = 24, disc = 1, so t = 4 and the
    /// normal is -X.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - (r * r);
        t = 0f;
        n = default;
        // Starting in or on the sphere, or heading away from it, is no hit; past this point the
        // smaller root cannot be negative.
        if (cc <= 0f || (b > 0f))
            return false;
        var disc = (b * b) - cc;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        n = Vector3.Normalize(o + (d * t) - c);
        return true;
    }

    private static bool RayCapsule(ref WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = float.MaxValue;
        n = default;
        // Tested on the whole capsule first: an origin in the middle part lies outside both end
        // spheres and would otherwise hit one from within.
        if (Narrowphase.Contains(ref s, o, 0f))
            return false;
        var found = false;
        if (RaySphere(s.P0, s.Radius, o, d, out var t0, out var n0) && t0 < t)
            (t, n, found) = (t0, n0, true);
        if (RaySphere(s.P1, s.Radius, o, d, out var t1, out var n1) && t1 < t)
            (t, n, found) = (t1, n1, true);
        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > 1e-9f)
        {
            axis /= len;
            var m = o - s.P0;
            // Removing the part along the axis leaves a ray against a circle. dp is no longer a
            // unit vector, so the quadratic keeps its factor a.
            var dp = d - (Vector3.Dot(d, axis) * axis);
            var mp = m - (Vector3.Dot(m, axis) * axis);
            var a = Vector3.Dot(dp, dp);
            var b = Vector3.Dot(mp, dp);
            var c = Vector3.Dot(mp, mp) - (s.Radius * s.Radius);
            var disc = (b * b) - (a * c);
            // With a near 0 the ray runs along the axis and can only enter through an end sphere.
            if (a > 1e-12f && disc >= 0f)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                var along = Vector3.Dot(m + (d * tc), axis);
                // The cylinder is endless in this solution; entries beyond either end of the
                // segment are left to the end spheres.
                if (tc >= 0f && along >= 0f && along <= len && tc < t)
                {
                    var p = o + (d * tc);
                    var onAxis = s.P0 + (axis * along);
                    (t, n, found) = (tc, Vector3.Normalize(p - onAxis), true);
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The ray is inside the box while it is between all three pairs of faces: from the latest
    /// entry to the earliest exit. For a box of half size 1 and a ray from x = -5 along +X, X gives
    /// 4 to 6, so t = 4 with normal -X.
    /// </summary>
    private static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 n)
    {
        var tmin = float.MinValue;
        var tmax = float.MaxValue;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                {
                    t = 0f;
                    n = default;
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var ta = (lo - oi) * inv;
            var tb = (hi - oi) * inv;
            // The face entered looks against the ray, so its normal has the opposite sign to the
            // direction.
            var s = -MathF.Sign(di);
            if (ta > tb)
                (ta, tb) = (tb, ta);
            if (ta > tmin)
            {
                tmin = ta;
                axis = i;
                sign = s;
            }
            tmax = MathF.Min(tmax, tb);
        }
        t = tmin;
        n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => default };
        // A negative entry means the ray starts inside the box or has already passed it; axis
        // stays -1 if no component was large enough to test.
        return axis >= 0 && tmin >= 0f && tmin <= tmax;
    }

    /// <summary>
    /// Clips the ray against planes whose normals point outward, with points on a plane satisfying
    /// dot(pn, x) = W. The last plane entered gives the hit and its normal.
    /// </summary>
    private static bool RayConvex(ref WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        var tEnter = float.MinValue;
        var tExit = float.MaxValue;
        n = default;
        t = 0f;
        var planes = s.Planes!;
        for (var i = 0; i < s.PlaneCount; i++)
        {
            var pl = planes[i];
            var pn = new Vector3(pl.X, pl.Y, pl.Z);
            var dist = Vector3.Dot(pn, o) - pl.W;
            var denom = Vector3.Dot(pn, d);
            if (MathF.Abs(denom) < 1e-12f)
            {
                // Parallel to the plane and outside it: the ray can never get in.
                if (dist > 0f)
                    return false;
                continue;
            }
            var ti = -dist / denom;
            // Moving against the outward normal enters the half-space, moving with it leaves.
            if (denom < 0f)
            {
                if (ti > tEnter)
                {
                    tEnter = ti;
                    n = pn;
                }
            }
            else
            {
                tExit = MathF.Min(tExit, ti);
            }
        }
        t = tEnter;
        // An origin inside has only entries behind it, so tEnter is not positive and there is no
        // hit, as when no plane is entered.
        return tEnter > 0f && tEnter <= tExit;
    }

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, got {v}.", name);
    }
}
