namespace Spindrop.Engine;

/// <summary>How a surface looks. Loaded by resource path ("Materials/…", "SkyBoxs/…") or written inline in a template.</summary>
public sealed class Material
{
    public string Name = "Material";

    /// <summary>Base colour; its alpha is the opacity of a transparent material.</summary>
    public Color Color = Color.White;

    /// <summary>Resource path of a texture, or null for a plain colour.</summary>
    public string? Texture;

    /// <summary>Drawn after opaque objects, sorted back to front, blended by <see cref="Color"/>'s alpha (glass).</summary>
    public bool Transparent;

    /// <summary>Light the surface gives off itself, added to the lit colour.</summary>
    public Color Emission = Color.Black;

    /// <summary>Unlit materials ignore the light (skies, effects).</summary>
    public bool Unlit;

    /// <summary>For sky materials: which sky this is, an id the program defined with <see cref="Skies.Define"/>; null otherwise.</summary>
    public string? Sky;

    public Material Clone() => (Material)MemberwiseClone();
}
