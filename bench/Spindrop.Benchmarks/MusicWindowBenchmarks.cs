using BenchmarkDotNet.Attributes;
using ktz;
using Spindrop.Assets;
using Spindrop.Engine;

namespace Spindrop.Benchmarks;

/// <summary>
/// One frame with the music player's window open over a library of <see cref="Entries"/> tracks: the frame step and
/// the GUI pass (buttons, rows, the scroll view), painted into a painter that only measures text.
/// </summary>
[MemoryDiagnoser]
public class MusicWindowBenchmarks : IDisposable
{
    private HeadlessHost? _host;

    [Params(50, 10_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ktzLocale.localeStrings = ktzLocaleEng.GetLocale();
        ktzLocale.isInit = true;
        _host = new HeadlessHost(new HostOptions { InMemoryPreferences = true });
        GameAssets.Register(_host.Resources);
        var demon = new SceneObject(_host.Scene, "MusicPlayerDemon");
        demon.AddComponent<AudioSource>();
        var ld = demon.AddComponent<ktzMusicPlayerLoader>();
        var window = new SceneObject(_host.Scene, "MusicPlayerCanvas").AddComponent<ktzMusicPayerGUI>();
        window.LD = ld;
        _host.Step();
        ld.FileList.Clear();
        for (var i = 0; i < Entries; i++)
            ld.FileList.Add(new ktzMusicClip($"/music/Folder {i / 50}/Track number {i} with a long name.mp3", $"Folder {i / 50}/Track number {i} with a long name.mp3"));
        // Scrolled to the middle, where rows lie on both sides of the view.
        window.scrollPosition = new System.Numerics.Vector2(0f, Entries * 36f);
        _host.Step();
    }

    [Benchmark]
    public void FrameWithTheWindowOpen() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        GC.SuppressFinalize(this);
    }
}
