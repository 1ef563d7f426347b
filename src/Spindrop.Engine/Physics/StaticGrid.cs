using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// Uniform hash grid of static colliders. Built as colliders arrive and touched again only when one moves,
/// changes or leaves; colliders spanning too many cells sit in a short list every query visits.
/// </summary>
internal sealed class StaticGrid
{
    private const int MaxCellsPerProxy = 256;
    private readonly Dictionary<long, GridCell> _cells = [];
    private readonly GridCell _large = [];
    // Cells emptied by leaving statics, kept for the next ones: a layer leaves and the next one fills as many.
    private readonly Stack<GridCell> _spare = [];
    private readonly float _inv;

    public StaticGrid(float cellSize)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>Bounds of everything ever inserted (they only grow); rays are clipped to them.</summary>
    public Vector3 EverMin { get; private set; } = new(float.MaxValue);

    public Vector3 EverMax { get; private set; } = new(float.MinValue);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * _inv, -1e6f, 1e6f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Insert(ColliderProxy p)
    {
        var min = p.Aabb.Min;
        var max = p.Aabb.Max;
        EverMin = Vector3.Min(EverMin, min);
        EverMax = Vector3.Max(EverMax, max);
        p.CellMinX = Cell(min.X);
        p.CellMinY = Cell(min.Y);
        p.CellMinZ = Cell(min.Z);
        // A box ending exactly on a cell border (tiles do) stays out of the next cell.
        p.CellMaxX = Math.Max(p.CellMinX, Cell(MathF.BitDecrement(max.X)));
        p.CellMaxY = Math.Max(p.CellMinY, Cell(MathF.BitDecrement(max.Y)));
        p.CellMaxZ = Math.Max(p.CellMinZ, Cell(MathF.BitDecrement(max.Z)));
        p.InGrid = true;
        long count = (long)(p.CellMaxX - p.CellMinX + 1) * (p.CellMaxY - p.CellMinY + 1) * (p.CellMaxZ - p.CellMinZ + 1);
        if (count > MaxCellsPerProxy)
        {
            p.Large = true;
            _large.Add(new GridEntry(p.Aabb.Min, p.Aabb.Max, p));
            return;
        }
        p.Large = false;
        var entry = new GridEntry(min, max, p);
        for (var x = p.CellMinX; x <= p.CellMaxX; x++)
        {
            for (var y = p.CellMinY; y <= p.CellMaxY; y++)
            {
                for (var z = p.CellMinZ; z <= p.CellMaxZ; z++)
                {
                    var key = Key(x, y, z);
                    ref var list = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_cells, key, out _);
                    list ??= _spare.Count > 0 ? _spare.Pop() : new GridCell(4);
                    list.Add(entry);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(ColliderProxy p)
    {
        if (!p.InGrid)
            return;
        p.InGrid = false;
        if (p.Large)
        {
            RemoveFrom(_large, p);
            return;
        }
        for (var x = p.CellMinX; x <= p.CellMaxX; x++)
        {
            for (var y = p.CellMinY; y <= p.CellMaxY; y++)
            {
                for (var z = p.CellMinZ; z <= p.CellMaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (_cells.TryGetValue(key, out var list))
                    {
                        RemoveFrom(list, p);
                        if (list.Count == 0)
                        {
                            _cells.Remove(key);
                            list.MayKnowNeighbours = false;
                            _spare.Push(list);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Adds every static proxy whose bounds overlap <paramref name="min"/>–<paramref name="max"/>, once each, sorted
    /// by id. Reads only, so moving colliders may query from several threads at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Query(Vector3 min, Vector3 max, List<ColliderProxy> result)
    {
        var start = result.Count;
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > 4096)
        {
            // A huge query: walking the occupied cells is cheaper than the empty ones.
            foreach (var list in _cells.Values)
                Collect(list, min, max, result);
        }
        else
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        if (_cells.TryGetValue(Key(x, y, z), out var list))
                            Collect(list, min, max, result);
                    }
                }
            }
        }
        Collect(_large, min, max, result);
        var n = result.Count - start;
        if (n <= 1)
            return;
        SortById(result, start);
        // A proxy spanning several cells was met once per cell.
        var w = start + 1;
        for (var r = start + 1; r < result.Count; r++)
        {
            if (result[r] != result[w - 1])
                result[w++] = result[r];
        }
        result.RemoveRange(w, result.Count - w);
    }

    /// <summary>
    /// Every static proxy whose bounds overlap <paramref name="min"/>–<paramref name="max"/> forgets its neighbour list.
    /// Only cells holding a proxy that has one are read, so statics arriving where none was asked about (a new
    /// layer) cost nothing here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForgetNeighbours(Vector3 min, Vector3 max)
    {
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > 4096)
        {
            foreach (var cell in _cells.Values)
                Forget(cell, min, max);
        }
        else
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        if (_cells.TryGetValue(Key(x, y, z), out var cell))
                            Forget(cell, min, max);
                    }
                }
            }
        }
        Forget(_large, min, max);

        static void Forget(GridCell cell, Vector3 min, Vector3 max)
        {
            if (!cell.MayKnowNeighbours)
                return;
            var known = false;
            foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell))
            {
                if (e.Proxy.Neighbours is null)
                    continue;
                if (e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z)
                    e.Proxy.Neighbours = null;
                else
                    known = true;
            }
            cell.MayKnowNeighbours = known;
        }
    }

    /// <summary>
    /// A proxy in the grid worked out its neighbour list: its cells are read again when a static nearby changes.
    /// Called from the step's parallel pass; every writer sets the same flag, and the grid does not change meanwhile.
    /// </summary>
    public void KnowsNeighbours(ColliderProxy p)
    {
        if (!p.InGrid)
            return;
        if (p.Large)
        {
            _large.MayKnowNeighbours = true;
            return;
        }
        for (var x = p.CellMinX; x <= p.CellMaxX; x++)
        {
            for (var y = p.CellMinY; y <= p.CellMaxY; y++)
            {
                for (var z = p.CellMinZ; z <= p.CellMaxZ; z++)
                {
                    if (_cells.TryGetValue(Key(x, y, z), out var cell))
                        cell.MayKnowNeighbours = true;
                }
            }
        }
    }

    /// <summary>Insertion sort by id: results are short, and List.Sort with a comparer allocates a delegate per call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void SortById(List<ColliderProxy> list, int start)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[start..];
        if (span.Length > 32)
        {
            span.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            return;
        }
        for (var i = 1; i < span.Length; i++)
        {
            var x = span[i];
            var j = i - 1;
            while (j >= 0 && span[j].Id > x.Id)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = x;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveFrom(List<GridEntry> list, ColliderProxy p)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Proxy == p)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Collect(List<GridEntry> list, Vector3 min, Vector3 max, List<ColliderProxy> result)
    {
        foreach (ref readonly var e in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list))
        {
            if (e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z)
                result.Add(e.Proxy);
        }
    }
}

/// <summary>One cell's entries, and whether one of them may hold a neighbour list that a change nearby has to clear.</summary>
internal sealed class GridCell : List<GridEntry>
{
    public GridCell()
    {
    }

    public GridCell(int capacity)
        : base(capacity)
    {
    }

    public bool MayKnowNeighbours;
}

/// <summary>A static proxy's bounds kept in the cell itself, so a query reads one contiguous list.</summary>
internal readonly record struct GridEntry(Vector3 Min, Vector3 Max, ColliderProxy Proxy);

internal sealed class ProxyIdComparer : IComparer<ColliderProxy>
{
    public static readonly ProxyIdComparer Instance = new();

    public int Compare(ColliderProxy? x, ColliderProxy? y) => x!.Id.CompareTo(y!.Id);
}
