namespace Spindrop.Engine;

/// <summary>The mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    // The renderer drawing this filter's mesh hears when it is swapped or the filter goes.
    internal MeshRenderer? Watcher;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Watcher?.MarkStale();
        }
    }

    protected internal override void OnDestroy() => Watcher?.MarkStale();

    protected internal override bool Reusable => true;
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials (one per sub-mesh; the first is used for one).</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials = [];

    // Its materials are made for each copy and stay the copy's own: a copy whose play swaps them is not reused.
    protected internal override bool Reusable => true;

    // World bounds and the draw group are cached by the transform's and the mesh's versions.
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;
    private MeshFilter? _filter;
    private Transform? _transform;
    private bool _stale = true;
    private Mesh? _drawMesh;
    private Matrix4x4 _localToWorld;

    internal Mesh? GroupMesh;
    internal MaterialKey GroupKey;
    internal int GroupId = -1;
    internal int GroupGeneration = -1;

    /// <summary>The first material, or null.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    /// <summary>The mesh of the object's filter, or null when it has none.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
                _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    /// <summary>The world box around the drawn mesh; an empty box at the object's position when there is no mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            Refresh(mesh, _transform ??= Transform);
            return _worldBounds;
        }
    }

    /// <summary>
    /// The mesh, its world bounds and where it stands, in one pass (the renderer's per-frame path); false when there is
    /// nothing to draw. A renderer that has not moved, and whose mesh and filter are as they were, answers from what it
    /// kept, without looking at its transform or filter: most of a course stands still.
    /// </summary>
    internal bool TryGetDrawData(out Mesh mesh, out Bounds bounds, out Matrix4x4 localToWorld)
    {
        var kept = _drawMesh;
        if (!_stale && kept is not null && kept.Version == _boundsMeshVersion)
        {
            mesh = kept;
            bounds = _worldBounds;
            localToWorld = _localToWorld;
            return true;
        }
        var filter = _filter;
        if (filter is null || filter.DestroyedFlag)
            filter = _filter = GetComponent<MeshFilter>();
        var m = filter?.Mesh;
        var transform = _transform ??= Transform;
        _drawMesh = null;
        if (m is null || m.Triangles.Length < 3 || m.Vertices.Length == 0)
        {
            mesh = null!;
            bounds = default;
            localToWorld = default;
            return false;
        }
        // Kept only while this renderer is the one its transform and filter tell of a change.
        _stale = !Watch(transform, filter!);
        Refresh(m, transform);
        _localToWorld = transform.LocalToWorldMatrix;
        _drawMesh = m;
        mesh = m;
        bounds = _worldBounds;
        localToWorld = _localToWorld;
        return true;
    }

    internal void MarkStale() => _stale = true;

    private bool Watch(Transform transform, MeshFilter filter)
    {
        transform.Renderer ??= this;
        filter.Watcher ??= this;
        return ReferenceEquals(transform.Renderer, this) && ReferenceEquals(filter.Watcher, this);
    }

    private void Refresh(Mesh? mesh, Transform t)
    {
        // A mesh filled in without MarkChanged would have empty bounds and be culled everywhere.
        if (mesh is { Version: 0, Vertices.Length: > 0 })
            mesh.MarkChanged();
        if (t.Version == _boundsTransformVersion && ReferenceEquals(mesh, _boundsMesh) && (mesh is null || mesh.Version == _boundsMeshVersion))
            return;
        _boundsTransformVersion = t.Version;
        _boundsMesh = mesh;
        _boundsMeshVersion = mesh?.Version ?? -1;
        _worldBounds = mesh is null ? new Bounds(t.Position, Vector3.Zero) : mesh.Bounds.TransformedBy(t.LocalToWorldMatrix);
    }

    protected internal override void OnEnable()
    {
        _stale = true;
        RenderWorld.Of(Scene).RendererList.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(Scene).RendererList.Remove(this);

    protected internal override void OnDestroy()
    {
        // A transform or filter outliving this renderer (one removed from a standing object) tells the next one.
        if (_transform is { } t && ReferenceEquals(t.Renderer, this))
            t.Renderer = null;
        if (_filter is { } f && ReferenceEquals(f.Watcher, this))
            f.Watcher = null;
    }
}
