using ktz;

namespace Spindrop.Game;

/// <summary>
/// The top panel's side of the music player: it finds the player window when it starts, shares the window's loader,
/// opens and closes the window (holding the game paused while it is open, with the menu and the help), starts and pauses the music and balances its
/// volume against the game's own sounds.
/// </summary>
public partial class VQCommonTopPanelBehaviour
{
    public const string MusicPlayerCanvasName = "MusicPlayerCanvas";

    /// <summary>The music player window's object, found by name when the panel starts.</summary>
    public SceneObject? musicPlayerUI;
    public ktzMusicPayerGUI? musicPlayerUICtrl;
    /// <summary>The loader the window uses; null when there is no player window.</summary>
    public ktzMusicPlayerLoader? LD;

    /// <summary>Finds the player window, shares its loader and sets the music to its side of the balance.</summary>
    public void ConnectMusicPlayer()
    {
        musicPlayerUI = Scene.Find(MusicPlayerCanvasName);
        if (musicPlayerUI is null)
            return;
        musicPlayerUICtrl = musicPlayerUI.GetComponent<ktzMusicPayerGUI>();
        LD = musicPlayerUICtrl?.LD;
        ApplyVolumes();
        if (Slider_MusicBalanse is not null)
            Slider_MusicBalanse.Value = 1f - VQGlbOptions.AudioVol;
        VQGlbOptions.LD = LD;
        if (musicPlayerUICtrl is not null)
            musicPlayerUICtrl.musCallBack = GetComponent<VQ_MusicCallBack>();
    }

    /// <summary>Opens or closes the player window as <see cref="VQGlbOptions.isMusicPlayer"/> says.</summary>
    public void SetMusicsButton()
    {
        if (VQGlbOptions.isMusicPlayer)
        {
            musicPlayerUICtrl?.Enabled = true;
            SetImage(BtnMusics, "Button_Musics_sel");
            Show(BtnPlay, false);
            Show(midlePanel, false);
            // Opened over the menu or the help, the window joins their hold and keeps the state they kept.
            VQGlbOptions.holdPause(VQPauseHolder.musicPlayer);
            Show(JoystickPanel, false);
            musicPlayerUICtrl?.resetGUI();
            Show(BtnMusicsPlay, false);
        }
        else
        {
            SetImage(BtnMusics, "Button_Musics");
            VQGlbOptions.releasePause(VQPauseHolder.musicPlayer);
            Show(BtnPlay, !VQGlbOptions.isNewGame);
            // The button and the joystick wear the state given back, not the one the window found.
            SetImage(BtnPlay, VQGlbOptions.IsGamePause ? "Button_Play" : "Button_Pause");
            Show(JoystickPanel, !VQGlbOptions.IsGamePause);
            Show(midlePanel, VQGlbOptions.isShowMidlePanel);
            musicPlayerUICtrl?.Enabled = false;
            LD?.savePlayList();
            SetMusicsButtonPlay();
        }
    }

    /// <summary>Pauses, resumes or starts the music as <see cref="VQGlbOptions.isMusicPlay"/> says.</summary>
    public void SetMusicsPlay()
    {
        if (LD is null)
            return;
        if (!VQGlbOptions.isMusicPlay)
            LD.setPause(true);
        else if (LD.isPlaying())
            LD.setPause(false);
        else
            LD.StartPlayByList();
    }

    public void SetMusicsButtonPlay()
    {
        if (LD is null)
        {
            Show(BtnMusicsPlay, false);
            return;
        }
        Show(BtnMusicsPlay, true);
        SetImage(BtnMusicsPlay, VQGlbOptions.isMusicPlay ? "Button_MusicPlay_On" : "Button_MusicPlay_Off");
    }

    public void onButtonMusics()
    {
        VQGlbOptions.isMusicPlayer = !VQGlbOptions.isMusicPlayer;
        SetMusicsButton();
        PlayButton();
    }

    public void onButtonMusicsPlay()
    {
        VQGlbOptions.isMusicPlay = !VQGlbOptions.isMusicPlay;
        SetMusicsPlay();
        SetMusicsButtonPlay();
        PlayButton();
    }

    /// <summary>The slider gives the music its share v of the volume and the game's sounds the rest; the settings' volumes scale both.</summary>
    public void onSliderMusicBalanse()
    {
        var v = Slider_MusicBalanse?.Value ?? 1f - VQGlbOptions.AudioVol;
        VQGlbOptions.AudioVol = 1f - v;
        ApplyVolumes();
    }

    /// <summary>
    /// Brings every volume in line with the settings: the device's master, the music at its side of the balance
    /// times the music volume; the game's sounds take theirs as they play.
    /// </summary>
    public void ApplyVolumes()
    {
        Scene.Host.Audio.MasterVolume = VQGlbOptions.MasterVol;
        if (LD is not null)
            LD.volumeScale = (1f - VQGlbOptions.AudioVol) * VQGlbOptions.MusicVol;
    }
}
