using System.Text.Json;
using ktz;

namespace Spindrop.Game.Tests.Music;

/// <summary>
/// The music player as the scene has it: the player object (audio source, loader, keep-alive), the window, and the top
/// panel with its music controls and the callback, over a music folder of small WAV files that the test writes.
/// The English texts are the module's language file, so no test starts with an error in the status line.
/// </summary>
public abstract class MusicTest : GameTest, IDisposable
{
    protected MusicTest()
        : base(contentRoot: MakeContent())
    {
        ktzLocale.Reset();
        Music = Directory.CreateDirectory(Path.Combine(Host.App.StreamingAssetsFolder, "..", "music")).FullName;
        Input = new ManualInputDevice();
        Host.Input = Input;
        Screen = new ScreenRecorder();
        Host.Renderer = Screen;
        // Every image name draws an icon of that name, so a test can see which image a button shows.
        Host.Resources.AddProvider("", static (path, type) => type.IsAssignableFrom(typeof(VectorIcon)) ? new VectorIcon(path) : null);
    }

    protected string Music { get; }

    protected ManualInputDevice Input { get; }

    protected ScreenRecorder Screen { get; }

    protected ktzMusicPlayerLoader LD { get; private set; } = null!;

    protected ktzMusicPayerGUI Window { get; private set; } = null!;

    protected VQCommonTopPanelBehaviour Top { get; private set; } = null!;

    private static string MakeContent()
    {
        var root = Directory.CreateTempSubdirectory("spindrop-music-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(root, "content", "ktzMusicPlayer")).FullName;
        var english = typeof(LocaleStrings).GetFields().ToDictionary(static f => f.Name, f => f.GetValue(ktzLocaleEng.GetLocale()));
        File.WriteAllText(Path.Combine(content, "LocaleStrings_English.json"), JsonSerializer.Serialize(english));
        return Path.Combine(root, "content");
    }

    /// <summary>A WAV file of <paramref name="seconds"/> of a quiet tone in the music folder.</summary>
    protected void Track(string name, float seconds = 1f)
    {
        var path = Path.Combine(Music, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var samples = new float[(int)(8000 * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.2f * MathF.Sin(i * 0.3f);
        using var file = File.Create(path);
        WavFile.Write(file, AudioClip.Create(name, samples, 1, 8000));
    }

    /// <summary>Builds the player, the window and the panel, then runs one frame to start them.</summary>
    protected void Build(bool withWindow = true, Action? beforeStart = null)
    {
        Host.App.MusicFolder = Music;
        var demon = new SceneObject("MusicPlayerDemon");
        demon.AddComponent<AudioSource>();
        LD = demon.AddComponent<ktzMusicPlayerLoader>();
        demon.AddComponent<ktzMusicDoNotDestroy>();
        if (withWindow)
        {
            Window = new SceneObject(VQCommonTopPanelBehaviour.MusicPlayerCanvasName).AddComponent<ktzMusicPayerGUI>();
            Window.LD = LD;
            Window.Enabled = false;
        }
        var canvas = new SceneObject("Canvas");
        Top = canvas.AddComponent<VQCommonTopPanelBehaviour>();
        canvas.AddComponent<VQ_MusicCallBack>();
        Top.midlePanel = new SceneObject("MidlePanel");
        Top.BtnPlay = Button("BtnPlay");
        Top.BtnMusics = Button("BtnMusics");
        Top.BtnMusicsPlay = Button("BtnMusicsPlay");
        Top.Slider_MusicBalanse = new SceneObject("Slider_MusicBalanse").AddComponent<ScreenSlider>();
        beforeStart?.Invoke();
        Host.Step();
    }

    private static ScreenButton Button(string name) => new SceneObject(name).AddComponent<ScreenButton>();

    protected static bool Shown(ScreenButton? button) => button!.SceneObject.ActiveSelf;

    /// <summary>Presses and lets go at a point from the top left of the 1280 × 720 screen: two frames.</summary>
    protected void Click(Vector2 topLeft)
    {
        Input.MoveMouseTo(ScreenSpace.ToBottomLeft(topLeft, 720f));
        Input.Press(MouseButton.Left);
        Host.Step();
        Input.Release(MouseButton.Left);
        Host.Step();
    }

    protected void Hover(Vector2 topLeft)
    {
        Input.MoveMouseTo(ScreenSpace.ToBottomLeft(topLeft, 720f));
        Host.Step();
    }

    /// <summary>The middle of bar button <paramref name="n"/> (0 to 5) at 1280 × 720 and 96 dpi (64-pixel buttons).</summary>
    protected static Vector2 BarButton(int n) => new(128f + 6.4f + (n * 70.4f) + 32f, 108.8f + 32f);

    /// <summary>The middle of row <paramref name="row"/>'s selection box or play button, the list unscrolled.</summary>
    protected static Vector2 RowButton(int row, bool play)
    {
        var y = 179.2f + (row * (64f + 8.96f)) + (8.96f * 0.2f) + 32f;
        return new Vector2(play ? 128f + 1024f - 122.88f - 70.4f + 32f : 128f + 2f + 32f, y);
    }

    public new void Dispose()
    {
        base.Dispose();
        ktzLocale.Reset();
        try
        {
            Directory.Delete(Path.GetDirectoryName(Host.App.StreamingAssetsFolder)!, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A render backend that keeps what the GUI painted in the last frame: icons by name and texts.</summary>
public sealed class ScreenRecorder : IRenderBackend, IScreenPainter
{
    private readonly List<string> _icons = [];
    private readonly List<string> _texts = [];

    public IReadOnlyList<string> Icons { get; private set; } = [];

    public IReadOnlyList<string> Texts { get; private set; } = [];

    public Vector2 ScreenSize => new(1280f, 720f);

    public void BeginFrame()
    {
        _icons.Clear();
        _texts.Clear();
    }

    public void Render3D(Scene scene) { }

    public void RenderScreenUi(Scene scene) { }

    public void BeginGui() { }

    public void EndGui() { }

    public void EndFrame()
    {
        Icons = [.. _icons];
        Texts = [.. _texts];
    }

    public void FillRect(ScreenRect rect, Color color) { }

    public void StrokeRect(ScreenRect rect, Color color, float thickness = 1f) { }

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) { }

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f) { }

    public void DrawText(string text, Vector2 position, float size, Color color) => _texts.Add(text);

    public Vector2 MeasureText(string text, float size) => NullScreenPainter.Instance.MeasureText(text, size);

    public void DrawImage(Texture image, ScreenRect rect, Color tint) => _icons.Add(image.Name);

    public void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint) => _icons.Add(image.Name);

    public void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint) => _icons.Add(icon.Name);

    public void PushClip(ScreenRect rect) { }

    public void PopClip() { }
}
