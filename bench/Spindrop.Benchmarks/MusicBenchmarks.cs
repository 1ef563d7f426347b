using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ktz;
using Spindrop.Engine;
using Spindrop.TestFixtures;

namespace Spindrop.Benchmarks;

/// <summary>A music folder of the given shape, written once, and a started loader pointed at it.</summary>
public abstract class MusicBenchmarkBase : IDisposable
{
    private protected string _music = "";
    private protected HeadlessHost? _host;
    private protected ktzMusicPlayerLoader _ld = null!;

    private protected void StartLoader(SearchOption depth, AudioDevice? device = null)
    {
        // As the program does: tracker files are read by libopenmpt, folder links resolved by libc.
        Spindrop.Native.NativePlatform.Register();
        ktzLocale.localeStrings = ktzLocaleEng.GetLocale();
        ktzLocale.isInit = true;
        _host = new HeadlessHost(new HostOptions { InMemoryPreferences = true, MusicDir = _music });
        if (device is not null)
            _host.Audio = device;
        var obj = new SceneObject(_host.Scene, "MusicPlayerDemon");
        obj.AddComponent<AudioSource>();
        _ld = obj.AddComponent<ktzMusicPlayerLoader>();
        _ld.searchOption = depth;
        _host.Step();
        _ld.LoadMyMusic(depth);
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        if (_music.Length > 0 && Directory.Exists(_music))
            Directory.Delete(_music, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Fifty tracks, as a player's folder might hold: WAV, MP3 (one of ten minutes), and tracker modules.</summary>
    internal static string WriteFiftyTracks()
    {
        var dir = Directory.CreateTempSubdirectory("spindrop-bench-music-").FullName;
        // Thirty copies of a 20-second MP3 in one file: frames concatenate, so this is a ten-minute track.
        var part = MusicFixtures.WriteMp3(Path.Combine(dir, "part.mp3"), seconds: 20);
        using (var longMp3 = File.Create(Path.Combine(dir, "long.mp3")))
        {
            var bytes = File.ReadAllBytes(part);
            for (var i = 0; i < 30; i++)
                longMp3.Write(bytes);
        }
        File.Delete(part);
        for (var i = 0; i < 49; i++)
        {
            var format = MusicFixtures.Formats[i % MusicFixtures.Formats.Length];
            if (format == "wav")
                MusicFixtures.WriteWav(Path.Combine(dir, $"t{i:00}.wav"), seconds: 20);
            else if (format == "mp3")
                MusicFixtures.WriteMp3(Path.Combine(dir, $"t{i:00}.mp3"), seconds: 20);
            else
                MusicFixtures.Write(dir, $"t{i:00}", format);
        }
        return dir;
    }
}

/// <summary>The library scan over 10,000 files in 200 folders, with a link back to the top.</summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class MusicScanBenchmarks : MusicBenchmarkBase
{
    [GlobalSetup]
    public void Setup()
    {
        _music = Directory.CreateTempSubdirectory("spindrop-bench-scan-").FullName;
        string[] kinds = ["mp3", "wav", "XM", "it", "Mod", "s3m", "txt", "jpg"];
        for (var d = 0; d < 200; d++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(_music, $"artist{d / 20:00}", $"album{d:000}")).FullName;
            for (var f = 0; f < 50; f++)
                File.WriteAllBytes(Path.Combine(folder, $"track{f:00}.{kinds[f % kinds.Length]}"), []);
        }
        Directory.CreateSymbolicLink(Path.Combine(_music, "artist00", "loop"), _music);
        StartLoader(SearchOption.AllDirectories);
    }

    [Benchmark]
    public int ScanAllFolders()
    {
        _ld.LoadMyMusic(SearchOption.AllDirectories);
        return _ld.FileList.Count;
    }
}

/// <summary>
/// What starting a track costs the main thread: the loader's PlayClip on an entry never played before (caching
/// off, so every start opens its file afresh), over fifty tracks that include a ten-minute MP3.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 50)]
public class MusicStartBenchmarks : MusicBenchmarkBase
{
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _music = WriteFiftyTracks();
        StartLoader(SearchOption.TopDirectoryOnly, new StreamingBenchDevice());
        _ld.isCashClip = false;
    }

    // Between iterations the game runs a frame, so ended voices are let go as they are in play.
    [IterationCleanup]
    public void Frame() => _host!.Step();

    [Benchmark]
    public int StartTrack()
    {
        _next = (_next + 1) % _ld.FileList.Count;
        _ld.PlayClip(_next);
        return _ld.curPlayNum;
    }

    [Benchmark]
    public int StartTheTenMinuteMp3()
    {
        _ld.PlayClip(_ld.FileList.FindIndex(static e => e.FileShortName == "long.mp3"));
        return _ld.curPlayNum;
    }
}

/// <summary>
/// A sound device that consumes decoded music the way the raylib device does (whole blocks from the streaming
/// thread's buffer, once a frame), without a sound card: it makes the benchmarks pay for the real decoding path.
/// </summary>
internal sealed class StreamingBenchDevice : AudioDevice
{
    private readonly Dictionary<AudioVoice, StreamPlayback> _playing = [];
    private readonly float[] _block = new float[4096 * 2];

    public long FramesTaken { get; private set; }

    protected override void OnVoiceStarted(AudioVoice voice)
    {
        if (voice.Clip.IsDecoded)
            _playing[voice] = voice.Clip.StartPlayback(voice.Loop);
    }

    protected override void OnVoiceEnded(AudioVoice voice, bool reachedEnd)
    {
        if (_playing.Remove(voice, out var p))
            p.Stop();
    }

    protected override void OnUpdate(float deltaTime)
    {
        foreach (var p in _playing.Values)
        {
            if (p.IsReady && p.Available >= 4096)
                FramesTaken += p.Read(_block);
        }
    }
}

/// <summary>
/// Memory while fifty tracks are started in turn, each played for a second of frames through
/// <see cref="StreamingBenchDevice"/>: run with "music-memory" as the first argument.
/// </summary>
internal static class MusicMemoryRun
{
    public static void Run()
    {
        var music = MusicBenchmarkBase.WriteFiftyTracks();
        try
        {
            ktzLocale.localeStrings = ktzLocaleEng.GetLocale();
            ktzLocale.isInit = true;
            var device = new StreamingBenchDevice();
            using var host = new HeadlessHost(new HostOptions { InMemoryPreferences = true, MusicDir = music }) { Audio = device };
            var obj = new SceneObject(host.Scene, "MusicPlayerDemon");
            obj.AddComponent<AudioSource>();
            var ld = obj.AddComponent<ktzMusicPlayerLoader>();
            host.Step();
            Console.WriteLine($"music-memory: {ld.FileList.Count} tracks, caching {(ld.isCashClip ? "on" : "off")}");

            long first = 0, firstRss = 0;
            double firstStart = 0, worstStart = 0;
            for (var i = 0; i < ld.FileList.Count; i++)
            {
                var watch = Stopwatch.StartNew();
                ld.PlayClip(i);
                var ms = watch.Elapsed.TotalMilliseconds;
                if (i == 0)
                    firstStart = ms;
                else
                    worstStart = Math.Max(worstStart, ms);
                // A second of play at 50 frames a second, in real time so the streaming thread decodes as it would.
                for (var f = 0; f < 50; f++)
                {
                    host.Step();
                    Thread.Sleep(20);
                }
                if (i == 0)
                    (first, firstRss) = Measure();
            }
            var (last, lastRss) = Measure();
            Console.WriteLine($"after the first track: managed {first / 1e6:0.0} MB, process {firstRss / 1e6:0.0} MB");
            Console.WriteLine($"after {ld.FileList.Count} tracks:    managed {last / 1e6:0.0} MB, process {lastRss / 1e6:0.0} MB");
            Console.WriteLine($"growth: managed {(last - first) / 1e6:+0.0;-0.0} MB, process {(lastRss - firstRss) / 1e6:+0.0;-0.0} MB; frames decoded and taken {device.FramesTaken}");
            Console.WriteLine($"main-thread start: first {firstStart:0.000} ms (the first after launch), slowest of the other {ld.FileList.Count - 1} {worstStart:0.000} ms");
        }
        finally
        {
            Directory.Delete(music, recursive: true);
        }
    }

    private static (long Managed, long Process) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true), self.WorkingSet64);
    }
}
