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

    /// <summary>A pattern laid on the top face of a box, so each kind of floor reads apart at a glance.</summary>
    public SurfacePattern Pattern;

    /// <summary>For sky materials: which sky this is, an id the program defined with <see cref="Skies.Define"/>; null otherwise.</summary>
    public string? Sky;

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Patterns a box's top face can carry, drawn in its own coordinates (0 to 1 across the face).</summary>
public enum SurfacePattern
{
    None,

    /// <summary>A thin square groove just inside the border: a panel.</summary>
    Inset,

    /// <summary>A round boss in the middle, lighter than the face (a dark one would read as a shadow).</summary>
    Disc,

    /// <summary>A thin ring round the middle.</summary>
    Ring,

    /// <summary>A broad square band halfway to the border.</summary>
    Band,

    /// <summary>A diamond standing on the face's middles.</summary>
    Diamond,
}
