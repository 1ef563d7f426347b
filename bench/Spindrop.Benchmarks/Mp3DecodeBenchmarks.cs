using BenchmarkDotNet.Attributes;
using Spindrop.Engine;
using Spindrop.Engine.Tests.Audio;
using Spindrop.TestFixtures;

namespace Spindrop.Benchmarks;

/// <summary>
/// A whole 60-second stereo MP3 decoded by the program's managed decoder (NLayer) and by libmpg123, the reference
/// the tests compare it with: whether the system library would be worth its install on speed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class Mp3DecodeBenchmarks
{
    private string _dir = "";
    private string _path = "";
    private readonly float[] _block = new float[4096 * 2];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("spindrop-bench-mp3-").FullName;
        _path = MusicFixtures.WriteMp3(Path.Combine(_dir, "minute.mp3"), seconds: 60, rate: 44100, channels: 2, "-b", "192");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public long Managed()
    {
        using var decoder = new Mp3Decoder(_path);
        return DecodeAll(decoder);
    }

    [Benchmark]
    public long Libmpg123()
    {
        using var decoder = new Mpg123Decoder(_path);
        return DecodeAll(decoder);
    }

    private long DecodeAll(IAudioDecoder decoder)
    {
        long frames = 0;
        int n;
        while ((n = decoder.Read(_block)) > 0)
            frames += n;
        return frames;
    }
}
