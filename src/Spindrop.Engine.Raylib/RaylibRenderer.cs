using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlMaterial = Raylib_cs.Material;

namespace Spindrop.Engine.Raylib;

/// <summary>Draw calls of one frame: 3D batches (sky and particles included) and screen-UI batches.</summary>
public readonly record struct FrameDraws(int DrawCalls, int UiBatches, RenderStats Scene);

/// <summary>
/// Draws the scene in the open window: the main camera's view with instanced batches, the sky, transparent
/// objects back to front and particles, then the screen UI and the GUI pass on top.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IScreenPainter, IDisposable
{
    private const int MaxKeptTextBounds = 4096;

    // Flushing costs the rasteriser a new pass over its tiles; only batches of this size pay for it.
    private const int FlushAfterInstances = 100;

    private readonly EngineHost _host;
    private readonly DrawList _drawList = new();
    private readonly LitProgram[] _lit = new LitProgram[4];
    private readonly Shader _sky;
    private readonly GpuCache _gpu;
    private readonly List<DynamicMesh> _dynamicMeshes = [];
    private readonly List<Vector3> _mergedPositions = [];
    private readonly List<Vector3> _mergedNormals = [];
    private readonly List<Vector2> _mergedUvs = [];
    private readonly Texture _particleSprite;
    private RlFont _font;
    private readonly bool _ownFont;
    private readonly Mesh _skyDome = Skies.Dome();
    private readonly RlMaterial _skyMaterial;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private int _drawCalls;
    private int _mergedDraws;
    private int _uiBatches;
    private readonly ScreenBatcher _screen = new(new IconAtlas());
    private FrameLight _frameLight;
    private Texture? _skyPanorama;
    private readonly DepthHalves _depthHalves = new();
    private readonly Dictionary<(string Text, float Size), Vector2> _textBounds = [];
    private DepthHalves.Plan _depth = DepthHalves.Plan.Full;
    private readonly SkyPicture _skyPicture = new();
    private readonly Action<Texture> _paintKeptSky;
    private bool _skyKept;
    private readonly Shader _keptSky;
    private readonly RlMaterial _keptSkyMaterial;
    private readonly Mesh _screenTriangle = new()
    {
        Vertices = [new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f)],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero],
        Triangles = [0, 1, 2],
    };

    public RaylibRenderer(EngineHost host)
        : this(host, PreparedFont.Prepare())
    {
    }

    /// <summary>A renderer whose font was prepared beforehand (<paramref name="font"/>, which it takes over; null: the built-in font).</summary>
    internal RaylibRenderer(EngineHost host, PreparedFont? font)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        for (var i = 0; i < _lit.Length; i++)
            _lit[i] = new LitProgram(textured: (i & 1) != 0, glass: (i & 2) != 0);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyMaterial = RL.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _keptSky = RL.LoadShaderFromMemory(Shaders.KeptSkyVertex, Shaders.KeptSkyFragment);
        _keptSkyMaterial = RL.LoadMaterialDefault();
        _keptSkyMaterial.Shader = _keptSky;
        _gpu = new GpuCache(host, key => Program(key).Shader);
        // Made once: the check that the kept sky still holds runs every frame.
        _paintKeptSky = panorama => DrawBehind(_skyMaterial, _gpu.Texture(panorama), _skyDome, ClipSpace.Model(Matrix4x4.CreateScale(DomeRadius)));
        _particleSprite = MakeSprite();
        (_font, _ownFont) = LoadFont(font);
        if (_ownFont)
        {
            var image = font!.Atlas;
            _screen.FontInAtlas = MoveGlyphsIntoAtlas(_font, image, _screen.Atlas);
            // The font's own texture is drawn from only when its glyphs did not fit the icon atlas. Mipmaps keep
            // small labels, drawn from the big atlas, from shimmering.
            if (!_screen.FontInAtlas)
            {
                RL.UnloadTexture(_font.Texture);
                _font.Texture = MipChain.Load(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            }
        }
        font?.Dispose();
        // The atlas now holds the glyphs: its mipmaps are made beside the frames, before its first use.
        _screen.PrepareAtlas();
    }

    /// <summary>The screen painter can draw without stopping to make its atlas's mipmaps.</summary>
    internal bool PainterReady => _screen.AtlasReady;

    /// <summary>Uploads the screen painter's atlas ahead of the first frame that paints (it waits if the atlas is not ready).</summary>
    internal void UploadPainter() => _screen.UploadAtlasNow();

    /// <summary>The draw calls of the last frame.</summary>
    public FrameDraws LastFrame { get; private set; }

    /// <summary>When set, the next frame is saved to this PNG file before it is shown.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether the last capture was written.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>The font text is drawn with: a file path, or null for the backend's built-in font.</summary>
    public string? FontFile { get; private set; }

    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void BeginFrame()
    {
        _drawCalls = 0;
        _mergedDraws = 0;
        _uiBatches = 0;
        _gpu.NextFrame();
        // The window may have moved to a screen of another density; the screen controls size themselves by it.
        var dpiScale = RL.GetWindowScaleDPI().X;
        if (float.IsFinite(dpiScale) && dpiScale > 0f)
            _host.App.ScreenDpi = 96f * dpiScale;
        RL.BeginDrawing();
        var cam = RenderWorld.Of(_host.Scene).MainCamera;
        _skyPanorama = SkyPanorama(cam);
        // Behind a sky still being painted lies its horizon colour, which its fog fades into as well.
        var clear = GpuCache.ToRaylib(cam?.SkyMaterial?.Color ?? cam?.ClearColor ?? Color.Black);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        // The sky dome covers every pixel that geometry leaves, writing its depth: under a sky the colour needs no
        // clearing, and the depth only now and then.
        var sky = _skyPanorama is not null;
        _skyKept = sky && KeepSky(cam!);
        _depth = sky && Gl.CanUseDepthHalves ? _depthHalves.Next(true, RL.GetRenderWidth(), RL.GetRenderHeight()) : _depthHalves.Next(false, 0, 0);
        if (!Gl.Clear(color: !sky, depth: _depth.Clear, depthValue: _depth.ClearDepth))
        {
            _depth = DepthHalves.Plan.Full;
            RL.ClearBackground(clear);
        }
    }

    public void Render3D(Scene scene)
    {
        var world = RenderWorld.Of(scene);
        var cam = world.MainCamera;
        if (cam is null)
            return;
        var size = ScreenSize;
        var aspect = size.X / MathF.Max(1f, size.Y);
        _drawList.Build(world, cam, aspect);
        var (near, _) = cam.Planes();
        var far = cam.DrawDistance;

        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ClipSpace.Projection(cam.FieldOfView, aspect, near, MathF.Max(far, near + 1f)));
        Rlgl.SetMatrixModelView(ClipSpace.View(cam));
        Gl.DepthMode(_depth.RangeNear, _depth.RangeFar, _depth.NearerIsGreater);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.CulledFace);
        SetFrameUniforms(world, cam);

        foreach (var batch in _drawList.Opaque)
        {
            Draw(batch);
            // A big batch goes to the rasteriser's threads at once instead of waiting for the end of the frame.
            if (batch.Transforms.Count >= FlushAfterInstances)
                Gl.Flush();
        }

        DrawSky(cam);
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();

        if (_drawList.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var batch in _drawList.Transparent)
                Draw(batch);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam);

        Rlgl.DrawRenderBatchActive();
        Gl.DepthMode(0f, 1f, nearerIsGreater: false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.DefaultCulledFace);
        RL.EndMode3D();
    }

    private Queue<(Mesh? Mesh, MaterialKey Material)>? _warming;

    /// <summary>
    /// Uploads, a slice of at most <paramref name="budgetMilliseconds"/> at a time, the meshes and materials the next
    /// frame of <paramref name="scene"/> will draw, so that frame does not stop for them; true once all are there.
    /// A loading screen calls it between its frames.
    /// </summary>
    internal bool Prewarm(Scene scene, double budgetMilliseconds)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_warming is null)
        {
            var world = RenderWorld.Of(scene);
            if (world.MainCamera is not { } cam)
                return true;
            var size = ScreenSize;
            _drawList.Build(world, cam, size.X / MathF.Max(1f, size.Y));
            _warming = new Queue<(Mesh?, MaterialKey)>();
            // Merged batches are drawn from a buffer filled each frame: only their material is made ahead.
            foreach (var batch in _drawList.Opaque.Concat(_drawList.Transparent))
                _warming.Enqueue((batch.Mesh, batch.Material));
        }
        while (_warming.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMilliseconds)
        {
            var (mesh, material) = _warming.Dequeue();
            _gpu.Material(material);
            if (mesh is not null)
                _gpu.Mesh(mesh);
        }
        return _warming.Count == 0;
    }

    /// <summary>
    /// Begins a frame and draws the scene's picture (or, with <paramref name="panels"/>, its screen controls) into it,
    /// for whatever is drawn over it next to cover: the first real frame then finds everything that drawing needs made.
    /// </summary>
    internal void DrawUnseen(Scene scene, bool panels)
    {
        if (!panels)
        {
            BeginFrame();
            Render3D(scene);
            return;
        }
        RL.BeginDrawing();
        RenderScreenUi(scene);
        _screen.Flush(_font, t => _gpu.Texture(t));
    }

    /// <summary>The main camera's sky has its picture painted (or the camera has no sky to paint).</summary>
    internal static bool SkyPainted(Scene scene) =>
        RenderWorld.Of(scene).MainCamera?.SkyMaterial?.Sky is not { } id || Skies.PanoramaWhenReady(id) is not null;

    public void RenderScreenUi(Scene scene)
    {
        ScreenControls.PaintAll(scene, this);
        ScreenOverlay.PaintAll(scene, this);
    }

    public void BeginGui() { }

    public void EndGui() { }

    public void EndFrame()
    {
        _uiBatches = _screen.Flush(_font, t => _gpu.Texture(t));
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Rlgl.DrawRenderBatchActive();
            CaptureSucceeded = Capture(path);
        }
        LastFrame = new FrameDraws(_drawCalls, _uiBatches, _drawList.Stats);
        RL.EndDrawing();
    }

    // ---- screen painter ----

    public void FillRect(ScreenRect rect, Color color) => _screen.FillRect(rect, color);

    public void StrokeRect(ScreenRect rect, Color color, float thickness = 1f) => _screen.StrokeRect(rect, color, thickness);

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) => _screen.FillRoundedRect(rect, radius, color);

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f) =>
        _screen.StrokeRoundedRect(rect, radius, color, thickness);

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
            return;
        _screen.Text(text, position, TextBounds(text, size), size, color);
    }

    public Vector2 MeasureText(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length == 0 ? new Vector2(0f, size) : RL.MeasureTextEx(_font, text, size, Spacing(size));
    }

    public void DrawImage(Texture image, ScreenRect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(image);
        _screen.Image(image, new ScreenRect(0f, 0f, image.Width, image.Height), rect, tint);
    }

    public void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(image);
        _screen.Image(image, source, rect, tint);
    }

    public void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(icon);
        _screen.Icon(icon, rect, tint);
    }

    public void PushClip(ScreenRect rect) => _screen.PushClip(rect);

    public void PopClip() => _screen.PopClip();

    public void Dispose()
    {
        foreach (var d in _dynamicMeshes)
            d.Dispose();
        _dynamicMeshes.Clear();
        _gpu.Dispose();
        _screen.Dispose();
        foreach (var p in _lit)
            RL.UnloadShader(p.Shader);
        _skyPicture.Dispose();
        RL.UnloadShader(_sky);
        RL.UnloadShader(_keptSky);
        RL.MemFree(_keptSkyMaterial.Maps);
        // The material's shader and texture are unloaded on their own: only its map array is freed here.
        RL.MemFree(_skyMaterial.Maps);
        if (_ownFont)
            RL.UnloadFont(_font);
    }

    // ---- drawing ----

    private LitProgram Program(MaterialKey key) => _lit[(key.Texture is not null ? 1 : 0) + (key.Transparent && !key.Unlit ? 2 : 0)];

    private void SetFrameUniforms(RenderWorld world, Camera cam)
    {
        var light = world.MainLight;
        // Without a light the scene is lit from above and behind the default camera, so it is never black.
        _frameLight.Direction = light is null ? MathX.NormalizedOrZero(new Vector3(0.3f, -1f, 0.5f)) : MathX.NormalizedOrZero(light.Direction);
        _frameLight.Color = light is null ? new Vector3(0.9f) : ToV(light.Color) * light.Intensity;
        _frameLight.Ambient = light is null ? new Vector3(0.4f) : ToV(light.Ambient);
        // No fog is fog that starts beyond anything drawn.
        var fog = cam.Fog && cam.FogEnd > cam.FogStart ? new Vector2(cam.FogStart, cam.FogEnd) : new Vector2(1e30f, 2e30f);
        foreach (var p in _lit)
        {
            SetVec3(p.Shader, p.LightDirection, _frameLight.Direction);
            SetVec3(p.Shader, p.CameraPosition, cam.Transform.Position);
            SetVec3(p.Shader, p.FogColor, ToV(cam.EffectiveFogColor));
            RL.SetShaderValue(p.Shader, p.FogRange, fog, ShaderUniformDataType.Vec2);
        }
    }

    private void SetMaterialUniforms(LitProgram p, MaterialKey key)
    {
        SetVec3(p.Shader, p.Emission, ToV(key.Emission));
        // Unlit is lit by a full ambient and nothing else: one shader, no branch.
        SetVec3(p.Shader, p.LightColor, key.Unlit ? Vector3.Zero : _frameLight.Color);
        SetVec3(p.Shader, p.Ambient, key.Unlit ? Vector3.One : _frameLight.Ambient);
    }

    private void Draw(RenderBatch batch)
    {
        var material = _gpu.Material(batch.Material);
        SetMaterialUniforms(Program(batch.Material), batch.Material);
        if (batch.IsMerged)
        {
            if (batch.WriteMerged(_mergedPositions, _mergedNormals, _mergedUvs) < 3)
                return;
            // One buffer per merged batch of the frame, not per draw call: only merged batches fill one.
            var slot = _mergedDraws++;
            while (_dynamicMeshes.Count <= slot)
                _dynamicMeshes.Add(new DynamicMesh());
            var mesh = _dynamicMeshes[slot].Fill(_mergedPositions, _mergedNormals, _mergedUvs);
            var identity = Matrix4x4.Identity;
            RL.DrawMeshInstanced(mesh, material, &identity, 1);
            _drawCalls++;
            return;
        }
        var gpuMesh = _gpu.Mesh(batch.Mesh!);
        var count = batch.Transforms.Count;
        if (_instanceBuffer.Length < count)
            _instanceBuffer = new Matrix4x4[BitOperations.RoundUpToPowerOf2((uint)count)];
        for (var i = 0; i < count; i++)
            _instanceBuffer[i] = ClipSpace.Model(batch.Transforms[i]);
        fixed (Matrix4x4* p = _instanceBuffer)
            RL.DrawMeshInstanced(gpuMesh, material, p, count);
        _drawCalls++;
    }

    // A saved picture waits for its sky; a shown frame does not, and shows the horizon colour until it is painted.
    private Texture? SkyPanorama(Camera? cam) =>
        cam?.SkyMaterial?.Sky is not { } id ? null : CapturePath is not null ? Skies.Panorama(id) : Skies.PanoramaWhenReady(id);

    // The dome's size does not matter, since its depth is set at the far plane.
    private const float DomeRadius = 10f;

    private bool KeepSky(Camera cam)
    {
        if (_skyPanorama is not { } panorama)
            return false;
        var turn = ClipSpace.View(cam);
        (turn.M14, turn.M24, turn.M34) = (0f, 0f, 0f);
        var view = new SkyPicture.View(turn, cam.FieldOfView, RL.GetRenderWidth(), RL.GetRenderHeight(), panorama, panorama.Version);
        return _skyPicture.Ready(view, _paintKeptSky);
    }

    /// <summary>The sky: the kept picture when it shows this view, else the dome standing around the eye.</summary>
    private void DrawSky(Camera cam)
    {
        if (_skyKept)
            DrawBehind(_keptSkyMaterial, _skyPicture.Picture, _screenTriangle, Matrix4x4.Identity);
        else if (_skyPanorama is { } panorama)
            DrawBehind(_skyMaterial, _gpu.Texture(panorama), _skyDome, ClipSpace.Model(Matrix4x4.CreateScale(DomeRadius) * Matrix4x4.CreateTranslation(cam.Transform.Position)));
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

    private void DrawParticles(RenderWorld world, Camera cam)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0)
            return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var sprite = _gpu.Texture(_particleSprite);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0)
                continue;
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var life = p.Life;
                var half = ps.SizeAt(life) * 0.5f;
                var c = GpuCache.ToRaylib(ps.ColorAt(life));
                var r = right * half;
                var u = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p.Position, r, u);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            RL.EndBlendMode();
            _drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ClipSpace.CulledFace);

        static void Quad(Vector3 c, Vector3 r, Vector3 u)
        {
            Rlgl.TexCoord2f(0f, 0f);
            Vertex(c - r + u);
            Rlgl.TexCoord2f(0f, 1f);
            Vertex(c - r - u);
            Rlgl.TexCoord2f(1f, 1f);
            Vertex(c + r - u);
            Rlgl.TexCoord2f(1f, 0f);
            Vertex(c + r + u);
        }

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot save the screenshot {path}: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (ok)
            Log.Info($"screenshot saved to {path}");
        else
            Log.Error($"cannot save the screenshot {path}");
        return ok;
    }

    // The box the text's glyphs reach, from the font, with a margin for the glyphs' padding. Batching keeps the order
    // of whatever overlaps, so a box much bigger than the text splits the shapes drawn near it into more batches.
    // Labels mostly stay the same from frame to frame, so their measures are kept.
    private Vector2 TextBounds(string text, float size)
    {
        if (_textBounds.TryGetValue((text, size), out var bounds))
            return bounds;
        if (_textBounds.Count >= MaxKeptTextBounds)
            _textBounds.Clear();
        bounds = RL.MeasureTextEx(_font, text, size, Spacing(size)) + new Vector2(size * 0.25f);
        _textBounds[(text, size)] = bounds;
        return bounds;
    }

    internal static float Spacing(float size) => size / 24f;

    private (RlFont Font, bool Owned) LoadFont(PreparedFont? prepared)
    {
        if (prepared is not null)
        {
            var file = prepared.File;
            var font = prepared.ToFont();
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && prepared.Atlas.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                FontFile = file;
                Log.Info($"font: {file}");
                return (font, true);
            }
            RL.UnloadFont(font);
        }
        FontFile = null;
        Log.Info("font: the built-in font (no system font with Cyrillic found; Cyrillic text shows as '?')");
        return (RL.GetFontDefault(), false);
    }

    // The glyphs are copied into the icon atlas and the font's glyph rectangles moved to match, so a panel's text,
    // shapes and icons all draw from one texture. The font keeps its own texture for measuring and unloading.
    // The glyphs come from the font's image as prepared (RGBA), not read back from the GPU.
    private static bool MoveGlyphsIntoAtlas(RlFont font, Image image, IconAtlas atlas)
    {
        if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            return false;
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        if (atlas.Reserve(image.Width, image.Height, bytes) is not { } region)
        {
            Log.Debug($"font: its {image.Width} × {image.Height} glyph atlas does not fit the icon atlas; text draws in batches of its own");
            return false;
        }
        for (var i = 0; i < font.GlyphCount; i++)
        {
            font.Recs[i].X += region.X;
            font.Recs[i].Y += region.Y;
        }
        return true;
    }

    private static Texture MakeSprite()
    {
        const int n = 32;
        var t = new Texture(n, n) { Name = "ParticleSprite" };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                var a = MathX.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - (2f * a))));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Vector3 ToV(Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(Shader shader, int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private struct FrameLight
    {
        public Vector3 Direction;
        public Vector3 Color;
        public Vector3 Ambient;
    }

    private sealed class LitProgram
    {
        public LitProgram(bool textured, bool glass)
        {
            Shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(textured, glass));
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            LightDirection = RL.GetShaderLocation(Shader, "lightDirection");
            LightColor = RL.GetShaderLocation(Shader, "lightColor");
            Ambient = RL.GetShaderLocation(Shader, "ambientColor");
            Emission = RL.GetShaderLocation(Shader, "emission");
            CameraPosition = RL.GetShaderLocation(Shader, "cameraPosition");
            FogColor = RL.GetShaderLocation(Shader, "fogColor");
            FogRange = RL.GetShaderLocation(Shader, "fogRange");
        }

        public Shader Shader { get; }

        public int LightDirection { get; }

        public int LightColor { get; }

        public int Ambient { get; }

        public int Emission { get; }

        public int CameraPosition { get; }

        public int FogColor { get; }

        public int FogRange { get; }
    }
}
