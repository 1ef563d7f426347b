namespace Spindrop.Engine.Raylib;

/// <summary>
/// The one place that knows the backend's clip space is right-handed while our world is left-handed (+x right,
/// +y up, +z forward). The view matrix negates z, which mirrors the picture back the right way round; a mirror
/// also turns clockwise (our front faces) into counter-clockwise on screen, so the culled face flips with it.
/// Matrices returned here are in the backend's column-vector form.
/// </summary>
internal static class ClipSpace
{
    /// <summary>GL's front face is counter-clockwise; ours arrive clockwise after the mirror, so cull GL's front.</summary>
    public const int CulledFace = 0;

    /// <summary>The cull face 2D drawing expects back again.</summary>
    public const int DefaultCulledFace = 1;

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => Matrix4x4.Transpose(camera.WorldToCameraMatrix * MirrorZ);

    /// <summary>A GL perspective projection: eye looking down −z, depth −1 … 1.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var a = aspect > 0f ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>Our local-to-world matrix (row vectors) as the backend wants it.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    /// <summary>Where a world point lands in the backend's normalised device coordinates (x right, y up, −1 … 1).</summary>
    public static Vector3 ToDevice(Vector3 world, Camera camera, float aspect)
    {
        var (n, f) = camera.Planes();
        var clip = Vector4.Transform(new Vector4(world, 1f), Matrix4x4.Transpose(Projection(camera.FieldOfView, aspect, n, f) * View(camera)));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
