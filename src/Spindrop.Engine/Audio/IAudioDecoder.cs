namespace Spindrop.Engine;

/// <summary>
/// Reads one sound file as interleaved float frames. Made and used on the streaming thread only, so an
/// implementation needs no locks; it owns its file or native handle until disposed.
/// </summary>
public interface IAudioDecoder : IAudioStreamSource, IDisposable
{
}

/// <summary>A file that a decoder cannot read; the message says why, in words for the player.</summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException()
    {
    }

    public AudioDecodeException(string message)
        : base(message)
    {
    }

    public AudioDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
