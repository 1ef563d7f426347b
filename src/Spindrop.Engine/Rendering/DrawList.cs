namespace Spindrop.Engine;

/// <summary>The look of a material as far as drawing goes: materials equal in these are drawn in one batch.</summary>
public readonly record struct MaterialKey(Color Color, string? Texture, bool Transparent, Color Emission, bool Unlit, SurfacePattern Pattern = SurfacePattern.None)
{
    public static MaterialKey Of(Material? m) =>
        m is null ? new MaterialKey(Color.White, null, false, Color.Black, false) : new MaterialKey(m.Color, m.Texture, m.Transparent, m.Emission, m.Unlit || m.Sky is not null, m.Pattern);
}

/// <summary>One draw call: one mesh many times (instanced), or many small meshes of one material merged into one.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(MaterialKey material, Mesh? mesh)
    {
        Material = material;
        Mesh = mesh;
    }

    public MaterialKey Material { get; internal set; }

    /// <summary>The instanced mesh; null for a merged batch.</summary>
    public Mesh? Mesh { get; internal set; }

    /// <summary>Local-to-world matrices (row vectors) of the instances of <see cref="Mesh"/>.</summary>
    public List<Matrix4x4> Transforms { get; } = [];

    /// <summary>For a merged batch: the meshes and where they stand, drawn in this order.</summary>
    public List<(Mesh Mesh, Matrix4x4 Transform)> Parts { get; } = [];

    public bool IsMerged => Mesh is null;

    /// <summary>Nearest distance of the batch's objects from the camera (opaque batches are drawn nearest first).</summary>
    internal float Distance;

    internal int LastFrame = -1;

    /// <summary>
    /// The merged batch as world-space triangles, three vertices per triangle (no index buffer), ready to upload.
    /// Returns the number of vertices written.
    /// </summary>
    public int WriteMerged(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        foreach (var (mesh, m) in Parts)
        {
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var uv = mesh.Uvs;
            var tris = mesh.Triangles;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var index = tris[i + k];
                    if ((uint)index >= (uint)v.Length)
                        index = 0;
                    positions.Add(Vector3.Transform(v[index], m));
                    normals.Add(index < n.Length ? MathX.NormalizedOrZero(Vector3.TransformNormal(n[index], normalMatrix)) : Vector3.UnitY);
                    uvs.Add(index < uv.Length ? uv[index] : Vector2.Zero);
                }
            }
        }
        return positions.Count;
    }
}

/// <summary>Numbers of one built frame, for the bench and the tests.</summary>
public readonly record struct RenderStats(int Renderers, int Visible, int Culled, int VisiblePairs, int Batches, int Merged);

/// <summary>
/// Works out what a camera draws: culls renderers by their world bounds against the view, groups identical
/// mesh + material into instanced batches, merges small meshes of one material (splinters) into one batch, and
/// sorts transparent objects back to front. Keeps its groups between frames, so a still scene costs little.
/// </summary>
public sealed class DrawList
{
    /// <summary>Meshes with at most this many vertices, seen a few times only, are merged per material.</summary>
    public const int MergeVertexLimit = 64;

    public const int MergeInstanceLimit = 4;

    private const int PruneAfterFrames = 120;

    private readonly List<RenderBatch> _groups = [];
    private readonly Dictionary<(Mesh, MaterialKey), int> _groupIndex = [];
    private readonly List<RenderBatch> _opaque = [];
    private readonly List<RenderBatch> _transparent = [];
    private readonly List<RenderBatch> _batchPool = [];
    private readonly Dictionary<MaterialKey, RenderBatch> _mergedByMaterial = [];
    private readonly List<TransparentItem> _transparentItems = [];
    private readonly HashSet<(Mesh, MaterialKey)> _pairs = [];
    private readonly List<RenderBatch> _touched = [];
    private int _poolUsed;
    private int _frame;
    private int _generation;

    public IReadOnlyList<RenderBatch> Opaque => _opaque;

    /// <summary>Back to front.</summary>
    public IReadOnlyList<RenderBatch> Transparent => _transparent;

    public RenderStats Stats { get; private set; }

    public void Build(RenderWorld world, Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        _frame++;
        _opaque.Clear();
        _transparent.Clear();
        _transparentItems.Clear();
        _mergedByMaterial.Clear();
        _poolUsed = 0;

        var frustum = Frustum.Of(camera, aspect);
        var eye = camera.Transform.Position;
        var renderers = world.Renderers;
        int visible = 0, culled = 0;
        var pairs = _pairs;
        var touched = _touched;
        pairs.Clear();
        touched.Clear();

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.TryGetDrawData(out var mesh, out var bounds, out var matrix))
                continue;
            if (!frustum.Intersects(bounds))
            {
                culled++;
                continue;
            }
            visible++;
            var key = MaterialKey.Of(r.Material);
            var distance = Vector3.Distance(eye, bounds.Center);
            if (key.Transparent)
            {
                _transparentItems.Add(new TransparentItem(mesh, key, matrix, distance));
                pairs.Add((mesh, key));
                continue;
            }
            var group = GroupFor(r, mesh, key);
            if (group.LastFrame != _frame)
            {
                group.LastFrame = _frame;
                group.Transforms.Clear();
                group.Distance = distance;
                touched.Add(group);
                pairs.Add((mesh, key));
            }
            else if (distance < group.Distance)
            {
                group.Distance = distance;
            }
            group.Transforms.Add(matrix);
        }

        var merged = 0;
        foreach (var g in touched)
        {
            if (g.Mesh!.Vertices.Length <= MergeVertexLimit && g.Transforms.Count <= MergeInstanceLimit)
            {
                if (!_mergedByMaterial.TryGetValue(g.Material, out var m))
                {
                    m = Rent(g.Material, null);
                    m.Distance = g.Distance;
                    _mergedByMaterial[g.Material] = m;
                    _opaque.Add(m);
                }
                foreach (var t in g.Transforms)
                    m.Parts.Add((g.Mesh, t));
                m.Distance = MathF.Min(m.Distance, g.Distance);
                merged++;
            }
            else
            {
                _opaque.Add(g);
            }
        }
        // Nearest first, so the depth test rejects hidden pixels before they are shaded.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        BuildTransparent(ref merged);
        Prune();
        Stats = new RenderStats(renderers.Count, visible, culled, pairs.Count, _opaque.Count + _transparent.Count, merged);
    }

    private void BuildTransparent(ref int merged)
    {
        _transparentItems.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        RenderBatch? last = null;
        foreach (var item in _transparentItems)
        {
            var small = item.Mesh.Vertices.Length <= MergeVertexLimit;
            if (last is not null && last.Material == item.Key)
            {
                if (!last.IsMerged && last.Mesh == item.Mesh)
                {
                    last.Transforms.Add(item.Matrix);
                    continue;
                }
                if (small && (last.IsMerged || (last.Mesh!.Vertices.Length <= MergeVertexLimit)))
                {
                    if (!last.IsMerged)
                    {
                        // Turn the run so far into a merged batch; the order of drawing stays back to front.
                        var prior = last.Mesh!;
                        last.Mesh = null;
                        foreach (var t in last.Transforms)
                            last.Parts.Add((prior, t));
                        last.Transforms.Clear();
                    }
                    last.Parts.Add((item.Mesh, item.Matrix));
                    merged++;
                    continue;
                }
            }
            last = Rent(item.Key, item.Mesh);
            last.Transforms.Add(item.Matrix);
            _transparent.Add(last);
        }
    }

    private RenderBatch GroupFor(MeshRenderer r, Mesh mesh, MaterialKey key)
    {
        if (r.GroupGeneration == _generation && r.GroupId >= 0 && ReferenceEquals(r.GroupMesh, mesh) && r.GroupKey == key)
            return _groups[r.GroupId];
        if (!_groupIndex.TryGetValue((mesh, key), out var id))
        {
            id = _groups.Count;
            _groups.Add(new RenderBatch(key, mesh));
            _groupIndex[(mesh, key)] = id;
        }
        r.GroupGeneration = _generation;
        r.GroupId = id;
        r.GroupMesh = mesh;
        r.GroupKey = key;
        return _groups[id];
    }

    private RenderBatch Rent(MaterialKey key, Mesh? mesh)
    {
        if (_poolUsed == _batchPool.Count)
            _batchPool.Add(new RenderBatch(key, mesh));
        var b = _batchPool[_poolUsed++];
        b.Material = key;
        b.Mesh = mesh;
        b.Transforms.Clear();
        b.Parts.Clear();
        return b;
    }

    // Groups of meshes no longer seen (splinters long gone) are dropped, so the table does not grow for ever.
    private void Prune()
    {
        if (_frame % PruneAfterFrames != 0)
            return;
        var stale = 0;
        foreach (var g in _groups)
        {
            if (_frame - g.LastFrame > PruneAfterFrames)
                stale++;
        }
        if (stale < 64 && stale * 4 < _groups.Count)
            return;
        _groups.RemoveAll(g => _frame - g.LastFrame > PruneAfterFrames);
        _groupIndex.Clear();
        for (var i = 0; i < _groups.Count; i++)
            _groupIndex[(_groups[i].Mesh!, _groups[i].Material)] = i;
        _generation++;
    }

    private readonly record struct TransparentItem(Mesh Mesh, MaterialKey Key, Matrix4x4 Matrix, float Distance);
}
