using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>Draw calls of one frame: 3D batches (sky and particles included) and screen-UI batches.</summary>
public readonly record struct FrameDraws(int DrawCalls, int UiBatches, RenderStats Scene);

/// <summary>
/// Draws the scene in the open window: the main camera's view with instanced batches, the sky, transparent
/// objects back to front and particles, then the screen UI and the GUI pass on top.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IScreenPainter, IDisposable
{
    // Flushing costs the rasteriser a new pass over its tiles; only batches of this size pay for it.
    private const int FlushAfterInstances = 100;

    private readonly EngineHost _host;
    private readonly DrawList _drawList = new();
    // By variant: textured 1, glass 2, box faces 4 (a textured box shares the plain one), shadowed 8.
    private readonly LitProgram[] _lit = new LitProgram[16];
    // Each program once (textured box faces share the plain textured one): the frame's uniforms go to each of these.
    private readonly LitProgram[] _programs;
    private readonly GpuCache _gpu;
    private readonly List<DynamicMesh> _dynamicMeshes = [];
    private readonly List<Vector3> _mergedPositions = [];
    private readonly List<Vector3> _mergedNormals = [];
    private readonly List<Vector2> _mergedUvs = [];
    private readonly SkyLayer _sky;
    private readonly ParticleLayer _particles;
    private readonly ScreenFont _font;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private int _drawCalls;
    private int _mergedDraws;
    private int _uiBatches;
    private readonly ScreenBatcher _screen = new(new IconAtlas());
    private FrameLight _frameLight;
    private readonly DepthHalves _depthHalves = new();
    private DepthHalves.Plan _depth = DepthHalves.Plan.Full;

    public RaylibRenderer(EngineHost host)
        : this(host, PreparedFont.Prepare())
    {
    }

    /// <summary>A renderer whose font was prepared beforehand (<paramref name="font"/>, which it takes over; null: the built-in font).</summary>
    internal RaylibRenderer(EngineHost host, PreparedFont? font)
    {
        ArgumentNullException.ThrowIfNull(host);
        GlContext.Owner.Check("A renderer was made");
        _host = host;
        for (var i = 0; i < _lit.Length; i++)
        {
            var textured = (i & 1) != 0;
            _lit[i] = textured && (i & 4) != 0 ? _lit[i & ~4]
                : new LitProgram(textured, glass: (i & 2) != 0, boxFaces: (i & 4) != 0, shadowed: (i & 8) != 0);
        }
        _programs = [.. _lit.Distinct()];
        _gpu = new GpuCache(host, key => Program(key).Shader);
        _sky = new SkyLayer(_gpu);
        _particles = new ParticleLayer(_gpu);
        _font = new ScreenFont(font, _screen);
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
    public string? FontFile => _font.File;

    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void BeginFrame()
    {
        GlContext.Owner.Check("A frame began drawing");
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
        _sky.Choose(cam, capturing: CapturePath is not null);
        // Behind a sky still being painted lies its horizon colour, which its fog fades into as well.
        var clear = GpuCache.ToRaylib(cam?.SkyMaterial?.Color ?? cam?.ClearColor ?? Color.Black);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        // The sky dome covers every pixel that geometry leaves, writing its depth: under a sky the colour needs no
        // clearing, and the depth only now and then.
        var sky = _sky.Shown;
        _drawCalls += _sky.Keep(cam);
        // The kept sky copied under the frame shades no pixel of its own; it leaves no depth, so the depth is cleared.
        var copied = sky && _sky.CopyUnder(RL.GetRenderWidth(), RL.GetRenderHeight());
        _depth = sky && !copied && Gl.CanUseDepthHalves ? _depthHalves.Next(true, RL.GetRenderWidth(), RL.GetRenderHeight()) : _depthHalves.Next(false, 0, 0);
        if (!Gl.Clear(color: !sky, depth: _depth.Clear, depthValue: _depth.ClearDepth))
        {
            _depth = DepthHalves.Plan.Full;
            RL.ClearBackground(clear);
        }
    }

    public void Render3D(Scene scene)
    {
        GlContext.Owner.Check("The scene was drawn");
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

        _drawCalls += _sky.Draw(cam);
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

        _drawCalls += _particles.Draw(world, cam);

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
        GlContext.Owner.Check("The scene's meshes were uploaded");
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
        GlContext.Owner.Check("The scene was drawn unseen");
        if (!panels)
        {
            BeginFrame();
            Render3D(scene);
            return;
        }
        RL.BeginDrawing();
        RenderScreenUi(scene);
        _screen.Flush(_font.Font, t => _gpu.Texture(t));
    }

    public void RenderScreenUi(Scene scene)
    {
        ScreenControls.PaintAll(scene, this);
        ScreenOverlay.PaintAll(scene, this);
    }

    public void BeginGui() { }

    public void EndGui() { }

    public void EndFrame()
    {
        GlContext.Owner.Check("A frame was shown");
        _uiBatches = _screen.Flush(_font.Font, t => _gpu.Texture(t));
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Rlgl.DrawRenderBatchActive();
            CaptureSucceeded = Screenshot.Save(path);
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
        _screen.Text(text, position, _font.Bounds(text, size), size, color);
    }

    public Vector2 MeasureText(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length == 0 ? new Vector2(0f, size) : _font.Measure(text, size);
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
        foreach (var p in _programs)
            RL.UnloadShader(p.Shader);
        _sky.Dispose();
        _font.Dispose();
    }

    // ---- drawing ----

    private LitProgram Program(MaterialKey key) => Program(key, boxFaces: false, shadowed: false);

    // Unlit surfaces take no light, so no shadow takes it away either.
    private LitProgram Program(MaterialKey key, bool boxFaces, bool shadowed) =>
        _lit[(key.Texture is not null ? 1 : 0) + (key.Transparent && !key.Unlit ? 2 : 0) + (boxFaces ? 4 : 0) + (shadowed && !key.Unlit ? 8 : 0)];

    private void SetFrameUniforms(RenderWorld world, Camera cam)
    {
        _frameLight = FrameLight.Of(world.MainLight, cam.SkyMaterial?.Sky is { } sky ? Skies.LightOf(sky) : null);
        // No fog is fog that starts beyond anything drawn.
        var fog = cam.Fog && cam.FogEnd > cam.FogStart ? new Vector2(cam.FogStart, cam.FogEnd) : new Vector2(1e30f, 2e30f);
        var heightFog = cam.Fog ? new Vector2(cam.Transform.Position.Y - HeightFogBelowEye, 1f / HeightFogDepth) : new Vector2(-1e30f, 0f);
        ShadowCasters(world, cam);
        _theme = new Vector4(ToV(cam.EffectiveFogColor), ThemeShare);
        // Shadows lean only a little along the sun: one right under its caster shows where a falling whirl lands.
        var toSun = -_frameLight.Direction;
        var slope = new Vector2(toSun.X, toSun.Z) / MathF.Max(toSun.Y, 0.2f) * ShadowLean;
        _slope = slope;
        foreach (var p in _programs)
        {
            SetVec3(p.Shader, p.LightDirection, _frameLight.Direction);
            SetVec3(p.Shader, p.CameraPosition, cam.Transform.Position);
            SetVec3(p.Shader, p.FogColor, ToV(cam.EffectiveFogColor));
            RL.SetShaderValue(p.Shader, p.FogRange, fog, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(p.Shader, p.HeightFog, heightFog, ShaderUniformDataType.Vec2);
            RL.SetShaderValue(p.Shader, p.ShadowSlope, slope, ShaderUniformDataType.Vec2);
            fixed (Vector4* c = _casters)
                RL.SetShaderValueV(p.Shader, p.Casters, c, ShaderUniformDataType.Vec4, _casters.Length);
        }
    }

    private const float ShadowLean = 0.3f;

    private Vector2 _slope;

    // Whether any caster is in the frame: without one no surface needs the shadow test.
    private bool _anyCaster;

    // Fog begins this far below the eye and is thickest this much deeper: the layers the whirl falls to lie in it.
    private const float HeightFogBelowEye = 40f;
    private const float HeightFogDepth = 150f;

    private readonly Vector4[] _casters = new Vector4[Shaders.ShadowCasters];
    private readonly List<(float Distance, Vector4 Caster)> _casterOrder = [];

    // The casters nearest the eye, each as its middle and the inverse square of its radius; unused slots lie far
    // out of the world, where they shade nothing.
    private void ShadowCasters(RenderWorld world, Camera cam)
    {
        var eye = cam.Transform.Position;
        _casterOrder.Clear();
        foreach (var c in world.ShadowCasters)
        {
            var at = c.Transform.Position + new Vector3(0f, c.Height, 0f);
            if (c.Radius > 0f && float.IsFinite(at.X + at.Y + at.Z))
                _casterOrder.Add((Vector3.DistanceSquared(at, eye), new Vector4(at, 1f / (c.Radius * c.Radius))));
        }
        _casterOrder.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (var i = 0; i < _casters.Length; i++)
            _casters[i] = i < _casterOrder.Count ? _casterOrder[i].Caster : new Vector4(0f, -1e9f, 0f, 1f);
        _anyCaster = _casterOrder.Count > 0;
    }

    private void SetMaterialUniforms(LitProgram p, MaterialKey key, bool boxFaces)
    {
        SetVec3(p.Shader, p.Emission, ToV(key.Emission));
        // Unlit is lit by a full ambient and nothing else: one shader, no branch.
        SetVec3(p.Shader, p.LightColor, key.Unlit ? Vector3.Zero : _frameLight.Color);
        SetVec3(p.Shader, p.Ambient, key.Unlit ? Vector3.One : _frameLight.Ambient);
        SetVec3(p.Shader, p.Ground, key.Unlit ? Vector3.One : _frameLight.Ground);
        SetVec3(p.Shader, p.EdgeLight, boxFaces && !key.Unlit ? _frameLight.Color * EdgeBrightness : Vector3.Zero);
        var (band, shape) = boxFaces && !key.Unlit ? PatternOf(key.Pattern) : default;
        RL.SetShaderValue(p.Shader, p.Pattern, band, ShaderUniformDataType.Vec4);
        SetVec3(p.Shader, p.PatternShape, shape);
        RL.SetShaderValue(p.Shader, p.Theme, key.Unlit ? Vector4.Zero : _theme, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(p.Shader, p.Gloss, boxFaces || key.Unlit ? 0f : Gloss, ShaderUniformDataType.Float);
        // Unlit surfaces take no light, so no light is taken from them either.
        RL.SetShaderValue(p.Shader, p.ShadowDepth, key.Unlit ? 0f : ShadowDarkness, ShaderUniformDataType.Float);
    }

    // How bright the sun's highlight is on a round surface.
    private const float Gloss = 0.5f;

    // How much of a surface's light a shadow right under its caster takes away.
    private const float ShadowDarkness = 0.6f;

    private Vector4 _theme;

    // How far lit colours lean towards the sky's horizon.
    private const float ThemeShare = 0.14f;

    /// <summary>
    /// A pattern as the band it darkens (from, to: distances from the face's middle; how much darker) and the
    /// measure of distance (square, squared round, diamond weights).
    /// </summary>
    internal static (Vector4 Band, Vector3 Shape) PatternOf(SurfacePattern pattern) => pattern switch
    {
        SurfacePattern.Inset => (new Vector4(0.37f, 0.40f, 0.16f, 0f), new Vector3(1f, 0f, 0f)),
        // Round patterns measure the squared distance.
        SurfacePattern.Disc => (new Vector4(-1f, 0.15f * 0.15f, -0.09f, 0f), new Vector3(0f, 1f, 0f)),
        SurfacePattern.Ring => (new Vector4(0.25f * 0.25f, 0.29f * 0.29f, 0.16f, 0f), new Vector3(0f, 1f, 0f)),
        SurfacePattern.Band => (new Vector4(0.19f, 0.25f, 0.08f, 0f), new Vector3(1f, 0f, 0f)),
        SurfacePattern.Diamond => (new Vector4(0.40f, 0.43f, 0.12f, 0f), new Vector3(0f, 0f, 1f)),
        _ => (Vector4.Zero, Vector3.Zero),
    };

    // How much of the sun a box face's border adds: enough to part neighbouring tiles and steps without a line.
    private const float EdgeBrightness = 0.16f;

    // Only a box's faces each run their coordinates 0 to 1; other meshes have none or other layouts.
    private static bool BoxFaces(RenderBatch batch)
    {
        if (!batch.IsMerged)
            return batch.Mesh!.Name == PrimitiveMeshes.BoxName;
        foreach (var (mesh, _) in batch.Parts)
        {
            if (mesh.Name != PrimitiveMeshes.BoxName)
                return false;
        }
        return batch.Parts.Count > 0;
    }

    private void Draw(RenderBatch batch)
    {
        var key = batch.Material;
        var boxFaces = BoxFaces(batch);
        var material = _gpu.Material(key);
        var plain = Program(key, boxFaces, shadowed: false);
        var shadowed = Program(key, boxFaces, shadowed: true);
        SetMaterialUniforms(plain, key, boxFaces);
        if (shadowed != plain)
            SetMaterialUniforms(shadowed, key, boxFaces);
        var casters = _anyCaster && shadowed != plain ? (ReadOnlySpan<Vector4>)_casters : [];
        if (batch.IsMerged)
        {
            if (batch.WriteMerged(_mergedPositions, _mergedNormals, _mergedUvs) < 3)
                return;
            // One buffer per merged batch of the frame, not per draw call: only merged batches fill one.
            var slot = _mergedDraws++;
            while (_dynamicMeshes.Count <= slot)
                _dynamicMeshes.Add(new DynamicMesh());
            var mesh = _dynamicMeshes[slot].Fill(_mergedPositions, _mergedNormals, _mergedUvs);
            var inShadow = false;
            foreach (var (part, transform) in batch.Parts)
            {
                if (ShadowReach.Reaches(casters, _slope, part.Bounds.TransformedBy(transform)))
                {
                    inShadow = true;
                    break;
                }
            }
            material.Shader = (inShadow ? shadowed : plain).Shader;
            var identity = Matrix4x4.Identity;
            RL.DrawMeshInstanced(mesh, material, &identity, 1);
            _drawCalls++;
            return;
        }
        var gpuMesh = _gpu.Mesh(batch.Mesh!);
        var bounds = batch.Mesh!.Bounds;
        var count = batch.Transforms.Count;
        if (_instanceBuffer.Length < count)
            _instanceBuffer = new Matrix4x4[BitOperations.RoundUpToPowerOf2((uint)count)];
        if (_shadowedBuffer.Length < count)
            _shadowedBuffer = new Matrix4x4[BitOperations.RoundUpToPowerOf2((uint)count)];
        // The instances a shadow may fall on are drawn apart with the shadow test, each part in its own order;
        // see-through ones stay together, their order back to front.
        var lit = 0;
        var dark = 0;
        var together = key.Transparent && !casters.IsEmpty && AnyInShadow(batch, bounds, casters);
        for (var i = 0; i < count; i++)
        {
            var t = batch.Transforms[i];
            if (together || (!key.Transparent && !casters.IsEmpty && ShadowReach.Reaches(casters, _slope, bounds.TransformedBy(t))))
                _shadowedBuffer[dark++] = ClipSpace.Model(t);
            else
                _instanceBuffer[lit++] = ClipSpace.Model(t);
        }
        if (lit > 0)
        {
            material.Shader = plain.Shader;
            fixed (Matrix4x4* p = _instanceBuffer)
                RL.DrawMeshInstanced(gpuMesh, material, p, lit);
            _drawCalls++;
        }
        if (dark > 0)
        {
            material.Shader = shadowed.Shader;
            fixed (Matrix4x4* p = _shadowedBuffer)
                RL.DrawMeshInstanced(gpuMesh, material, p, dark);
            _drawCalls++;
        }
    }

    private bool AnyInShadow(RenderBatch batch, Bounds bounds, ReadOnlySpan<Vector4> casters)
    {
        foreach (var t in batch.Transforms)
        {
            if (ShadowReach.Reaches(casters, _slope, bounds.TransformedBy(t)))
                return true;
        }
        return false;
    }

    private Matrix4x4[] _shadowedBuffer = new Matrix4x4[256];

    private static Vector3 ToV(Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(Shader shader, int loc, Vector3 v) => RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    internal struct FrameLight
    {
        public Vector3 Direction;
        public Vector3 Color;
        public Vector3 Ambient;
        public Vector3 Ground;

        // The sun is held at least this high when it lights the course, so a low sky sun still lights the floors.
        private const float LowestSun = 0.5f;

        /// <summary>
        /// The frame's light: the sky's own sun and hemisphere when it has them, else the scene's light, else a
        /// light from above and behind the default camera, so the scene is never black.
        /// </summary>
        public static FrameLight Of(DirectionalLight? light, SkyLight? sky)
        {
            if (sky is { } s)
            {
                var toSun = MathX.NormalizedOrZero(s.SunDirection);
                if (toSun == Vector3.Zero)
                    toSun = Vector3.UnitY;
                if (toSun.Y < LowestSun)
                {
                    var flat = MathX.NormalizedOrZero(new Vector3(toSun.X, 0f, toSun.Z));
                    toSun = (flat * MathF.Sqrt(1f - (LowestSun * LowestSun))) + new Vector3(0f, LowestSun, 0f);
                }
                var intensity = light?.Intensity ?? 1f;
                return new FrameLight { Direction = -toSun, Color = ToV(s.SunColor) * intensity, Ambient = ToV(s.Above), Ground = ToV(s.Below) };
            }
            if (light is null)
                return new FrameLight { Direction = MathX.NormalizedOrZero(new Vector3(0.3f, -1f, 0.5f)), Color = new Vector3(0.9f), Ambient = new Vector3(0.4f), Ground = new Vector3(0.4f * GroundBounce) };
            return new FrameLight { Direction = MathX.NormalizedOrZero(light.Direction), Color = ToV(light.Color) * light.Intensity, Ambient = ToV(light.Ambient), Ground = ToV(light.Ambient) * GroundBounce };
        }

        // Without a sky's own colours, the ground gives back this share of the ambient.
        private const float GroundBounce = 0.6f;
    }

    private sealed class LitProgram
    {
        public LitProgram(bool textured, bool glass, bool boxFaces, bool shadowed)
        {
            Shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(textured, glass, boxFaces, shadowed));
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            LightDirection = RL.GetShaderLocation(Shader, "lightDirection");
            LightColor = RL.GetShaderLocation(Shader, "lightColor");
            Ambient = RL.GetShaderLocation(Shader, "ambientColor");
            Emission = RL.GetShaderLocation(Shader, "emission");
            CameraPosition = RL.GetShaderLocation(Shader, "cameraPosition");
            FogColor = RL.GetShaderLocation(Shader, "fogColor");
            FogRange = RL.GetShaderLocation(Shader, "fogRange");
            HeightFog = RL.GetShaderLocation(Shader, "heightFog");
            Ground = RL.GetShaderLocation(Shader, "groundColor");
            EdgeLight = RL.GetShaderLocation(Shader, "edgeLight");
            Casters = RL.GetShaderLocation(Shader, "casters");
            ShadowSlope = RL.GetShaderLocation(Shader, "shadowSlope");
            Pattern = RL.GetShaderLocation(Shader, "pattern");
            PatternShape = RL.GetShaderLocation(Shader, "patternShape");
            Theme = RL.GetShaderLocation(Shader, "theme");
            ShadowDepth = RL.GetShaderLocation(Shader, "shadowDepth");
            Gloss = RL.GetShaderLocation(Shader, "gloss");
        }

        public int Gloss { get; }

        public int ShadowDepth { get; }

        public int Pattern { get; }

        public int PatternShape { get; }

        public int Theme { get; }

        public int HeightFog { get; }

        public int Ground { get; }

        public int EdgeLight { get; }

        public int Casters { get; }

        public int ShadowSlope { get; }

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
