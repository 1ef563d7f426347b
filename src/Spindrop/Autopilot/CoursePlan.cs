using Spindrop.Game;

namespace Spindrop.Autopilot;

/// <summary>
/// The pilot's reading of one layer's map: the cheapest way from a cell to the layer's exit over floor cells,
/// through no solid wall, around tornadoes and towers' reach, and, when power is low, by way of a power bonus.
/// </summary>
internal static class CoursePlan
{
    // Step costs in cells walked: a glass pane breaks but slows the whirl; a tornado drains 50 a second; a tower's
    // reach costs about a cell's worth of bullets per cell crossed.
    private const float GlassCost = 4f;
    private const float TornadoCost = 25f;
    private const float TowerReachCost = 3f;

    /// <summary>The cells from <paramref name="from"/> (excluded) to the goal; empty when there is no way or the whirl is off the map.</summary>
    public static List<(int I, int J)> Find(VQ_Layer layer, (int I, int J) from, bool wantPower, HashSet<(int Layer, int I, int J)> taken)
    {
        ArgumentNullException.ThrowIfNull(layer);
        int w = layer.mapW, z = layer.mapZ;
        if (w == 0 || z == 0)
            return [];
        from = (Math.Clamp(from.I, 0, w - 1), Math.Clamp(from.J, 0, z - 1));
        var costs = CellCosts(layer);
        var power = wantPower ? PowerCells(layer, from, taken) : null;

        var dist = new float[w, z];
        var prev = new (int I, int J)[w, z];
        for (var i = 0; i < w; i++)
            for (var j = 0; j < z; j++)
                dist[i, j] = float.PositiveInfinity;
        dist[from.I, from.J] = 0f;
        var open = new PriorityQueue<(int I, int J), float>();
        open.Enqueue(from, 0f);
        (int I, int J)? goal = null;
        while (open.TryDequeue(out var c, out var d))
        {
            if (d > dist[c.I, c.J])
                continue;
            if (power is not null ? power.Contains(c) : IsExit(layer, c))
            {
                goal = c;
                break;
            }
            foreach (var (n, edge) in Neighbours(layer, c))
            {
                var step = costs[n.I, n.J];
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
        if (goal is null)
            return power is not null ? Find(layer, from, wantPower: false, taken) : [];
        var path = new List<(int I, int J)>();
        for (var c = goal.Value; c != from; c = prev[c.I, c.J])
            path.Add(c);
        path.Reverse();
        if (power is not null)
        {
            // On from the bonus to the exit, so the aim looks past it.
            var rest = Find(layer, goal.Value, wantPower: false, taken);
            path.AddRange(rest);
        }
        return path;
    }

    private static bool IsExit(VQ_Layer layer, (int I, int J) c) =>
        c.J == layer.mapZ - 1 && c.I >= layer.outputLeftX && c.I <= layer.outputRightX;

    private static VQ_Layer? _seenLayer;
    private static int _seenObjects = -1;
    private static bool[,] _seenFloors = new bool[0, 0];

    /// <summary>
    /// The cells whose floor tile stands in the scene, as the player sees them: a tile not (yet) built or gone is a
    /// hole whatever the map says. Counted again when the layer's objects change.
    /// </summary>
    private static bool[,] Floors(VQ_Layer layer)
    {
        var live = 0;
        foreach (var o in layer.gObjs)
            if (o is not null && !o.IsDestroyed)
                live++;
        if (ReferenceEquals(layer, _seenLayer) && live == _seenObjects)
            return _seenFloors;
        var floors = new bool[layer.mapW, layer.mapZ];
        var cell = VQGlbOptions.GlbScale;
        foreach (var o in layer.gObjs)
        {
            if (o is null || o.IsDestroyed || o.GetComponent<VQ_Item>() is not { itemType: VQItemType.floor or VQItemType.finish })
                continue;
            var q = o.Transform.Position - layer.startPositin;
            var i = (int)MathF.Round(q.X / cell.X);
            var j = (int)MathF.Round(q.Z / cell.Z);
            if (i >= 0 && i < layer.mapW && j >= 0 && j < layer.mapZ)
                floors[i, j] = true;
        }
        (_seenLayer, _seenObjects, _seenFloors) = (layer, live, floors);
        return floors;
    }

    private static float[,] CellCosts(VQ_Layer layer)
    {
        int w = layer.mapW, z = layer.mapZ;
        var costs = new float[w, z];
        var floors = Floors(layer);
        var towers = new List<(int I, int J, float Reach)>();
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < z; j++)
            {
                var m = layer.map[i, j];
                // The exit is the gap in the last row: the whirl drops through it to the layer below.
                costs[i, j] = floors[i, j] || IsExit(layer, (i, j)) ? 1f : float.PositiveInfinity;
                switch (Bonus(m))
                {
                    case VQBonusType.Tornado:
                        costs[i, j] += TornadoCost;
                        break;
                    case VQBonusType.Tower:
                        costs[i, j] = float.PositiveInfinity;
                        towers.Add((i, j, Math.Max(m.visionRadius, 20f)));
                        break;
                }
            }
        }
        var cell = VQGlbOptions.GlbScale.X;
        foreach (var (ti, tj, reach) in towers)
        {
            var r = (int)MathF.Ceiling(reach / cell);
            for (var i = Math.Max(0, ti - r); i <= Math.Min(w - 1, ti + r); i++)
                for (var j = Math.Max(0, tj - r); j <= Math.Min(z - 1, tj + r); j++)
                    if (MathF.Sqrt(((i - ti) * (i - ti)) + ((j - tj) * (j - tj))) * cell <= reach)
                        costs[i, j] += TowerReachCost;
        }
        return costs;
    }

    private static HashSet<(int I, int J)> PowerCells(VQ_Layer layer, (int I, int J) from, HashSet<(int Layer, int I, int J)> taken)
    {
        var cells = new HashSet<(int I, int J)>();
        var lists = VQGlbOptions.VQItemLists?.ItemLists;
        if (lists is null)
            return cells;
        // Only bonuses ahead: going back costs more time than it gives power.
        for (var i = 0; i < layer.mapW; i++)
        {
            for (var j = from.J; j < layer.mapZ; j++)
            {
                var b = layer.map[i, j].numPrefabBonus;
                if (b >= 0 && b < lists.Count && lists[b].AddWhirPowerOne > 0f && layer.map[i, j].numPrefabFloor >= 0
                    && !taken.Contains((layer.numLayer, i, j)) && (i, j) != from)
                    cells.Add((i, j));
            }
        }
        return cells;
    }

    private static VQBonusType Bonus(VQ_MapItem m)
    {
        if (m.bonusType != VQBonusType.None)
            return m.bonusType;
        var lists = VQGlbOptions.VQItemLists?.ItemLists;
        return m.numPrefabBonus >= 0 && lists is not null && m.numPrefabBonus < lists.Count ? lists[m.numPrefabBonus].bonusType : VQBonusType.None;
    }

    /// <summary>The four neighbours inside the map with the extra cost of the edge between: solid walls block, glass slows.</summary>
    private static IEnumerable<((int I, int J) Cell, float Edge)> Neighbours(VQ_Layer layer, (int I, int J) c)
    {
        var m = layer.map;
        if (c.J + 1 < layer.mapZ)
            yield return ((c.I, c.J + 1), Edge(m[c.I, c.J].numPrefabWallFront, m[c.I, c.J + 1].numPrefabWallBack));
        if (c.J > 0)
            yield return ((c.I, c.J - 1), Edge(m[c.I, c.J].numPrefabWallBack, m[c.I, c.J - 1].numPrefabWallFront) + 1f);
        if (c.I + 1 < layer.mapW)
            yield return ((c.I + 1, c.J), Edge(m[c.I, c.J].numPrefabWallLeft, m[c.I + 1, c.J].numPrefabWallRight));
        if (c.I > 0)
            yield return ((c.I - 1, c.J), Edge(m[c.I, c.J].numPrefabWallRight, m[c.I - 1, c.J].numPrefabWallLeft));
    }

    private static float Edge(int wallA, int wallB) => Math.Max(WallCost(wallA), WallCost(wallB));

    private static float WallCost(int index)
    {
        if (index < 0)
            return 0f;
        var lists = VQGlbOptions.VQItemLists?.ItemLists;
        return lists is not null && index < lists.Count && lists[index].isBreaking ? GlassCost : float.PositiveInfinity;
    }
}
