namespace Spindrop.Engine;

/// <summary>
/// A perspective camera: the scene is seen from the object's position along its forward (+z) axis, +x to the
/// right of the picture and +y up. The frame is drawn by the main camera of the scene (see <see cref="RenderWorld.MainCamera"/>).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance of the near clip plane in scene units (&gt; 0).</summary>
    public float Near = 0.3f;

    /// <summary>Distance of the far clip plane in scene units (&gt; <see cref="Near"/>); nothing beyond it is drawn.</summary>
    public float Far = 1000f;

    /// <summary>Background where there is neither geometry nor sky.</summary>
    public Color ClearColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The sky drawn behind everything (a material from "SkyBoxs/…"); null shows <see cref="ClearColor"/>.</summary>
    public Material? SkyMaterial;

    /// <summary>Distance fog: surfaces fade into <see cref="FogColor"/> between <see cref="FogStart"/> and <see cref="FogEnd"/>.</summary>
    public bool Fog = true;

    public float FogStart = 150f;

    /// <summary>Fully fogged from here on; nothing farther is drawn, so far layers fade in instead of popping.</summary>
    public float FogEnd = 450f;

    /// <summary>Colour of the fog; null takes the sky's horizon colour (its material colour), else the clear colour.</summary>
    public Color? FogColor;

    public static Camera? Main => EngineHost.Current is { } host ? RenderWorld.Of(host.Scene).MainCamera : null;

    /// <summary>The fog colour in effect.</summary>
    public Color EffectiveFogColor => FogColor ?? SkyMaterial?.Color ?? ClearColor;

    /// <summary>How far anything is drawn: the far plane, or the end of the fog when that is nearer.</summary>
    public float DrawDistance => Fog && FogEnd > Near ? MathF.Min(Far, FogEnd) : Far;

    /// <summary>World to camera space (row vectors, v' = v·M): +x right, +y up, +z ahead; scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to our clip space (row vectors): x right and y up in −w…w, depth 0 at the near plane to w at
    /// <paramref name="far"/>. A backend with another convention converts this once, in its own code.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect, float? far = null)
    {
        var (n, f) = Planes(far);
        var yScale = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var xScale = yScale / (aspect > 0f ? aspect : 1f);
        var range = f / (f - n);
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, range, 1,
            0, 0, -range * n, 0);
    }

    /// <summary>The near and far distance in effect (clamped to sane values).</summary>
    public (float Near, float Far) Planes(float? far = null)
    {
        var n = Near > 0f ? Near : 0.01f;
        var f = far ?? Far;
        if (f <= n)
            f = n + 1f;
        return (n, f);
    }

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="screenSize"/> pixels: x from the left edge, y from
    /// the top, z the distance ahead of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(screenSize.X / MathF.Max(1f, screenSize.Y)));
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenSize.X, (0.5f - (clip.Y / w * 0.5f)) * screenSize.Y, view.Z);
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).CameraList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).CameraList.Remove(this);
}
