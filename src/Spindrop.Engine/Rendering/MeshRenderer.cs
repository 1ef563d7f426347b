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
            // A mesh filled in without MarkChanged would have empty bounds and be culled everywhere.
            if (mesh is { Version: 0, Vertices.Length: > 0 })
                mesh.MarkChanged();
            var t = Transform;
            if (t.Version != _boundsTransformVersion || mesh != _boundsMesh || (mesh is not null && mesh.Version != _boundsMeshVersion))
            {
                _boundsTransformVersion = t.Version;
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh?.Version ?? -1;
                _worldBounds = mesh is null ? new Bounds(t.Position, Vector3.Zero) : mesh.Bounds.TransformedBy(t.LocalToWorldMatrix);
            }
            return _worldBounds;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).RendererList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).RendererList.Remove(this);
}
