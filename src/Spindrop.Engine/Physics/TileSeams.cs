using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

// Tile seams.
//
// Courses are built of many flush static boxes side by side. A body sliding from one tile onto the next
// meets, for an instant, the edge or the side face of the next tile where the two tops meet: the narrow
// phase, seeing each box alone, reports a contact whose normal points back along the floor, and the body
// bumps or stops at a seam that the eye cannot see. The rule below removes those contacts, and only those:
//
// 1. For every static box the world knows its neighbours: the statics whose bounds lie within NeighbourPad
//    of it (NeighboursOf, worked out when first asked and forgotten when a static nearby arrives, moves or
//    leaves), which of its six faces have a neighbour flush against them (the face mask), and per face a
//    neighbour box that covers the whole face, if one does.
// 2. A polyhedron against a static box leaves out the box's fully covered faces as separating axes, so the
//    normal never comes from a side face buried between two tiles.
// 3. A point against a static box that lands in an edge or corner region drops the offset along any axis
//    whose face is covered at that spot (a solid neighbour lies just past it); when the dropped offset is
//    more than EdgeTolerance the point is the neighbour's to report, and this box reports nothing. A point
//    inside leaves through the nearest face that is not covered.
// 4. Cover only counts for neighbours that are solid (not triggers) and on a layer the mover collides with.
//
// The rule applies to contacts between a moving collider and a static box. Triggers, queries and pairs of
// two moving colliders test plain shapes (SeamRule.None).

/// <summary>The seam rule for one narrow-phase call: the static box tested and the layer of the collider meeting it.</summary>
internal readonly struct SeamRule
{
    /// <summary>How far past a covered face a contact may lie and still be this box's (units).</summary>
    public const float EdgeTolerance = 0.02f;

    /// <summary>Plain shapes: no face counts as covered.</summary>
    public static readonly SeamRule None;

    /// <summary>How far past a face the probe for a solid neighbour looks, and how far in from the edge (units).</summary>
    private const float CoverStep = 0.01f;

    private readonly PhysicsWorld? _world;
    private readonly ColliderProxy? _box;
    private readonly int _moverLayer;

    public SeamRule(PhysicsWorld world, ColliderProxy staticBox, int moverLayer)
    {
        _world = world;
        _box = staticBox;
        _moverLayer = moverLayer;
    }

    public bool Active => _box is not null;

    /// <summary>Does a solid neighbour cover the whole of this face (face = axis·2 + side)?</summary>
    public bool FaceFullyCovered(int face)
    {
        var info = _world!.NeighboursOf(_box!);
        return info.FullCover?[face] is { } cover && _world.LayersCollide(_moverLayer, cover.Collider.SceneObject.Layer);
    }

    /// <summary>Is the box face on <paramref name="axis"/> (side given by <paramref name="diff"/>) flush against another solid static collider here?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool FaceCovered(ref WorldShape s, Vector3 clampedLocal, Vector3 diff, int axis)
    {
        var probe = clampedLocal;
        for (var i = 0; i < 3; i++)
        {
            var di = Narrowphase.Get(diff, i);
            if (di == 0f)
                continue;
            var sign = di > 0f ? 1f : -1f;
            var step = i == axis ? CoverStep : -CoverStep;
            probe = Narrowphase.Set(probe, i, Narrowphase.Get(clampedLocal, i) + (sign * step));
        }
        var face = (axis * 2) + (Narrowphase.Get(diff, axis) > 0f ? 1 : 0);
        var info = _world!.NeighboursOf(_box!);
        if ((info.FaceMask & (1 << face)) == 0)
            return false;
        if (info.FullCover?[face] is { } cover && _world.LayersCollide(_moverLayer, cover.Collider.SceneObject.Layer))
            return true;
        return _world.SolidStaticAt(s.ToWorld(probe), info, _moverLayer);
    }
}

/// <summary>The statics around a static box, published as one object so parallel readers see it whole.</summary>
internal sealed class NeighbourInfo(List<ColliderProxy> list, int faceMask, ColliderProxy?[]? fullCover)
{
    public List<ColliderProxy> List { get; } = list;

    /// <summary>Bits (axis·2 + side) of box faces some neighbour lies flush against.</summary>
    public int FaceMask { get; } = faceMask;

    /// <summary>Per face, a neighbour box that covers the whole face, if one does.</summary>
    public ColliderProxy?[]? FullCover { get; } = fullCover;
}

public sealed partial class PhysicsWorld
{
    /// <summary>A static collider arrived, moved or left: the statics around it forget their neighbour lists.</summary>
    private void InvalidateNeighbours(ColliderProxy p)
    {
        p.Neighbours = null;
        var pad = new Vector3(NeighbourPad);
        _grid.ForgetNeighbours(p.Aabb.Min - pad, p.Aabb.Max + pad);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal NeighbourInfo NeighboursOf(ColliderProxy p)
    {
        var info = Volatile.Read(ref p.Neighbours);
        if (info is not null)
            return info;
        var list = new List<ColliderProxy>();
        var pad = new Vector3(NeighbourPad);
        _grid.Query(p.Aabb.Min - pad, p.Aabb.Max + pad, list);
        list.Remove(p);
        var mask = ComputeFaceMask(p, list, out var full);
        info = new NeighbourInfo(list, mask, full);
        Volatile.Write(ref p.Neighbours, info);
        _grid.KnowsNeighbours(p);
        return info;
    }

    /// <summary>Which faces of an axis-aligned box have a neighbour's bounds lying flush against them; a turned box may have any.</summary>
    private static int ComputeFaceMask(ColliderProxy p, List<ColliderProxy> neighbours, out ColliderProxy?[]? fullCover)
    {
        fullCover = null;
        ref var s = ref p.Shape;
        if (s.Kind != ShapeKind.Box || MathF.Abs(s.AxisX.X) < 0.9999f || MathF.Abs(s.AxisY.Y) < 0.9999f)
            return 0x3F;
        var mask = 0;
        var min = p.Aabb.Min;
        var max = p.Aabb.Max;
        const float Pad = 0.02f;
        const float Tol = 1e-3f;
        foreach (var n in neighbours)
        {
            var full = n.Shape.Kind == ShapeKind.Box && MathF.Abs(n.Shape.AxisX.X) >= 0.9999f && MathF.Abs(n.Shape.AxisY.Y) >= 0.9999f;
            var nmin = n.Aabb.Min;
            var nmax = n.Aabb.Max;
            for (var axis = 0; axis < 3; axis++)
            {
                for (var side = 0; side < 2; side++)
                {
                    // The slab just outside this face, as wide as the face.
                    var lo = min;
                    var hi = max;
                    var face = side == 0 ? Get(min, axis) : Get(max, axis);
                    lo = Set(lo, axis, face - Pad);
                    hi = Set(hi, axis, face + Pad);
                    var inside = side == 0 ? Get(nmin, axis) < face : Get(nmax, axis) > face;
                    // Touching along a line or a corner is no cover: the overlap across the face needs an area.
                    if (!inside || !Overlaps(nmin, nmax, lo, hi, axis))
                        continue;
                    var bit = (axis * 2) + side;
                    mask |= 1 << bit;
                    // Whole-face cover: flush at the face, reaching past it, and spanning the face in the other two axes.
                    if (!full || n.Collider.IsTrigger)
                        continue;
                    var flush = side == 0 ? MathF.Abs(Get(nmax, axis) - face) <= Tol : MathF.Abs(Get(nmin, axis) - face) <= Tol;
                    var spans = true;
                    for (var o = 0; o < 3 && spans; o++)
                    {
                        if (o != axis)
                            spans = Get(nmin, o) <= Get(min, o) + Tol && Get(nmax, o) >= Get(max, o) - Tol;
                    }
                    if (flush && spans)
                    {
                        fullCover ??= new ColliderProxy?[6];
                        fullCover[bit] ??= n;
                    }
                }
            }
        }
        return mask;

        static bool Overlaps(Vector3 nmin, Vector3 nmax, Vector3 lo, Vector3 hi, int axis)
        {
            const float Area = 1e-3f;
            for (var i = 0; i < 3; i++)
            {
                var need = i == axis ? 0f : Area;
                if (Get(nmin, i) > Get(hi, i) - need || Get(nmax, i) < Get(lo, i) + need)
                    return false;
            }
            return true;
        }

        static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
        static Vector3 Set(Vector3 v, int i, float x) => i == 0 ? new Vector3(x, v.Y, v.Z) : i == 1 ? new Vector3(v.X, x, v.Z) : new Vector3(v.X, v.Y, x);
    }

    /// <summary>Is one of these static neighbours solid at this point, on a layer the mover meets?</summary>
    internal bool SolidStaticAt(Vector3 p, NeighbourInfo around, int moverLayer)
    {
        foreach (var s in around.List)
        {
            if (s.Collider.IsTrigger || !LayersCollide(moverLayer, s.Collider.SceneObject.Layer))
                continue;
            if (Narrowphase.Contains(ref s.Shape, p, 1e-4f))
                return true;
        }
        return false;
    }
}
