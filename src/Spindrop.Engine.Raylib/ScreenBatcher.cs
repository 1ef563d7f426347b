using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The screen painter's drawing, recorded through the screen-UI and GUI passes and drawn at the end of the frame in
/// as few texture batches as the picture allows: a command joins the last batch of its texture and clip unless
/// something drawn after that batch overlaps it, which keeps every overlap in the order it was painted. Icons and
/// (when its glyphs fit in) the font share the icon atlas, so the text and icons of a screen of panels are one batch;
/// flat shapes are batches of their own, drawn by a shader that looks up no texture: on a software rasteriser a
/// filtered texture lookup is most of the cost of a panel's pixel, and a flat shape does not need one. Images of
/// their own and clip rectangles add more batches.
/// </summary>
internal sealed unsafe class ScreenBatcher : IDisposable
{
    private readonly List<Command> _commands = [];
    private readonly List<Batch> _batches = [];
    private readonly ClipNesting _clips = new();
    private readonly object _separateFont = new();
    private readonly object _flat = new();
    private RlTexture _atlasGpu;
    private Shader _flatShader;
    private byte[] _staging = [];

    public ScreenBatcher(IconAtlas atlas) => Atlas = atlas;

    private Task<MipLevels>? _atlasChain;

    /// <summary>
    /// Makes the atlas's mipmaps on a worker thread from what it holds now, for its first upload. Call it on the
    /// drawing thread and paint nothing until <see cref="AtlasReady"/>: the worker reads the atlas as it is.
    /// </summary>
    public void PrepareAtlas()
    {
        if (_atlasGpu.Id != 0 || _atlasChain is not null)
            return;
        var t = Atlas.Texture;
        Atlas.TakeChanged();
        _atlasChain = Task.Run(() => MipChain.Build(t.Pixels, t.Width, t.Height));
    }

    /// <summary>Uploads the atlas now if it was not yet, so the next frame that paints only draws.</summary>
    public void UploadAtlasNow() => UploadAtlas();

    /// <summary>The atlas can be drawn from without waiting for its mipmaps.</summary>
    public bool AtlasReady => _atlasGpu.Id != 0 || _atlasChain is not { IsCompleted: false };

    public IconAtlas Atlas { get; }

    /// <summary>The font's glyphs were copied into the atlas, so text batches with shapes and icons too.</summary>
    public bool FontInAtlas { get; set; }

    private object FontKey => FontInAtlas ? Atlas : _separateFont;

    public int CommandCount => _commands.Count;

    public void FillRect(ScreenRect rect, Color color) =>
        Add(new Command(Kind.Rect, _flat, rect) { Color = color });

    public void StrokeRect(ScreenRect rect, Color color, float thickness) =>
        Add(new Command(Kind.RectLines, _flat, rect) { Color = color, A = thickness });

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) =>
        Add(new Command(Kind.Rounded, _flat, rect) { Color = color, A = radius });

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness) =>
        Add(new Command(Kind.RoundedLines, _flat, rect) { Color = color, A = radius, B = thickness });

    public void Text(string text, Vector2 position, Vector2 measured, float size, Color color) =>
        Add(new Command(Kind.Text, FontKey, new ScreenRect(position.X, position.Y, measured.X, measured.Y)) { Color = color, Text = text, A = size });

    public void Image(Texture image, ScreenRect source, ScreenRect rect, Color tint) =>
        Add(new Command(Kind.Image, image, rect) { Color = tint, Source = source });

    public void Icon(VectorIcon icon, ScreenRect rect, Color tint)
    {
        // Whole pixels, so the painted icon lands texel on pixel.
        var x = MathF.Round(rect.X);
        var y = MathF.Round(rect.Y);
        var w = (int)MathF.Round(rect.Width);
        var h = (int)MathF.Round(rect.Height);
        if (w <= 0 || h <= 0)
            return;
        if (Atlas.Find(icon, w, h) is not { } source)
            return;
        Add(new Command(Kind.Image, Atlas, new ScreenRect(x, y, w, h)) { Color = tint, Source = source });
    }

    public void PushClip(ScreenRect rect) => _clips.Push(rect);

    public void PopClip() => _clips.Pop();

    public void Dispose()
    {
        if (_flatShader.Id != 0)
            RL.UnloadShader(_flatShader);
        _flatShader = default;
        if (_atlasGpu.Id != 0)
            RL.UnloadTexture(_atlasGpu);
        _atlasGpu = default;
    }

    /// <summary>Draws what was recorded and forgets it; returns the number of texture batches drawn.</summary>
    public int Flush(RlFont font, Func<Texture, RlTexture> upload)
    {
        _clips.Clear();
        if (_commands.Count == 0)
            return 0;
        var atlasTexture = UploadAtlas();
        if (FontInAtlas)
            font.Texture = atlasTexture;
        var drawn = 0;
        foreach (var batch in _batches)
        {
            if (batch.Commands.Count == 0)
                continue;
            if (batch.Clip is { } clip)
            {
                if (clip.Width <= 0f || clip.Height <= 0f)
                    continue;
                RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            var texture = batch.Texture == Atlas ? atlasTexture : batch.Texture is Texture t ? upload(t) : font.Texture;
            var flat = batch.Texture == _flat;
            // Solid shapes replace what lies under them: drawn unblended, the rasteriser does not read it first.
            var solid = flat && Solid(batch);
            if (flat)
                RL.BeginShaderMode(FlatShader());
            if (solid)
                Rlgl.DisableColorBlend();
            foreach (var i in batch.Commands)
                Draw(_commands[i], font, texture);
            Rlgl.DrawRenderBatchActive();
            if (solid)
                Rlgl.EnableColorBlend();
            if (flat)
                RL.EndShaderMode();
            if (batch.Clip is not null)
                RL.EndScissorMode();
            drawn++;
        }
        _commands.Clear();
        _batches.Clear();
        return drawn;
    }

    private bool Solid(Batch batch)
    {
        foreach (var i in batch.Commands)
        {
            if (_commands[i].Color.A < 1f)
                return false;
        }
        return true;
    }

    private Shader FlatShader()
    {
        if (_flatShader.Id == 0)
            _flatShader = RL.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        return _flatShader;
    }

    // The whole atlas once, with smaller levels for text drawn small from the big glyphs; after that only the part
    // new icons changed, and only the first level: icons are drawn at the size they were painted, which reads it alone.
    private RlTexture UploadAtlas()
    {
        var t = Atlas.Texture;
        if (_atlasGpu.Id == 0)
        {
            if (_atlasChain is { } prepared)
            {
                // Made from the atlas as it was; anything painted into it since is uploaded below as a change.
                using var chain = prepared.Result;
                _atlasChain = null;
                _atlasGpu = MipChain.Upload(chain, t.Width, t.Height);
                RL.SetTextureWrap(_atlasGpu, TextureWrap.Clamp);
            }
            else
            {
                _atlasGpu = MipChain.Load(t.Pixels, t.Width, t.Height);
                RL.SetTextureWrap(_atlasGpu, TextureWrap.Clamp);
                Atlas.TakeChanged();
                return _atlasGpu;
            }
        }
        if (Atlas.TakeChanged() is not { } changed)
            return _atlasGpu;
        var x = Math.Max(0, (int)changed.X);
        var y = Math.Max(0, (int)changed.Y);
        var w = Math.Min(t.Width - x, (int)MathF.Ceiling(changed.Width));
        var h = Math.Min(t.Height - y, (int)MathF.Ceiling(changed.Height));
        if (w <= 0 || h <= 0)
            return _atlasGpu;
        var bytes = w * h * 4;
        if (_staging.Length < bytes)
            _staging = new byte[bytes];
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(t.Pixels, (((y + row) * t.Width) + x) * 4, _staging, row * w * 4, w * 4);
        fixed (byte* p = _staging)
            RL.UpdateTextureRec(_atlasGpu, new Rectangle(x, y, w, h), p);
        return _atlasGpu;
    }

    private void Add(Command c)
    {
        var clip = _clips.Current;
        var bounds = c.Bounds;
        if (clip is { } k)
        {
            if (!bounds.Overlaps(k))
                return;
            bounds = bounds.Intersect(k);
        }
        var index = _commands.Count;
        _commands.Add(c);

        // The last batch this command may join: same texture, same clip, and nothing drawn after it in its way.
        var join = -1;
        for (var b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (batch.Texture == c.Texture && batch.Clip == clip)
            {
                join = b;
                break;
            }
            if (batch.Bounds.Overlaps(bounds) && batch.AnyOverlaps(bounds))
                break;
        }
        if (join < 0)
        {
            join = _batches.Count;
            _batches.Add(new Batch(c.Texture, clip));
        }
        _batches[join].Add(index, bounds);
    }

    private static void Draw(in Command c, RlFont font, RlTexture texture)
    {
        var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = GpuCache.ToRaylib(c.Color);
        switch (c.Kind)
        {
            case Kind.Rect:
                RL.DrawRectangleRec(r, color);
                break;
            case Kind.RectLines:
                RL.DrawRectangleLinesEx(r, c.A, color);
                break;
            case Kind.Rounded:
                RL.DrawRectangleRounded(r, Roundness(c.Rect, c.A), Segments(c.A), color);
                break;
            case Kind.RoundedLines:
                RL.DrawRectangleRoundedLinesEx(r, Roundness(c.Rect, c.A), Segments(c.A), c.B, color);
                break;
            case Kind.Text:
                RL.DrawTextEx(font, c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.A, ScreenFont.Spacing(c.A), color);
                break;
            case Kind.Image:
                RL.DrawTexturePro(texture, new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height), r, Vector2.Zero, 0f, color);
                break;
        }
    }

    private static float Roundness(ScreenRect rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius / (shorter / 2f), 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    private enum Kind
    {
        Rect,
        RectLines,
        Rounded,
        RoundedLines,
        Text,
        Image,
    }

    private readonly record struct Command(Kind Kind, object Texture, ScreenRect Rect)
    {
        public Color Color { get; init; }

        public ScreenRect Source { get; init; }

        public string? Text { get; init; }

        public float A { get; init; }

        public float B { get; init; }

        public ScreenRect Bounds => Kind == Kind.RectLines || Kind == Kind.RoundedLines
            ? new ScreenRect(Rect.X - B - A, Rect.Y - B - A, Rect.Width + (2f * (A + B)), Rect.Height + (2f * (A + B)))
            : Rect;
    }

    private sealed class Batch(object texture, ScreenRect? clip)
    {
        private readonly List<ScreenRect> _bounds = [];

        public object Texture { get; } = texture;

        public ScreenRect? Clip { get; } = clip;

        public List<int> Commands { get; } = [];

        public ScreenRect Bounds { get; private set; }

        public void Add(int command, ScreenRect bounds)
        {
            Bounds = Commands.Count == 0 ? bounds : Bounds.Union(bounds);
            Commands.Add(command);
            _bounds.Add(bounds);
        }

        public bool AnyOverlaps(ScreenRect rect)
        {
            foreach (var b in _bounds)
            {
                if (b.Overlaps(rect))
                    return true;
            }
            return false;
        }
    }
}
