namespace Spindrop.Engine;

/// <summary>Light from far away along the object's forward (+z) axis, like the sun; the first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 0 switches the direct light off.</summary>
    public float Intensity = 1f;

    /// <summary>Light that reaches every surface whatever way it faces.</summary>
    public Color Ambient = new(0.38f, 0.40f, 0.46f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(Scene).LightList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).LightList.Remove(this);
}
