using System.Diagnostics;

namespace Spindrop.Engine;

/// <summary>
/// The threading rule, and the place it is checked. The scene (its objects, components, lifecycle and frames) belongs
/// to one thread at a time, the host's <see cref="EngineHost.SceneOwner"/>; the window's GL context and the renderer
/// drawing with it belong to the thread that opened the window. Only the owner changes what it owns. Ownership moves
/// only by an explicit <see cref="Take"/> on the receiving thread, once the previous owner is done and has been waited
/// for: a window's host may be made on any thread and is taken by the thread that runs it; the loading worker takes
/// the scene to build it and run its starts (the audio device opens there too) and the window's thread takes it back
/// when the worker has finished, before it draws the scene. GL never leaves the window's thread. Everything else that
/// runs beside the frames (sky painting, decoding, the physics step's helpers) touches none of these.
/// Debug builds check each change and throw saying what to do; release builds check nothing.
/// </summary>
public sealed class OwningThread
{
    private readonly string _what;
    private int _owner;

    /// <summary>Something (<paramref name="what"/>, for the message) owned by the calling thread.</summary>
    public OwningThread(string what)
    {
        _what = what;
        _owner = Environment.CurrentManagedThreadId;
    }

    /// <summary>The calling thread owns it.</summary>
    public bool IsCurrent => Volatile.Read(ref _owner) == Environment.CurrentManagedThreadId;

    /// <summary>
    /// The calling thread becomes the owner. Call it where the work is handed over, after the previous owner has
    /// finished with it (its task completed and was waited for): nothing checks that two threads do not both take it.
    /// </summary>
    public void Take() => Volatile.Write(ref _owner, Environment.CurrentManagedThreadId);

    /// <summary>Throws unless the calling thread owns it; <paramref name="change"/> names what was about to change. Debug builds only.</summary>
    [Conditional("DEBUG")]
    public void Check(string change)
    {
        var owner = Volatile.Read(ref _owner);
        var current = Environment.CurrentManagedThreadId;
        if (owner != current)
        {
            throw new InvalidOperationException(
                $"{change} on thread {current}, but {_what} belongs to thread {owner}. Make the change on the owning thread, " +
                "or hand it over first: the receiving thread calls Take() once the owner has finished with it (see OwningThread).");
        }
    }
}
