using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The main camera's sky behind everything: the dome of its panorama standing around the eye, or the kept picture
/// of it (<see cref="SkyPicture"/>) while the camera does not turn. Owns the sky's shaders, materials and meshes.
/// </summary>
internal sealed unsafe class SkyLayer : IDisposable
{
    // The dome's size does not matter, since its depth is set at the far plane.
    private const float DomeRadius = 10f;

    private readonly GpuCache _gpu;
    private readonly Shader _sky;
    private readonly RlMaterial _skyMaterial;
    private readonly Mesh _skyDome = Skies.Dome();
    private readonly SkyPicture _skyPicture = new();
    private readonly Action<Texture> _paintKeptSky;
    private readonly Shader _keptSky;
    private readonly RlMaterial _keptSkyMaterial;
    private readonly Mesh _screenTriangle = new()
    {
        Vertices = [new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f)],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero],
        Triangles = [0, 1, 2],
    };
    private Texture? _skyPanorama;
    private Texture? _lastPanorama;
    private bool _skyKept;
    private bool _skyCopied;
    private int _drawCalls;

    public SkyLayer(GpuCache gpu)
    {
        _gpu = gpu;
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyMaterial = RL.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _keptSky = RL.LoadShaderFromMemory(Shaders.KeptSkyVertex, Shaders.KeptSkyFragment);
        _keptSkyMaterial = RL.LoadMaterialDefault();
        _keptSkyMaterial.Shader = _keptSky;
        // Made once: the check that the kept sky still holds runs every frame.
        _paintKeptSky = panorama => DrawBehind(_skyMaterial, _gpu.Texture(panorama), _skyDome, ClipSpace.Model(Matrix4x4.CreateScale(DomeRadius)));
    }

    /// <summary>The frame has a sky to draw: its panorama is painted (or, for a saved picture, waited for).</summary>
    public bool Shown => _skyPanorama is not null;

    /// <summary>Starts painting the main camera's sky now, on half the cores: the loading screen waits for it.</summary>
    public static void PaintSoon(Scene scene)
    {
        if (RenderWorld.Of(scene).MainCamera?.SkyMaterial?.Sky is { } id)
            _ = Skies.PanoramaWhenReady(id, soon: true);
    }

    /// <summary>The main camera's sky has its picture painted (or the camera has no sky to paint).</summary>
    public static bool Painted(Scene scene) =>
        RenderWorld.Of(scene).MainCamera?.SkyMaterial?.Sky is not { } id || Skies.PanoramaWhenReady(id) is not null;

    /// <summary>
    /// Picks the frame's panorama. A saved picture (<paramref name="capturing"/>) waits for its sky; a shown frame
    /// does not, and shows the horizon colour until it is painted.
    /// </summary>
    public void Choose(Camera? cam, bool capturing)
    {
        _skyPanorama = cam?.SkyMaterial?.Sky is not { } id ? null : capturing ? Skies.Panorama(id) : Skies.PanoramaWhenReady(id);
        if (_skyPanorama is null || ReferenceEquals(_skyPanorama, _lastPanorama))
            return;
        // The sky left behind gives its texture back: each holds 8 MB on the GPU side.
        if (_lastPanorama is not null)
            _gpu.Forget(_lastPanorama);
        _lastPanorama = _skyPanorama;
    }

    /// <summary>
    /// Whether the kept picture shows this frame's sky, painting it first when the view has held still; returns the
    /// draw calls the painting took.
    /// </summary>
    public int Keep(Camera? cam)
    {
        _drawCalls = 0;
        _skyKept = _skyPanorama is not null && KeepSky(cam!);
        _skyCopied = false;
        return _drawCalls;
    }

    /// <summary>
    /// Lays the kept picture on the whole window before anything is drawn, when it shows this frame's sky: a
    /// plain copy instead of a pass of the sky's pixels behind the scene. The frame then has no sky to draw, and
    /// no depth at its sky's pixels. Returns whether it did.
    /// </summary>
    public bool CopyUnder(int width, int height)
    {
        if (!_skyKept)
            return false;
        Rlgl.DrawRenderBatchActive();
        _skyCopied = Gl.CopyToWindow(_skyPicture.Framebuffer, width, height);
        return _skyCopied;
    }

    private bool KeepSky(Camera cam)
    {
        if (_skyPanorama is not { } panorama)
            return false;
        var turn = ClipSpace.View(cam);
        (turn.M14, turn.M24, turn.M34) = (0f, 0f, 0f);
        var view = new SkyPicture.View(turn, cam.FieldOfView, RL.GetRenderWidth(), RL.GetRenderHeight(), panorama, panorama.Version);
        return _skyPicture.Ready(view, _paintKeptSky);
    }

    /// <summary>The sky: the kept picture when it shows this view, else the dome standing around the eye. Returns the draw calls.</summary>
    public int Draw(Camera cam)
    {
        _drawCalls = 0;
        if (_skyCopied)
            return 0;
        if (_skyKept)
            DrawBehind(_keptSkyMaterial, _skyPicture.Picture, _screenTriangle, Matrix4x4.Identity);
        else if (_skyPanorama is { } panorama)
            DrawBehind(_skyMaterial, _gpu.Texture(panorama), _skyDome, ClipSpace.Model(Matrix4x4.CreateScale(DomeRadius) * Matrix4x4.CreateTranslation(cam.Transform.Position)));
        return _drawCalls;
    }

    /// <summary>
    /// A sky's mesh behind everything: it writes its depth, so that every pixel of the frame has one (see
    /// DepthHalves). Seen from inside, its faces are drawn whichever way they turn.
    /// </summary>
    private void DrawBehind(RlMaterial material, Texture2D texture, Mesh mesh, Matrix4x4 model)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_gpu.Mesh(mesh), material, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.CulledFace);
        _drawCalls++;
    }

    public void Dispose()
    {
        _skyPicture.Dispose();
        RL.UnloadShader(_sky);
        RL.UnloadShader(_keptSky);
        RL.MemFree(_keptSkyMaterial.Maps);
        // The material's shader and texture are unloaded on their own: only its map array is freed here.
        RL.MemFree(_skyMaterial.Maps);
    }
}
