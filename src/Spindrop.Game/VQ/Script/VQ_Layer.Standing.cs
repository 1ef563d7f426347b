namespace Spindrop.Game;

// Where a whirl put back on the layer can stand: the floor cells the map lays and how far a point is from their edge.
public partial class VQ_Layer
{
    /// <summary>Cell (column <paramref name="i"/>, row <paramref name="j"/>) lies in the grid and has floor.</summary>
    public bool hasFloor(int i, int j) => i >= 0 && j >= 0 && i < mapW && j < mapZ && map[i, j].floorType != VQItemType.None;

    /// <summary>
    /// Where a whirl put back at <paramref name="at"/> stands with room around it: <paramref name="at"/> itself when
    /// it lies on floor more than one cell from every edge (a cell without floor, or the grid's border); else the
    /// middle of the nearest floor cell with floor all round it, or failing one, of the nearest floor cell, raised to
    /// at least <paramref name="lift"/> over the floor. A layer without floor gives <paramref name="at"/> back.
    /// </summary>
    public Vector3 standingPoint(Vector3 at, float lift)
    {
        var g = VQGlbOptions.GlbScale;
        if (edgeDistance(at) > MathF.Min(g.X, g.Z))
            return at;
        var best = (safe: false, distance: float.PositiveInfinity, i: -1, j: -1);
        for (var i = 0; i < mapW; i++)
        {
            for (var j = 0; j < mapZ; j++)
            {
                // A tower is solid: a whirl put into it would be thrown out.
                if (!hasFloor(i, j) || map[i, j].bonusType == VQBonusType.Tower)
                    continue;
                var safe = floorAllRound(i, j);
                var d = Vector2.DistanceSquared(new Vector2(at.X, at.Z), new Vector2(startPositin.X + (g.X * i), startPositin.Z + (g.Z * j)));
                if ((safe && !best.safe) || (safe == best.safe && d < best.distance))
                    best = (safe, d, i, j);
            }
        }
        if (best.i < 0)
            return at;
        var y = MathF.Max(at.Y, startPositin.Y + lift);
        return new Vector3(startPositin.X + (g.X * best.i), float.IsFinite(y) ? y : startPositin.Y + lift, startPositin.Z + (g.Z * best.j));
    }

    /// <summary>Scene units from (x, z) of <paramref name="at"/> to the nearest ground without floor; 0 over no floor.</summary>
    public float edgeDistance(Vector3 at)
    {
        var g = VQGlbOptions.GlbScale;
        var fx = (at.X - startPositin.X) / g.X;
        var fz = (at.Z - startPositin.Z) / g.Z;
        // Off the grid (or no number at all) is over no floor.
        if (!(fx >= -0.5f && fx < mapW - 0.5f && fz >= -0.5f && fz < mapZ - 0.5f))
            return 0f;
        var ci = (int)MathF.Round(fx);
        var cj = (int)MathF.Round(fz);
        if (!hasFloor(ci, cj))
            return 0f;
        // Only the cells round the point's own can lie within a cell of it.
        var nearest = float.PositiveInfinity;
        for (var i = ci - 1; i <= ci + 1; i++)
        {
            for (var j = cj - 1; j <= cj + 1; j++)
            {
                if (hasFloor(i, j))
                    continue;
                var dx = MathF.Max(MathF.Abs(fx - i) - 0.5f, 0f) * g.X;
                var dz = MathF.Max(MathF.Abs(fz - j) - 0.5f, 0f) * g.Z;
                nearest = MathF.Min(nearest, MathF.Sqrt((dx * dx) + (dz * dz)));
            }
        }
        return nearest;
    }

    private bool floorAllRound(int i, int j)
    {
        for (var di = -1; di <= 1; di++)
        {
            for (var dj = -1; dj <= 1; dj++)
            {
                if (!hasFloor(i + di, j + dj))
                    return false;
            }
        }
        return true;
    }
}
