namespace Spindrop.Engine;

/// <summary>
/// Calls into a managed decoder (NLayer, NVorbis), which says what it cannot read with whatever exception its code
/// meets: the player gets one kind, with the file's name.
/// </summary>
internal static class ManagedDecoding
{
    /// <summary>Calls <paramref name="call"/> on a file of <paramref name="kind"/> ("an MP3 file") at <paramref name="path"/>.</summary>
    public static T Guard<T>(string path, string kind, Func<T> call) => Guard(path, kind, call, static c => c());

    /// <summary>As the other, with what the call needs passed in, so a call made for every block of sound captures nothing.</summary>
    public static T Guard<TState, T>(string path, string kind, TState state, Func<TState, T> call)
    {
        try
        {
            return call(state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioDecodeException($"Cannot read {path}: {e.Message}", e);
        }
#pragma warning disable CA1031 // Any failure inside the decoder is a file it cannot read, never a reason to end the game.
        catch (Exception e) when (e is not AudioDecodeException and not OutOfMemoryException)
#pragma warning restore CA1031
        {
            throw new AudioDecodeException($"{path} is not {kind} that can be played ({e.Message}).", e);
        }
    }
}
