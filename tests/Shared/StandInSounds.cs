using System.Collections.Concurrent;

namespace Spindrop.TestFixtures;

/// <summary>
/// Plain tones standing in for the game's made sounds, for tests whose templates name them ("Sounds/GlassClink")
/// but which do not reference the program that makes them. Each stand-in is as long as the sound it replaces, so
/// one-shots end when the real ones would, and a name gives the same clip every time.
/// </summary>
internal static class StandInSounds
{
    private const int Rate = 44100;

    private static readonly ConcurrentDictionary<(string Name, double Seconds), AudioClip> Clips = new();

    public static void Register(ResourceRegistry resources, params (string Name, double Seconds)[] sounds)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var byPath = sounds.ToDictionary(static s => "Sounds/" + s.Name, static s => s, StringComparer.Ordinal);
        resources.AddProvider("Sounds", (path, type) =>
            type.IsAssignableFrom(typeof(AudioClip)) && byPath.TryGetValue(path, out var sound) ? Clips.GetOrAdd(sound, Tone) : null);
    }

    private static AudioClip Tone((string Name, double Seconds) sound)
    {
        var samples = new float[(int)Math.Round(sound.Seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 880f * i / Rate);
        return AudioClip.Create(sound.Name, samples, 1, Rate);
    }
}
