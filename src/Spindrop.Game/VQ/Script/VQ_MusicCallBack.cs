using ktz;

namespace Spindrop.Game;

/// <summary>
/// The game's answer when the music player window asks to be closed from inside: it sits beside the top panel and
/// closes the window through the panel, first setting the music button to whether music is really playing.
/// </summary>
public class VQ_MusicCallBack : Component, ktzMusicCallBack
{
    public void closeMusicPlayer()
    {
        var panel = GetComponent<VQCommonTopPanelBehaviour>();
        if (panel is null)
            return;
        VQGlbOptions.isMusicPlay = panel.LD?.isPlaying() ?? false;
        panel.onButtonMusics();
    }
}
