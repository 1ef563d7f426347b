namespace Spindrop.Engine;

/// <summary>The mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials (one per sub-mesh; the first is used for one).</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials = [];

    // World bounds and the draw group are cached by the transform's and the mesh's versions.
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;
    private MeshFilter? _filter;
    private Transform? _transform;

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

    /// <summary>The mesh and its world bounds in one pass (the renderer's per-frame path); false when there is nothing to draw.</summary>
    internal bool TryGetDrawData(out Mesh mesh, out Bounds bounds, out Transform transform)
    {
        var filter = _filter;
        if (filter is null || filter.DestroyedFlag)
            filter = _filter = GetComponent<MeshFilter>();
        var m = filter?.Mesh;
        transform = _transform ??= Transform;
        if (m is null || m.Triangles.Length < 3 || m.Vertices.Length == 0)
        {
            mesh = null!;
            bounds = default;
            return false;
        }
        Refresh(m, transform);
        mesh = m;
        bounds = _worldBounds;
        return true;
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

    protected internal override void OnEnable() => RenderWorld.Of(Scene).RendererList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).RendererList.Remove(this);
}
