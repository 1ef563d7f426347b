using System.Diagnostics.CodeAnalysis;

namespace ktz;

/// <summary>The host of the music player window: the window asks it to close the window.</summary>
[SuppressMessage("Naming", "CA1715", Justification = "The module's interface keeps its given name.")]
public interface ktzMusicCallBack
{
    void closeMusicPlayer();
}
