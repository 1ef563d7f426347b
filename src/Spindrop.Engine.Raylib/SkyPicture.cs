using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The sky's picture kept from frame to frame. The dome stands around the eye, so while the camera does not turn
/// (the whirl's camera never does in a level) every frame shows the same sky; on a software rasteriser a pixel
/// fetched from it costs less than one of the dome's.
/// </summary>
internal sealed class SkyPicture : IDisposable
{
    /// <summary>
    /// What the sky's picture depends on: the camera's turn (not where it stands), its field of view, the window's
    /// pixels and the panorama. Not the near and far planes: the sky lies at the far plane whatever they are.
    /// </summary>
    public readonly record struct View(Matrix4x4 Turn, float FieldOfView, int Width, int Height, Texture Panorama, int PanoramaVersion);

    private RenderTexture2D _target;
    private View? _kept;
    private View? _last;

    /// <summary>Whether a picture to keep could be made (false once the backend could not give one).</summary>
    private bool _usable = true;

    /// <summary>The kept picture, for the frame to draw from once <see cref="Ready"/> has said it shows the view.</summary>
    public Texture2D Picture => _target.Texture;

    /// <summary>The framebuffer holding the kept picture, to copy it from.</summary>
    public uint Framebuffer => _target.Id;

    /// <summary>
    /// Whether the kept picture shows the sky of <paramref name="view"/>, painting it first with
    /// <paramref name="paint"/> (which draws the dome of the given panorama around the origin) when it is of another
    /// view. A view seen for the first time is not kept: a turning camera would pay for painting and drawing from it
    /// every frame. False then, and the caller draws the dome itself.
    /// </summary>
    public bool Ready(View view, Action<Texture> paint)
    {
        var steady = _last == view;
        _last = view;
        if (!_usable || view.Width <= 0 || view.Height <= 0)
            return false;
        if (_kept == view)
            return true;
        if (!steady || !Paint(view, paint))
            return false;
        _kept = view;
        return true;
    }

    private bool Paint(View view, Action<Texture> paint)
    {
        if (_target.Id == 0 || _target.Texture.Width != view.Width || _target.Texture.Height != view.Height)
        {
            Release();
            _target = ColourOnly(view.Width, view.Height);
            if (_target.Id == 0 || !Rlgl.FramebufferComplete(_target.Id))
            {
                _usable = false;
                Release();
                return false;
            }
        }
        RL.BeginTextureMode(_target);
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // A near plane inside the dome and a far one beyond it; the dome's depth is set at the far plane anyway.
        Rlgl.SetMatrixProjection(ClipSpace.Projection(view.FieldOfView, view.Width / (float)view.Height, 0.1f, 100f));
        Rlgl.SetMatrixModelView(view.Turn);
        // The dome covers every pixel: nothing needs clearing, and the picture has no depth to keep.
        Rlgl.DisableDepthTest();
        paint(view.Panorama);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(ClipSpace.DefaultCulledFace);
        RL.EndMode3D();
        RL.EndTextureMode();
        return true;
    }

    /// <summary>
    /// A render target with a colour texture and no depth buffer: the picture has no depth to keep, and a software
    /// GL holds a window-sized depth buffer (3.5 MB at 1280 × 720) in the process's memory.
    /// </summary>
    private static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return target;
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private void Release()
    {
        if (_target.Id != 0)
            RL.UnloadRenderTexture(_target);
        _target = default;
        _kept = null;
    }

    public void Dispose() => Release();
}
