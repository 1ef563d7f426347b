using Spindrop.Game;

namespace Spindrop.Autopilot;

/// <summary>
/// The pilot's reading of one layer: which cells can be rolled on, what each costs, which edges a wall closes, and
/// the cheapest way from a cell to the layer's exit (by way of a power bonus when power is low). It reads the map
/// for walls and towers, and the scene for what a player sees change: the floor tiles that stand, the bonuses not
/// yet taken and where the tornadoes are now.
/// </summary>
internal sealed class CoursePlan
{
    // Step costs in cells walked: a glass pane breaks but slows the whirl; a tornado drains 50 a second; a tower's
    // reach costs about a cell's worth of bullets per cell crossed.
    private const float GlassCost = 4f;
    private const float TornadoCost = 25f;
    private const float TowerReachCost = 3f;

    /// <summary>A tower's own cell: passed beside the tower only where there is no other way (a bridge it stands on).</summary>
    private const float TowerCellCost = 20f;

    /// <summary>The extra cost of crossing from cell to cell at a shared corner: slow, and the only way.</summary>
    private const float CornerCost = 4f;

    /// <summary>A tornado's pull, units from its middle: its box (1.8) and the whirl (1.5) with a cell's margin as it moves.</summary>
    private const float TornadoReach = 8f;

    /// <summary>Most a line of sight may cost per cell: floor and a tower's reach, but never a tornado.</summary>
    private const float SightCost = 1f + TowerReachCost;

    private readonly VQ_Layer _layer;
    private readonly float[,] _costs;
    private readonly HashSet<(int I, int J)> _power;

    private readonly int _exitLeft;
    private readonly int _exitRight;

    private CoursePlan(VQ_Layer layer, float[,] costs, HashSet<(int I, int J)> power, VQ_Layer? next)
    {
        _layer = layer;
        _costs = costs;
        _power = power;
        (_exitLeft, _exitRight) = (layer.outputLeftX, layer.outputRightX);
        if (next is not { mapW: > 0 })
            return;
        // An exit wider than the layer below hangs partly over nothing: leave by the columns that lie over it.
        var left = Math.Max(layer.outputLeftX, next.shiftX - layer.shiftX);
        var right = Math.Min(layer.outputRightX, next.shiftX + next.mapW - 1 - layer.shiftX);
        if (left <= right)
            (_exitLeft, _exitRight) = (left, right);
    }

    public VQ_Layer Layer => _layer;

    /// <summary>The layer as it stands in this frame; <paramref name="next"/> is the layer (or finish) below its exit.</summary>
    public static CoursePlan Read(VQ_Layer layer, VQ_Layer? next = null)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var seen = Seen.Of(layer);
        return new CoursePlan(layer, CellCosts(layer, seen), PowerCells(layer, seen), next);
    }

    private static Vector3 Scale => VQGlbOptions.GlbScale;

    /// <summary>The cells from <paramref name="from"/> (excluded) to the goal; empty when there is no way.</summary>
    public List<(int I, int J)> Find((int I, int J) from, bool wantPower)
    {
        int w = _layer.mapW, z = _layer.mapZ;
        if (w == 0 || z == 0)
            return [];
        from = (Math.Clamp(from.I, 0, w - 1), Math.Clamp(from.J, 0, z - 1));
        if (wantPower)
        {
            // Only bonuses ahead: going back costs more time than it gives power.
            var ahead = _power.Where(c => c.J >= from.J && c != from).ToHashSet();
            if (ahead.Count > 0 && Search(from, ahead.Contains) is { } toBonus)
            {
                // On from the bonus to the exit, so the aim looks past it.
                toBonus.AddRange(Search(toBonus.Count > 0 ? toBonus[^1] : from, IsExit) ?? []);
                return toBonus;
            }
        }
        return Search(from, IsExit) ?? [];
    }

    private List<(int I, int J)>? Search((int I, int J) from, Func<(int I, int J), bool> isGoal)
    {
        int w = _layer.mapW, z = _layer.mapZ;
        var dist = new float[w, z];
        var prev = new (int I, int J)[w, z];
        for (var i = 0; i < w; i++)
            for (var j = 0; j < z; j++)
                dist[i, j] = float.PositiveInfinity;
        dist[from.I, from.J] = 0f;
        var open = new PriorityQueue<(int I, int J), float>();
        open.Enqueue(from, 0f);
        while (open.TryDequeue(out var c, out var d))
        {
            if (d > dist[c.I, c.J])
                continue;
            if (isGoal(c))
            {
                var path = new List<(int I, int J)>();
                for (var k = c; k != from; k = prev[k.I, k.J])
                    path.Add(k);
                path.Reverse();
                return path;
            }
            foreach (var (n, edge) in Neighbours(c))
            {
                var step = _costs[n.I, n.J];
                if (float.IsPositiveInfinity(step) || float.IsPositiveInfinity(edge))
                    continue;
                var nd = d + step + edge;
                if (nd < dist[n.I, n.J])
                {
                    dist[n.I, n.J] = nd;
                    prev[n.I, n.J] = c;
                    open.Enqueue(n, nd);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The way for a player who sees only the cells <paramref name="sees"/> says are in view: to the exit when it is
    /// in view, else to the farthest row ahead the view reaches, by a power bonus in view when one is wanted. Empty
    /// when nothing in view leads on from <paramref name="from"/>.
    /// </summary>
    public List<(int I, int J)> FindInSight((int I, int J) from, bool wantPower, Func<(int I, int J), bool> sees)
    {
        ArgumentNullException.ThrowIfNull(sees);
        int w = _layer.mapW, z = _layer.mapZ;
        if (w == 0 || z == 0)
            return [];
        from = (Math.Clamp(from.I, 0, w - 1), Math.Clamp(from.J, 0, z - 1));
        var (dist, prev) = Reach(from, sees);
        (int I, int J)? best = null;
        if (wantPower)
            best = Cheapest(dist, c => _power.Contains(c) && c.J >= from.J && c != from);
        if (best is { } bonus)
        {
            var toBonus = PathTo(prev, from, bonus);
            toBonus.AddRange(FindInSight(bonus, false, sees));
            return toBonus;
        }
        best = Cheapest(dist, IsExit);
        if (best is null)
        {
            var far = -1;
            for (var i = 0; i < w; i++)
                for (var j = 0; j < z; j++)
                    if (!float.IsPositiveInfinity(dist[i, j]) && j > far)
                        far = j;
            best = Cheapest(dist, c => c.J == far);
        }
        return best is { } goal && goal != from ? PathTo(prev, from, goal) : [];
    }

    private (float[,] Dist, (int I, int J)[,] Prev) Reach((int I, int J) from, Func<(int I, int J), bool> within)
    {
        int w = _layer.mapW, z = _layer.mapZ;
        var dist = new float[w, z];
        var prev = new (int I, int J)[w, z];
        for (var i = 0; i < w; i++)
            for (var j = 0; j < z; j++)
                dist[i, j] = float.PositiveInfinity;
        dist[from.I, from.J] = 0f;
        var open = new PriorityQueue<(int I, int J), float>();
        open.Enqueue(from, 0f);
        while (open.TryDequeue(out var c, out var d))
        {
            if (d > dist[c.I, c.J])
                continue;
            foreach (var (n, edge) in Neighbours(c))
            {
                var step = _costs[n.I, n.J];
                if (float.IsPositiveInfinity(step) || float.IsPositiveInfinity(edge) || !within(n))
                    continue;
                var nd = d + step + edge;
                if (nd < dist[n.I, n.J])
                {
                    dist[n.I, n.J] = nd;
                    prev[n.I, n.J] = c;
                    open.Enqueue(n, nd);
                }
            }
        }
        return (dist, prev);
    }

    private static (int I, int J)? Cheapest(float[,] dist, Func<(int I, int J), bool> wanted)
    {
        (int I, int J)? best = null;
        var cost = float.PositiveInfinity;
        for (var i = 0; i < dist.GetLength(0); i++)
            for (var j = 0; j < dist.GetLength(1); j++)
                if (dist[i, j] < cost && wanted((i, j)))
                    (best, cost) = ((i, j), dist[i, j]);
        return best;
    }

    private static List<(int I, int J)> PathTo((int I, int J)[,] prev, (int I, int J) from, (int I, int J) to)
    {
        var path = new List<(int I, int J)>();
        for (var k = to; k != from; k = prev[k.I, k.J])
            path.Add(k);
        path.Reverse();
        return path;
    }

    /// <summary>Whether the way <paramref name="cells"/> from <paramref name="from"/> (excluded) is still open, step by step, in this frame.</summary>
    public bool Passable((int I, int J) from, IReadOnlyList<(int I, int J)> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var last = from;
        foreach (var c in cells)
        {
            if (!Rollable(c))
                return false;
            var open = false;
            foreach (var (n, edge) in Neighbours(last))
            {
                if (n == c)
                {
                    open = !float.IsPositiveInfinity(edge);
                    break;
                }
            }
            if (!open)
                return false;
            last = c;
        }
        return true;
    }

    /// <summary>Whether the whirl can roll on cell <paramref name="c"/> at all (a floor tile stands there, or it is the exit's gap).</summary>
    public bool Rollable((int I, int J) c) =>
        c.I >= 0 && c.I < _layer.mapW && c.J >= 0 && c.J < _layer.mapZ && !float.IsPositiveInfinity(_costs[c.I, c.J]);

    /// <summary>Whether a tower stands in the middle of cell <paramref name="c"/> (there is room to pass on either side).</summary>
    public bool HasTower((int I, int J) c) =>
        c.I >= 0 && c.I < _layer.mapW && c.J >= 0 && c.J < _layer.mapZ && _layer.map[c.I, c.J].bonusType == VQBonusType.Tower;

    public bool IsExit((int I, int J) c) =>
        c.J == _layer.mapZ - 1 && c.I >= _exitLeft && c.I <= _exitRight;

    /// <summary>
    /// Whether the whirl can roll straight from <paramref name="a"/> to <paramref name="b"/> (world x, z): a band as
    /// wide as the whirl with <paramref name="margin"/> on each side stays over cells it may roll on and crosses no
    /// wall. Past the last row only the exit's columns are open: that is the drop to the next layer.
    /// </summary>
    public bool Clear(Vector2 a, Vector2 b, float margin)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 1e-3f)
            return Open(CellAt(a));
        var side = new Vector2(-d.Y, d.X) / length * margin;
        foreach (var offset in (ReadOnlySpan<float>)[0f, 1f, -1f])
        {
            var from = a + (side * offset);
            var last = CellAt(from);
            if (!Open(last))
                return false;
            // Half a unit between samples: a cell is 10, so no cell is skipped and a corner is seen as a corner.
            var samples = (int)MathF.Ceiling(length / 0.5f);
            for (var s = 1; s <= samples; s++)
            {
                var c = CellAt(from + (d * (s / (float)samples)));
                if (c == last)
                    continue;
                if (!Open(c) || !Passes(last, c))
                    return false;
                last = c;
            }
        }
        return true;
    }

    private (int I, int J) CellAt(Vector2 p) =>
        ((int)MathF.Round((p.X - _layer.startPositin.X) / Scale.X), (int)MathF.Round((p.Y - _layer.startPositin.Z) / Scale.Z));

    private bool Open((int I, int J) c)
    {
        if (c.I < 0 || c.I >= _layer.mapW || c.J < 0)
            return false;
        if (c.J >= _layer.mapZ)
            return c.I >= _exitLeft && c.I <= _exitRight;
        return _costs[c.I, c.J] <= SightCost;
    }

    /// <summary>Whether the whirl passes from cell <paramref name="a"/> to the next cell <paramref name="b"/> (side by side or corner to corner) through no wall.</summary>
    private bool Passes((int I, int J) a, (int I, int J) b)
    {
        var di = b.I - a.I;
        var dj = b.J - a.J;
        if (Math.Abs(di) + Math.Abs(dj) == 1)
            return EdgeOpen(a, b);
        if (Math.Abs(di) > 1 || Math.Abs(dj) > 1)
            return false;
        // Corner to corner: one of the two ways round the corner must be open.
        (int I, int J) viaSide = (b.I, a.J), viaAhead = (a.I, b.J);
        return (Open(viaSide) && EdgeOpen(a, viaSide) && EdgeOpen(viaSide, b)) || (Open(viaAhead) && EdgeOpen(a, viaAhead) && EdgeOpen(viaAhead, b));
    }

    private bool EdgeOpen((int I, int J) a, (int I, int J) b)
    {
        // The drop past the last row has no wall of its own to ask about beyond the last row's front edge.
        if (a.J >= _layer.mapZ && b.J >= _layer.mapZ)
            return true;
        if (b.J >= _layer.mapZ || a.J >= _layer.mapZ)
        {
            var inside = a.J < b.J ? a : b;
            return _layer.map[inside.I, inside.J].numPrefabWallFront < 0;
        }
        var m = _layer.map;
        float cost;
        if (b.J == a.J + 1)
            cost = Edge(m[a.I, a.J].numPrefabWallFront, m[b.I, b.J].numPrefabWallBack);
        else if (b.J == a.J - 1)
            cost = Edge(m[a.I, a.J].numPrefabWallBack, m[b.I, b.J].numPrefabWallFront);
        else if (b.I == a.I + 1)
            cost = Edge(m[a.I, a.J].numPrefabWallLeft, m[b.I, b.J].numPrefabWallRight);
        else
            cost = Edge(m[a.I, a.J].numPrefabWallRight, m[b.I, b.J].numPrefabWallLeft);
        return cost == 0f;
    }

    private static float[,] CellCosts(VQ_Layer layer, Seen seen)
    {
        int w = layer.mapW, z = layer.mapZ;
        var costs = new float[w, z];
        var towers = new List<(int I, int J, float Reach)>();
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < z; j++)
            {
                var m = layer.map[i, j];
                // The exit is the gap in the last row: the whirl drops through it to the layer below.
                costs[i, j] = seen.Floors[i, j] || IsExitOf(layer, (i, j)) ? 1f : float.PositiveInfinity;
                if (m.bonusType == VQBonusType.Tower)
                {
                    costs[i, j] += TowerCellCost;
                    towers.Add((i, j, Math.Max(m.visionRadius, 20f)));
                }
            }
        }
        foreach (var (ti, tj, reach) in towers)
        {
            var r = (int)MathF.Ceiling(reach / Scale.X);
            for (var i = Math.Max(0, ti - r); i <= Math.Min(w - 1, ti + r); i++)
                for (var j = Math.Max(0, tj - r); j <= Math.Min(z - 1, tj + r); j++)
                    if (MathF.Sqrt(((i - ti) * (i - ti)) + ((j - tj) * (j - tj))) * Scale.X <= reach)
                        costs[i, j] += TowerReachCost;
        }
        // Tornadoes patrol across their rows: the cells they reach now are the ones to keep off.
        foreach (var t in seen.Tornadoes)
        {
            if (t.IsDestroyed)
                continue;
            var q = t.Transform.Position - layer.startPositin;
            for (var i = 0; i < w; i++)
            {
                for (var j = 0; j < z; j++)
                {
                    var dx = MathF.Max(MathF.Abs((i * Scale.X) - q.X) - (Scale.X * 0.5f), 0f);
                    var dz = MathF.Max(MathF.Abs((j * Scale.Z) - q.Z) - (Scale.Z * 0.5f), 0f);
                    if ((dx * dx) + (dz * dz) <= TornadoReach * TornadoReach)
                        costs[i, j] += TornadoCost;
                }
            }
        }
        return costs;
    }

    private static bool IsExitOf(VQ_Layer layer, (int I, int J) c) =>
        c.J == layer.mapZ - 1 && c.I >= layer.outputLeftX && c.I <= layer.outputRightX;

    /// <summary>Cells of power bonuses still there and standing still (a patrolling star is not a place to go to).</summary>
    private static HashSet<(int I, int J)> PowerCells(VQ_Layer layer, Seen seen)
    {
        var cells = new HashSet<(int I, int J)>();
        foreach (var b in seen.Bonuses)
        {
            if (b.IsDestroyed || b.GetComponent<VQ_Item>() is not { AddWhirPowerOne: > 0f } item || item.GetComponent<Collider>() is not { Enabled: true })
                continue;
            var q = b.Transform.Position - layer.startPositin;
            var c = ((int)MathF.Round(q.X / Scale.X), (int)MathF.Round(q.Z / Scale.Z));
            if (c.Item1 >= 0 && c.Item1 < layer.mapW && c.Item2 >= 0 && c.Item2 < layer.mapZ && seen.Floors[c.Item1, c.Item2])
                cells.Add(c);
        }
        return cells;
    }

    /// <summary>The four neighbours inside the map with the extra cost of the edge between: solid walls block, glass slows.</summary>
    private IEnumerable<((int I, int J) Cell, float Edge)> Neighbours((int I, int J) c)
    {
        var m = _layer.map;
        if (c.J + 1 < _layer.mapZ)
            yield return ((c.I, c.J + 1), Edge(m[c.I, c.J].numPrefabWallFront, m[c.I, c.J + 1].numPrefabWallBack));
        if (c.J > 0)
            yield return ((c.I, c.J - 1), Edge(m[c.I, c.J].numPrefabWallBack, m[c.I, c.J - 1].numPrefabWallFront) + 1f);
        if (c.I + 1 < _layer.mapW)
            yield return ((c.I + 1, c.J), Edge(m[c.I, c.J].numPrefabWallLeft, m[c.I + 1, c.J].numPrefabWallRight));
        if (c.I > 0)
            yield return ((c.I - 1, c.J), Edge(m[c.I, c.J].numPrefabWallRight, m[c.I - 1, c.J].numPrefabWallLeft));
        // A hole's bridge may meet the corridor's next row only at a corner: the whirl can cross it slowly, corner to
        // corner, where no wall ends there and there is no way round by the side.
        for (var di = 1; di >= -1; di -= 2)
        {
            (int I, int J) n = (c.I + di, c.J + 1);
            if (n.I < 0 || n.I >= _layer.mapW || n.J >= _layer.mapZ || Rollable((n.I, c.J)) || Rollable((c.I, n.J)))
                continue;
            var a = m[c.I, c.J];
            var b = m[n.I, n.J];
            var walls = di > 0
                ? Math.Max(Math.Max(a.numPrefabWallFront, a.numPrefabWallLeft), Math.Max(b.numPrefabWallBack, b.numPrefabWallRight))
                : Math.Max(Math.Max(a.numPrefabWallFront, a.numPrefabWallRight), Math.Max(b.numPrefabWallBack, b.numPrefabWallLeft));
            if (walls < 0)
                yield return (n, CornerCost);
        }
    }

    /// <summary>Whether the step from <paramref name="a"/> to <paramref name="b"/> goes corner to corner.</summary>
    public static bool IsCorner((int I, int J) a, (int I, int J) b) => Math.Abs(b.I - a.I) == 1 && Math.Abs(b.J - a.J) == 1;

    private static float Edge(int wallA, int wallB) => Math.Max(WallCost(wallA), WallCost(wallB));

    private static float WallCost(int index)
    {
        if (index < 0)
            return 0f;
        var lists = VQGlbOptions.VQItemLists?.ItemLists;
        return lists is not null && index < lists.Count && lists[index].isBreaking ? GlassCost : float.PositiveInfinity;
    }

    /// <summary>
    /// What stands on a layer as the player sees it: the cells whose floor tile is there (a tile not yet built or
    /// gone is a hole whatever the map says), the power bonuses and the tornadoes. Read again when the layer's objects change.
    /// </summary>
    private sealed class Seen
    {
        private static Seen? _last;
        private VQ_Layer? _layer;
        private int _live = -1;

        public bool[,] Floors { get; private set; } = new bool[0, 0];
        public List<SceneObject> Bonuses { get; } = [];
        public List<SceneObject> Tornadoes { get; } = [];

        public static Seen Of(VQ_Layer layer)
        {
            var live = 0;
            foreach (var o in layer.gObjs)
                if (o is not null && !o.IsDestroyed)
                    live++;
            if (_last is { } last && ReferenceEquals(last._layer, layer) && last._live == live)
                return last;
            var seen = new Seen { _layer = layer, _live = live, Floors = new bool[layer.mapW, layer.mapZ] };
            foreach (var o in layer.gObjs)
            {
                if (o is null || o.IsDestroyed || o.GetComponent<VQ_Item>() is not { } item)
                    continue;
                if (item.itemType is VQItemType.floor or VQItemType.finish)
                {
                    var q = o.Transform.Position - layer.startPositin;
                    var i = (int)MathF.Round(q.X / Scale.X);
                    var j = (int)MathF.Round(q.Z / Scale.Z);
                    if (i >= 0 && i < layer.mapW && j >= 0 && j < layer.mapZ)
                        seen.Floors[i, j] = true;
                }
                else if (item.bonusType == VQBonusType.Tornado)
                {
                    seen.Tornadoes.Add(o);
                }
                else if (item.AddWhirPowerOne > 0f && item.patrolSpeed <= 0f)
                {
                    seen.Bonuses.Add(o);
                }
            }
            _last = seen;
            return seen;
        }
    }
}
