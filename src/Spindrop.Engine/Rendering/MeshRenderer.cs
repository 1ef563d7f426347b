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

    /// <summary>The first material, or null.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }
}
