namespace Spindrop.Game;

// The scene objects made from the layer's map: built whole or a few rows per frame, cleared whole or a few dozen
// objects per frame, and the finish floor.
public partial class VQ_Layer
{
    private const string FinishTile = "Prefabs/FloorFinish1";
    private const string FinishBonusTile = "Prefabs/FloorFinish2";

    /// <summary>Makes the objects of cell (column <paramref name="i"/>, row <paramref name="j"/>): floor, back, front, left and right walls, standing object.</summary>
    public void makeGObjByMap(int i, int j)
    {
        var c = map[i, j];
        var g = VQGlbOptions.GlbScale;
        var s = startPositin;
        var cx = s.X + (g.X * i);
        var cz = s.Z + (g.Z * j);
        var y0 = s.Y;

        if (c.floorType != VQItemType.None)
        {
            var floor = make(c.numPrefabFloor);
            floor.Transform.Position = new Vector3(cx, y0, cz);
            tagLayer(floor);
        }
        if (c.numPrefabWallBack >= 0)
        {
            var wall = make(c.numPrefabWallBack);
            var e = extents(wall);
            wall.Transform.Position = new Vector3(cx, y0 + e.Y, cz - (g.Z / 2f) + e.Z);
            tagLayer(wall);
        }
        if (c.numPrefabWallFront >= 0)
        {
            var wall = make(c.numPrefabWallFront);
            var e = extents(wall);
            wall.Transform.Position = new Vector3(cx, y0 + e.Y, cz + (g.Z / 2f) - e.Z);
            tagLayer(wall);
        }
        if (c.numPrefabWallLeft >= 0)
        {
            var wall = make(c.numPrefabWallLeft);
            var e = extents(wall);
            wall.Transform.Rotate(Vector3.UnitY, 90f);
            wall.Transform.Position = new Vector3(cx + (g.X / 2f) - e.Z, y0 + e.Y, cz);
            tagLayer(wall);
        }
        if (c.numPrefabWallRight >= 0)
        {
            var wall = make(c.numPrefabWallRight);
            var e = extents(wall);
            wall.Transform.Rotate(Vector3.UnitY, 90f);
            wall.Transform.Position = new Vector3(cx - (g.X / 2f) + e.Z, y0 + e.Y, cz);
            tagLayer(wall);
        }
        if (c.bonusType != VQBonusType.None)
            makeStanding(c, cx, y0, cz);
    }

    /// <summary>Makes every object of the layer now; a complete layer is left alone.</summary>
    public void makeLayerObj(VQ_Level VQLvl)
    {
        if (isMake)
            return;
        for (var j = 0; j < mapZ; j++)
        {
            for (var i = 0; i < mapW; i++)
                makeGObjByMap(i, j);
        }
        isMake = true;
        VQGlbOptions.LayerNumCreate = numLayer;
    }

    /// <summary>One building slice: up to <c>NumCreateObjMapLineForOnStep</c> rows; the slice that finishes the layer reports it.</summary>
    public void makeLayerObjCoroutine(VQ_Level VQLvl)
    {
        if (isMake)
            return;
        var rows = 0;
        while (jCrt < mapZ)
        {
            if (rows == VQGlbOptions.NumCreateObjMapLineForOnStep)
                return;
            for (; iCrt < mapW; iCrt++)
            {
                if (!tryMakeCell(iCrt, jCrt))
                    return;
            }
            iCrt = 0;
            jCrt++;
            rows++;
        }
        isMake = true;
        VQGlbOptions.LayerNumCreate = numLayer;
    }

    /// <summary>Makes the finish floor, bonus tiles inside the level's finish area; sets the height below which the whirl has fallen off.</summary>
    public void makeFinish(VQ_Level VQLvl)
    {
        beginFinish();
        var all = int.MaxValue;
        makeFinishSome(VQLvl, ref all);
    }

    /// <summary>The first part of <see cref="makeFinish"/>: the fall height, at once; the tiles follow through <see cref="makeFinishSome"/>.</summary>
    public void beginFinish()
    {
        VQGlbOptions.finishLayerHight = startPositin.Y;
        _finishNext = 0;
    }

    /// <summary>Makes finish tiles, column by column, until <paramref name="budget"/> is used; true once the floor is complete.</summary>
    public bool makeFinishSome(VQ_Level VQLvl, ref int budget)
    {
        var g = VQGlbOptions.GlbScale;
        var s = startPositin;
        var count = mapW * mapZ;
        for (; _finishNext < count && budget > 0; _finishNext++)
        {
            var i = _finishNext / Math.Max(1, mapZ);
            var j = _finishNext % Math.Max(1, mapZ);
            var inBonusColumns = VQLvl.bonusFinishStartX <= i && i < VQLvl.bonusFinishEndX;
            var bonus = inBonusColumns && VQLvl.bonusFinishStartZ <= j && j <= VQLvl.bonusFinishEndZ;
            budget -= ObjectWork;
            var tile = instantiate(bonus ? FinishBonusTile : FinishTile);
            if (tile is null)
                continue;
            tile.Transform.Position = new Vector3(s.X + (g.X * i), s.Y, s.Z + (g.Z * j));
            gObjs.Add(tile);
        }
        if (_finishNext < count)
            return false;
        isMake = true;
        return true;
    }

    // The next finish tile to make, counted column by column.
    private int _finishNext;

    /// <summary>Work units of one course object made or destroyed (see <see cref="VQ_SteppedWork"/>).</summary>
    public const int ObjectWork = 1;

    /// <summary>The objects the map makes: floors, walls and standing objects (the work of building the layer).</summary>
    public int objectCount()
    {
        var n = 0;
        for (var i = 0; i < mapW; i++)
        {
            for (var j = 0; j < mapZ; j++)
            {
                var c = map[i, j];
                if (c.floorType != VQItemType.None)
                    n++;
                if (c.numPrefabWallBack >= 0)
                    n++;
                if (c.numPrefabWallFront >= 0)
                    n++;
                if (c.numPrefabWallLeft >= 0)
                    n++;
                if (c.numPrefabWallRight >= 0)
                    n++;
                if (c.bonusType != VQBonusType.None)
                    n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Makes the objects of cell (<paramref name="i"/>, <paramref name="j"/>); false if it failed. What the failing
    /// cell made before it failed goes, and the cell is tried again later, so a retry makes nothing twice; the error
    /// stays reported meanwhile.
    /// </summary>
    private bool tryMakeCell(int i, int j)
    {
        var madeBefore = gObjs.Count;
        try
        {
            makeGObjByMap(i, j);
            return true;
        }
        catch (Exception ex)
        {
            destroyFrom(madeBefore);
            VQGlbOptions.isErr = true;
            VQGlbOptions.ErrMsg = "makeLayerObjCoroutine: " + ex.Message + "\n" + ex.StackTrace;
            return false;
        }
    }

    /// <summary>
    /// Makes the layer's objects cell by cell from where the last call stopped, until <paramref name="budget"/> is
    /// used; true once the layer is complete (which sets <c>LayerNumCreate</c>). A failing cell is reported as a
    /// building slice reports it and is tried again by the next call, having made nothing.
    /// </summary>
    public bool makeLayerObjSome(ref int budget)
    {
        if (isMake)
            return true;
        while (jCrt < mapZ)
        {
            for (; iCrt < mapW; iCrt++)
            {
                if (budget <= 0)
                    return false;
                var madeBefore = gObjs.Count;
                if (!tryMakeCell(iCrt, jCrt))
                {
                    budget = 0;
                    return false;
                }
                // An object of many parts (a tower's head and gun) is that much more work, here and when it starts.
                for (var k = madeBefore; k < gObjs.Count; k++)
                    budget -= ObjectWork * (1 + (gObjs[k] is { } made ? descendants(made.Transform) : 0));
            }
            iCrt = 0;
            jCrt++;
        }
        isMake = true;
        VQGlbOptions.LayerNumCreate = numLayer;
        return true;
    }

    /// <summary>Destroys all objects now; with <paramref name="isMapClear"/> the map goes too.</summary>
    public void clear(bool isMapClear)
    {
        foreach (var obj in takeObjects(isMapClear))
            release(obj);
    }

    /// <summary>
    /// Clears the layer as <see cref="clear"/> does but hands its objects to the caller instead of destroying them,
    /// so that they can go a few per frame (<see cref="destroySome"/>).
    /// </summary>
    public List<SceneObject?> takeObjects(bool isMapClear)
    {
        var objects = gObjs;
        gObjs = new List<SceneObject?>();
        isMake = false;
        _finishNext = 0;
        // Back to no objects at all, so a later slice build starts again from row 0.
        jCrt = 0;
        iCrt = 0;
        iDel = 0;
        if (isMapClear)
        {
            freeMap();
            mapW = 0;
            mapZ = 0;
        }
        return objects;
    }

    /// <summary>
    /// Destroys entries of <paramref name="objects"/> from <paramref name="next"/> on until <paramref name="budget"/>
    /// is used (an object with children counts them too); true once the list is done. Entries already gone are skipped.
    /// </summary>
    public static bool destroySome(List<SceneObject?> objects, ref int next, ref int budget)
    {
        ArgumentNullException.ThrowIfNull(objects);
        for (; next < objects.Count && budget > 0; next++)
        {
            var obj = objects[next];
            objects[next] = null;
            if (obj is not { IsDestroyed: false })
                continue;
            budget -= ObjectWork * (1 + descendants(obj.Transform));
            release(obj);
        }
        return next >= objects.Count;
    }

    private static int descendants(Transform t)
    {
        // By index: a foreach over the read-only list boxes its enumerator, for every object a change makes or clears.
        var children = t.Children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
            n += 1 + descendants(children[i]);
        return n;
    }

    /// <summary>One clearing slice: up to <c>NumDelObjForOnStep</c> + 1 entries; the slice that empties the list reports it.</summary>
    public void clearCoroutine()
    {
        var count = -1;
        while (iDel < gObjs.Count)
        {
            release(gObjs[iDel]);
            gObjs[iDel] = null;
            count++;
            if (count == VQGlbOptions.NumDelObjForOnStep)
                return;
            iDel++;
        }
        gObjs.Clear();
        isMake = false;
        jCrt = 0;
        iCrt = 0;
        iDel = 0;
        VQGlbOptions.LayerNumDel = numLayer;
    }

    private void makeStanding(VQ_MapItem c, float cx, float y0, float cz)
    {
        var obj = make(c.numPrefabBonus);
        var e = extents(obj);
        var item = obj.GetComponent<VQ_Item>();
        var pivote = item?.Pivote ?? Vector3.Zero;
        var p = obj.Transform.Position;
        obj.Transform.Position = p + new Vector3(cx + pivote.X, y0 + e.Y + pivote.Y, cz + pivote.Z);
        if (item is null)
            return;
        item.numLayer = numLayer;
        if (c.patrolSpeed != 0f)
            item.patrolSpeed = c.patrolSpeed;
        if (c.PatrolStartDeley != 0f)
            item.PatrolStartDeley = c.PatrolStartDeley;
        if (c.PatrolPositions is { } points)
        {
            var world = new Vector3[points.Length];
            for (var k = 0; k < points.Length; k++)
                world[k] = points[k] + startPositin + pivote;
            item.PatrolPositions = world;
        }
        // The object's own kind decides, not the cell's: only a real tower takes tower settings.
        if (item.bonusType == VQBonusType.Tower && obj.GetComponent<TowerController>() is { } tower)
        {
            tower.Enemy = VQGlbOptions.CurPlayerGObj;
            tower.visionRadius = c.visionRadius;
            tower.fireRate = c.fireRate;
            tower.TbulletSpeed = c.TbulletSpeed;
            tower.rotationSpeed = c.rotationSpeed;
        }
    }

    /// <summary>Makes catalogue row <paramref name="index"/> and records it in <see cref="gObjs"/>.</summary>
    private SceneObject make(int index)
    {
        var rows = VQGlbOptions.VQItemLists.ItemLists.Count;
        if ((uint)index >= (uint)rows)
        {
            throw new InvalidOperationException(
                $"Layer {numLayer} names catalogue row {index}, but the catalogue has {rows} rows: a configured template the map asks for is missing.");
        }
        var path = VQGlbOptions.VQItemLists.getPrefabeName(index);
        var obj = instantiate(path)
            ?? throw new InvalidOperationException($"The object template \"{path}\" of catalogue row {index} does not load.");
        gObjs.Add(obj);
        return obj;
    }

    private void tagLayer(SceneObject obj)
    {
        if (obj.GetComponent<VQ_Item>() is { } item)
            item.numLayer = numLayer;
    }

    // A copy kept from a cleared layer when there is one, else a new one.
    private static SceneObject? instantiate(string path) =>
        Assets.Load<ObjectTemplate>(path) is { } template
            ? VQ_CoursePool.Current?.take(template) ?? template.Instantiate(template.Position, template.Rotation)
            : null;

    /// <summary>Half the size of the object's collider bounds, as made (before it is turned or moved).</summary>
    private static Vector3 extents(SceneObject obj) => obj.GetComponent<Collider>()?.Bounds.Extents ?? Vector3.Zero;

    /// <summary>Destroys the objects recorded from entry <paramref name="start"/> on and forgets them.</summary>
    private void destroyFrom(int start)
    {
        for (var k = start; k < gObjs.Count; k++)
            destroy(gObjs[k]);
        gObjs.RemoveRange(start, gObjs.Count - start);
    }

    // Out of play at the end of the frame, as a destroy would take it, and kept for reuse where it can be.
    private static void release(SceneObject? obj)
    {
        if (VQ_CoursePool.Current is { } pool)
            pool.release(obj);
        else
            destroy(obj);
    }

    private static void destroy(SceneObject? obj)
    {
        if (obj is { IsDestroyed: false })
            obj.Scene.Destroy(obj);
    }
}
