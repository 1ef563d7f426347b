namespace Spindrop.Engine;

/// <summary>
/// Casts a soft round shadow along the sun onto whatever lies below the object, so its height over the floor and
/// its contact read at a glance. The renderer shades the few casters nearest the camera.
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>Radius of the shadow where it falls right under the object, in world units.</summary>
    public float Radius = 1.5f;

    /// <summary>The shadow's middle above the object's origin (an object standing on its origin casts from its body's middle).</summary>
    public float Height;

    protected internal override void OnEnable() => RenderWorld.Of(Scene).CasterList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).CasterList.Remove(this);
}
