/*
 * Tests the music side of the top panel: its buttons, its balance slider, and the playlist and
 * volume kept in Stored. Tracks and settings that the start must see are put in place before
 * Build, which runs the first frame and with it the panel's start. After that the tests call the
 * panel's handlers directly and read the effects from the window, the loader LD, the shared
 * VQGlbOptions and Stored. The panel gets its loader through the window, so without a window it
 * has none.
 */
using ktz;

namespace Spindrop.Game.Tests.Music;

public sealed class TopPanelMusicTests : MusicTest
{
    [Fact]
    public void The_panel_finds_the_window_and_shares_its_loader_with_the_balance_set()
    {
        // Stored before Build, because the panel takes it up when it starts. The stored value is
        // the game's share of the volume, so the music and the slider get the rest, 1 - 0.3 = 0.7.
        Stored.SetFloat("AudioVol", 0.3f);
        Build();
        Assert.Same(Window.SceneObject, Top.musicPlayerUI);
        Assert.Same(Window, Top.musicPlayerUICtrl);
        Assert.Same(LD, Top.LD);
        Assert.Same(LD, VQGlbOptions.LD);
        Assert.Equal(0.7f, LD.volumeScale, 5);
        Assert.Equal(0.7f, Top.Slider_MusicBalanse!.Value, 5);
        Assert.Same(Top.GetComponent<VQ_MusicCallBack>(), Window.musCallBack);
        Assert.False(Window.Enabled);
        Assert.Equal("Button_Musics", Top.BtnMusics!.Image);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_pauses_the_game_and_closing_brings_back_its_pause_state(bool pausedBefore)
    {
        Build();
        VQGlbOptions.isNewGame = false;
        // Both states are tried, since closing must restore the pause found on opening and not
        // simply let the game run on.
        VQGlbOptions.isGamePause = pausedBefore;
        Top.onButtonMusics();
        Assert.True(Window.Enabled);
        Assert.True(VQGlbOptions.IsGamePause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Button_Musics_sel", Top.BtnMusics!.Image);
        Assert.False(Shown(Top.BtnPlay));
        Assert.False(Shown(Top.BtnMusicsPlay));
        Assert.False(Top.midlePanel!.ActiveSelf);

        // The same handler opens and closes, depending on whether the window is open.
        Top.onButtonMusics();
        Assert.False(Window.Enabled);
        Assert.Equal(pausedBefore, VQGlbOptions.IsGamePause);
        Assert.Equal("Button_Musics", Top.BtnMusics.Image);
        Assert.True(Shown(Top.BtnPlay));
        Assert.True(Shown(Top.BtnMusicsPlay));
        // The middle panel returns only if the option wants it shown.
        Assert.Equal(VQGlbOptions.isShowMidlePanel, Top.midlePanel.ActiveSelf);
    }

    [Fact]
    public void Quitting_with_the_window_open_saves_the_selection_made_in_it()
    {
        Track("a.wav");
        Track("b.wav");
        Build();
        Top.onButtonMusics();
        // Ticking a track changes only the list in memory; nothing is stored until the window
        // closes or the game quits.
        LD.FileList[0].isCheck = true;
        Host.Quit();
        Assert.Equal(LD.FileList[0].FileFullName, Stored.GetString("My Play List~File_0"));
        // The fallback "missing" tells a key that was written from one that never was: saving must
        // also write an entry after the last track, to end the list.
        Assert.Equal("", Stored.GetString("My Play List~File_1", "missing"));
    }

    // A removable drive not plugged in at start-up: the panel's start saves the playlist, which must not forget it.
    [Fact]
    public void Stored_entries_whose_files_are_absent_outlive_start_up_and_are_selected_when_the_files_return()
    {
        Track("a.wav");
        // The path is stored but the file is not written until later in the test.
        var away = Path.Combine(Music, "drive", "b.wav");
        const string p = "My Play List";
        Stored.SetString(p + "~File_0", away);
        Stored.SetString(p + "~SName_0", "drive/b.wav");
        Stored.SetString(p + "~File_1", Path.Combine(Music, "a.wav"));
        Stored.SetString(p + "~SName_1", "a.wav");
        Build();
        // The library lists only files that are there, so the absent one can be kept only by the
        // playlist itself.
        Assert.Equal(["a.wav"], LD.FileList.Select(static e => e.FileShortName));

        // Saving puts the selected tracks of the library first and the absent entries after them,
        // so the two have changed places: a.wav moves from 1 to 0 and b.wav from 0 to 1.
        Assert.Equal(Path.Combine(Music, "a.wav"), Stored.GetString(p + "~File_0"));
        Assert.Equal(away, Stored.GetString(p + "~File_1"));
        Assert.Equal("drive/b.wav", Stored.GetString(p + "~SName_1"));
        Assert.Equal("", Stored.GetString(p + "~File_2", "missing"));

        // Deselecting what the library shows still drops it; the absent entry stays.
        LD.FileList[0].isCheck = false;
        LD.savePlayList();
        // With a.wav gone, the absent entry moves up to 0 and the end of the list to 1.
        Assert.Equal(away, Stored.GetString(p + "~File_0"));
        Assert.Equal("", Stored.GetString(p + "~File_1", "missing"));

        Track("drive/b.wav");
        // The order matters: the stored playlist is read, the folder is searched again, and only
        // then can the merge tick the files that are in both. The search must include subfolders,
        // as the returned file lies in one.
        LD.loadPlayList();
        LD.LoadMyMusic(SearchOption.AllDirectories);
        LD.mergePlayList();
        Assert.True(LD.FileList.Single(static e => e.FileShortName == "drive/b.wav").isCheck);
    }

    [Fact]
    public void Closing_the_window_saves_the_selection_as_the_playlist()
    {
        Track("a.wav");
        Track("b.wav");
        Build();
        Top.onButtonMusics();
        LD.FileList[1].isCheck = true;
        Top.onButtonMusics();
        // Entries are numbered by their place in the selection: the library's second track is
        // stored as number 0.
        Assert.Equal(LD.FileList[1].FileFullName, Stored.GetString("My Play List~File_0"));
        Assert.Equal("", Stored.GetString("My Play List~File_1", "missing"));
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f)]
    public void The_balance_slider_splits_the_volume_between_music_and_game(float slider, float game, float music)
    {
        Build();
        // The handler reads the slider, so the value is set first. The slider is the music's share
        // and the game gets the remainder: 0.25 leaves 0.75.
        Top.Slider_MusicBalanse!.Value = slider;
        Top.onSliderMusicBalanse();
        Assert.Equal(game, VQGlbOptions.AudioVol, 5);
        Assert.Equal(music, LD.volumeScale, 5);
        Assert.Equal(music, LD.PlayAudioSource!.Volume, 5);
    }

    [Theory]
    [InlineData(true, "Button_MusicPlay_On")]
    [InlineData(false, "Button_MusicPlay_Off")]
    public void Closing_from_inside_sets_the_music_button_to_whether_music_plays(bool listPlay, string image)
    {
        Track("a.wav", 5f);
        Build();
        // Starts from the opposite of the expected value, so the test passes only if closing
        // really sets the option.
        VQGlbOptions.isMusicPlay = !listPlay;
        Top.onButtonMusics();
        Host.Step();
        if (listPlay)
        {
            LD.FileList[0].isCheck = true;
            LD.StartPlayByList();
        }
        // Closes by way of the callback that the window holds, not by the panel's button, and the
        // panel must still end up in step.
        Window.musCallBack!.closeMusicPlayer();
        Assert.False(VQGlbOptions.isMusicPlayer);
        Assert.False(Window.Enabled);
        Assert.Equal(listPlay, VQGlbOptions.isMusicPlay);
        Assert.Equal(image, Top.BtnMusicsPlay!.Image);
    }

    [Fact]
    public void Saved_music_play_resumes_the_selected_tracks_in_order_when_the_panel_starts()
    {
        Track("a.wav", 5f);
        Track("b.wav", 5f);
        // Only b.wav is in the playlist, and the play option is stored as on, so the panel's start
        // has to begin playing by itself.
        Stored.SetString("My Play List~File_0", Path.Combine(Music, "b.wav"));
        Stored.SetString("My Play List~File_1", "");
        Stored.SetInt("isMusicPlay", 1);
        Build();
        Assert.True(LD.getIsAutoPlay());
        // The number is the track's place in the library, not in the playlist: b.wav is entry 0 of
        // the playlist but track 1 after a.wav.
        Assert.Equal(1, LD.getCurPlayNum());
        Assert.Equal("Button_MusicPlay_On", Top.BtnMusicsPlay!.Image);

        // The music button pauses it and plays it on.
        Top.onButtonMusicsPlay();
        Assert.True(LD.getPause());
        Assert.Equal("Button_MusicPlay_Off", Top.BtnMusicsPlay.Image);
        Top.onButtonMusicsPlay();
        Assert.False(LD.getPause());
        // Still the same track, so the second press resumes it and does not start the list afresh.
        Assert.Equal(1, LD.getCurPlayNum());
    }

    [Fact]
    public void Without_a_player_window_the_music_button_is_hidden_and_the_slider_moves_only_the_game_sounds()
    {
        Build(withWindow: false);
        Assert.Null(Top.musicPlayerUI);
        // The loader does exist in the scene, but with no window to lead to it the panel stays
        // without one.
        Assert.Null(Top.LD);
        Assert.Null(VQGlbOptions.LD);
        Assert.False(Shown(Top.BtnMusicsPlay));
        // Must get through without a loader.
        Top.SetMusicsPlay();
        Top.Slider_MusicBalanse!.Value = 0.8f;
        Top.onSliderMusicBalanse();
        Assert.Equal(0.2f, VQGlbOptions.AudioVol, 5);
        // The loader keeps its full volume, because the slider cannot reach it.
        Assert.Equal(1f, LD.volumeScale);
    }

    [Fact]
    public void A_second_load_of_the_scene_keeps_the_first_player_playing()
    {
        Track("a.wav", 5f);
        Build();
        LD.FileList[0].isCheck = true;
        LD.StartPlayByList();
        // Kept to compare by identity, since the copy will have the same name.
        var first = LD.SceneObject;
        Assert.Equal(ktzMusicDoNotDestroy.DemonTag, first.Tag);

        // The builder fills the scene on each load and so makes a second player, as loading the
        // real scene would. The keep-alive component must let the first one survive and the copy
        // go.
        Host.Scene.Builder = scene =>
        {
            var copy = new SceneObject(scene, "MusicPlayerDemon");
            copy.AddComponent<AudioSource>();
            copy.AddComponent<ktzMusicPlayerLoader>();
            copy.AddComponent<ktzMusicDoNotDestroy>();
        };
        Host.Scene.Load();
        // One frame lets the copy start and be removed before the players are counted.
        Host.Step();
        var players = Host.Scene.Objects.Where(static o => o.Name == "MusicPlayerDemon").ToList();
        Assert.Same(first, Assert.Single(players));
        // LD still refers to the first player's loader, so this shows that its playing was not
        // interrupted.
        Assert.True(LD.isPlaying());
        Assert.True(LD.PlayAudioSource!.IsPlaying);
    }
}
