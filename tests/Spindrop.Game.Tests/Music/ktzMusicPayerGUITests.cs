/*
 * Drives the on-screen music window through a headless host, by pointer and by keys, and checks
 * the layout arithmetic on its own. A test lays down tracks, builds the scene, opens the window,
 * then clicks, hovers or taps and steps frames. Results are read from the loader (LD), from the
 * window's fields and from the texts and icons that the last frame drew. Tracks have to exist
 * before the scene is built, because a file added later appears only after a rescan. Several
 * buttons only leave a request that later frames carry out, so the number of steps after a click
 * matters.
 */
using ktz;

namespace Spindrop.Game.Tests.Music;

public sealed class ktzMusicPayerGUITests : MusicTest
{
    /// <summary>
    /// The step after the button press lets the window draw once, so that Screen holds its texts
    /// and icons when the test goes on.
    /// </summary>
    private void Open()
    {
        Top.onButtonMusics();
        Host.Step();
    }

    // Screen size and density against the layout; the fourth and fifth rows are the worked cases of a phone.
    [Theory]
    [InlineData(1280f, 720f, 96f, 64f, 128f, 179.2f, 1024f, 504f, 122.88f, 25)]
    [InlineData(1280f, 720f, 240f, 80f, 128f, 188f, 1024f, 504f, 122.88f, 32)]
    [InlineData(1280f, 720f, 480f, 128f, 128f, 217.6f, 1024f, 504f, 122.88f, 51)]
    [InlineData(1080f, 1920f, 240f, 80f, 108f, 428f, 864f, 1344f, 103.68f, 32)]
    [InlineData(1080f, 1920f, 0f, 64f, 108f, 419.2f, 864f, 1344f, 103.68f, 25)]
    [InlineData(400f, 200f, 384f, 128f, 40f, 217.6f, 320f, 140f, 38.4f, 51)]
    public void The_layout_follows_the_screen_and_its_density(float w, float h, float dpi, float button, float x0, float y0,
        float width, float height, float scrollBar, int font)
    {
        var gui = new SceneObject("W").AddComponent<ktzMusicPayerGUI>();
        // The rows agree with these rules: a button is a third of the density, held between 64 and
        // 128; the list starts at 0.1 of the width and takes 0.8 of it and 0.7 of the height. Its
        // top is 0.2 of the height plus 0.55 of a button, but at least 1.7 buttons: 144 + 35.2 =
        // 179.2 in the first row, 1.7 × 128 = 217.6 in the third. The font is 0.4 of a button, cut
        // to a whole number: 25.6 gives 25.
        gui.AutoScale(new Vector2(w, h), dpi);
        Assert.Equal(button, gui.HightButtonSt, 3);
        Assert.Equal(button, gui.WidthButtonSt, 3);
        Assert.Equal(button * 0.14f, gui.SViewBtnInter, 3);
        Assert.Equal(x0, gui.SViewLeftTopX, 3);
        Assert.Equal(y0, gui.SViewLeftTopY, 3);
        Assert.Equal(width, gui.SViewWight, 3);
        Assert.Equal(height, gui.SViewHight, 3);
        Assert.Equal(scrollBar, gui.SViewScrolBarWight, 3);
        Assert.Equal(scrollBar, gui.ViewSkin.VerticalScrollbar.FixedWidth, 3);
        Assert.Equal(width * 0.115f, gui.ViewSkin.VerticalScrollbarThumb.FixedWidth, 3);
        Assert.Equal(button * 1.5f, gui.ViewSkin.VerticalScrollbarThumb.FixedHeight, 3);
        Assert.Equal(font, gui.ViewSkin.Label.FontSize);
        Assert.Equal(font, gui.BarSkin.Label.FontSize);
    }

    [Theory]
    // 1080 × 1920 with 80-pixel buttons: the bar at 428 − 88.
    [InlineData(428f, 80f, 340f)]
    // Buttons so large that the list's top minus 1.1 buttons is within 0.6 of one: the bar sits just below that.
    [InlineData(120f, 128f, 77.8f)]
    [InlineData(180f, 64f, 109.6f)]
    public void The_bar_sits_above_the_list_but_never_off_the_top(float listTop, float button, float bar)
    {
        var gui = new SceneObject("W").AddComponent<ktzMusicPayerGUI>();
        // Both inputs are set by hand, without AutoScale. With 120 and 128 the plain difference is
        // 120 − 140.8 = −20.8, above the limit of 76.8, so the bar goes to 77.8. With 180 and 64
        // it is 109.6, well below the limit of 38.4, and stands.
        gui.SViewLeftTopY = listTop;
        gui.HightButtonSt = button;
        Assert.Equal(bar, gui.BarRowTop(), 3);
    }

    [Fact]
    public void The_list_shows_every_track_and_the_bar_offers_folder_reload_and_save_while_nothing_plays()
    {
        Track("b.wav");
        Track("a.mp3");
        Build();
        Open();
        Assert.True(Window.Enabled);
        Assert.Contains("b.wav", Screen.Texts);
        Assert.Contains("a.mp3", Screen.Texts);
        // The bar is drawn first, so its six buttons are the first six icons, in the order that
        // BarButton counts them. The last three places change with playback: place 4 is reload
        // while nothing plays and pause while a track does.
        Assert.Equal(["ChekBoxMenu", "Button_ViewCollaps", "Button_PlayAll", "Button_RootFolder", "Button_ReLoad", "Button_Save"],
            Screen.Icons.Take(6));

        // Playing a row: the bar changes to previous, pause and next, and the row's button to stop.
        Click(RowButton(0, play: true));
        Host.Step();
        Assert.Equal(0, LD.getCurPlayNum());
        Assert.Equal(["ChekBoxMenu", "Button_ViewCollaps", "Button_PlayAll", "Button_Prev", "Button_Pause", "Button_Next"],
            Screen.Icons.Take(6));
        Assert.Contains("Button_Play_pres", Screen.Icons);
    }

    [Fact]
    public void A_reload_is_done_at_the_second_frame_step_and_shows_its_ON_image_until_then()
    {
        Track("a.wav");
        Build();
        Open();
        Track("b.wav");
        Click(BarButton(4));
        Assert.True(Window.isReload);
        // The new file is on disk already, but the click has only set the request, so the list
        // still has one entry.
        Assert.Single(LD.FileList);

        // The press landed in the second frame of the click: one step arms the request, the next carries it out.
        Host.Step();
        Assert.True(Window.doReload);
        Assert.Contains("Button_ReLoad_pres", Screen.Icons);
        Assert.Single(LD.FileList);
        Host.Step();
        Assert.False(Window.isReload || Window.doReload);
        Assert.Equal(2, LD.FileList.Count);
        Assert.Contains("Button_ReLoad", Screen.Icons);
    }

    [Fact]
    public void Reload_clears_the_error_and_brings_back_the_saved_selection()
    {
        Track("a.wav");
        Track("b.wav");
        Build();
        Open();
        LD.FileList[1].isCheck = true;
        LD.savePlayList();
        // The mark is cleared in memory only, after the save. That it is back after the reload
        // shows that it came from the stored playlist.
        LD.FileList[1].isCheck = false;
        ktzLocale.ErrorMsg = "old error";
        Click(BarButton(4));
        Host.Step(2);
        Assert.Equal("", ktzLocale.ErrorMsg);
        Assert.Equal([false, true], LD.FileList.Select(static e => e.isCheck));
    }

    [Fact]
    public void The_folder_button_rescans_with_subfolders_and_leaves_every_entry_deselected()
    {
        Track("a.wav");
        Track("Rock/b.wav");
        Build();
        Open();
        // A mark is set first, so that the check at the end can tell a deselection from a list
        // that never had one.
        LD.FileList[0].isCheck = true;
        Click(BarButton(3));
        Assert.True(Window.isShowAllFolder);
        Assert.Equal(SearchOption.AllDirectories, LD.searchOption);
        Host.Step();
        // The subfolder's track is listed after one step, while the deselection is checked only
        // after the second. Short names carry the platform's separator, hence the replacement.
        Assert.Equal(["a.wav", "Rock/b.wav"], LD.FileList.Select(static e => e.FileShortName.Replace('\\', '/')));
        Host.Step();
        Assert.All(LD.FileList, static e => Assert.False(e.isCheck));
        Assert.Contains("Button_AllFolder", Screen.Icons);
    }

    [Fact]
    public void Select_all_marks_every_entry_and_its_box_shows_ON()
    {
        Track("a.wav");
        Track("b.wav");
        Build();
        Open();
        Click(BarButton(0));
        Host.Step();
        Assert.All(LD.FileList, static e => Assert.True(e.isCheck));
        Assert.Equal("ChekBoxMenu_Sel", Screen.Icons[0]);

        // A row's box marks that row alone, at once.
        Click(RowButton(1, play: false));
        // Entry 1 was marked by the step before, so its box now takes the mark off, and no frame
        // step is needed for it.
        Assert.Equal([true, false], LD.FileList.Select(static e => e.isCheck));
    }

    [Fact]
    public void The_play_button_of_the_current_row_stops_it_and_another_row_switches_ending_list_play()
    {
        // Five seconds each, so that no track ends during the few frames of the test and moves the
        // list on by itself.
        Track("a.wav", 5f);
        Track("b.wav", 5f);
        Build();
        Open();
        LD.selectAll(LD.FileList, true);
        Click(BarButton(2));
        Assert.True(LD.getIsAutoPlay());
        Assert.Equal(0, LD.getCurPlayNum());

        Click(RowButton(1, play: true));
        Host.Step();
        // Choosing a row by hand ends list play, although both tracks are still selected.
        Assert.False(LD.getIsAutoPlay());
        Assert.Equal(1, LD.getCurPlayNum());

        Click(RowButton(1, play: true));
        // The same button on the row that plays acts as stop, and −1 stands for no current track.
        Assert.Equal(-1, LD.getCurPlayNum());
        Assert.False(LD.isPlaying());
    }

    [Fact]
    public void Next_and_previous_go_through_the_selected_tracks_a_frame_step_after_the_next()
    {
        Track("a.wav", 5f);
        Track("b.wav", 5f);
        Track("c.wav", 5f);
        Build();
        Open();
        // The middle track stays unselected, so next must go from 0 to 2 and previous from 2 back
        // to 0, passing 1 both times.
        LD.FileList[0].isCheck = true;
        LD.FileList[2].isCheck = true;
        Click(BarButton(2));
        Click(BarButton(5));
        // Next and previous are requests like reload: one step arms them and the following one
        // carries them out.
        Host.Step(2);
        Assert.Equal(2, LD.getCurPlayNum());
        Click(BarButton(3));
        Host.Step(2);
        Assert.Equal(0, LD.getCurPlayNum());

        // Pause works at once and shows its ON image.
        Click(BarButton(4));
        Assert.True(LD.getPause());
        Host.Step();
        Assert.Contains("Button_Pause_pres", Screen.Icons);
    }

    [Fact]
    public void A_scrolled_list_draws_only_the_rows_in_view_and_a_click_plays_the_row_under_it()
    {
        for (var i = 0; i < 40; i++)
            Track($"t{i:00}.wav", 5f);
        Build();
        Open();
        // Scrolled by twenty rows: row 20 sits where row 0 did.
        Window.scrollPosition = new Vector2(0f, 20f * (64f + 8.96f));
        Host.Step();
        Assert.Contains("t20.wav", Screen.Texts);
        Assert.DoesNotContain("t05.wav", Screen.Texts);
        Assert.DoesNotContain("t35.wav", Screen.Texts);
        Assert.InRange(Screen.Texts.Count(static t => t.StartsWith('t')), 6, 9);

        Click(RowButton(0, play: true));
        Host.Step();
        Assert.Equal(20, LD.getCurPlayNum());
    }

    [Fact]
    public void An_empty_library_says_which_folders_were_searched()
    {
        Build();
        Open();
        var expected = "In Folders:'" + Music + "'  no music fails.";
        Assert.Equal(expected, ktzMusicPayerGUI.EmptyLibraryText(LD));
        // A long text may be drawn shortened with an ellipsis. What stands before the ellipsis
        // must then be the beginning of the full text.
        Assert.Contains(Screen.Texts, t => t == expected || (t.EndsWith('…') && expected.StartsWith(t[..^1], StringComparison.Ordinal)));
    }

    [Fact]
    public void The_status_line_shows_the_error_or_else_the_tooltip_under_the_pointer()
    {
        Track("a.wav");
        Build();
        Open();
        Hover(BarButton(5));
        // The status line is drawn last, so it is the last text of the frame.
        Assert.Equal("Save", Screen.Texts[^1]);
        Hover(RowButton(0, play: true));
        Assert.Equal("Play", Screen.Texts[^1]);
        Hover(new Vector2(5f, 700f));
        // Away from the buttons there is no tooltip, and the row's name is the only text left that
        // is not empty.
        Assert.Equal("a.wav", Screen.Texts.Single(t => t.Length > 0));

        ktzLocale.ErrorMsg = "Could not find file 'LocaleStrings_Japanese.json'.";
        Hover(BarButton(5));
        // The pointer is on the save button again, but the error takes the line before the
        // tooltip.
        Assert.Equal(ktzLocale.ErrorMsg, Screen.Texts[^1]);
        // Saving clears it.
        Click(BarButton(5));
        Host.Step(2);
        Assert.Equal("", ktzLocale.ErrorMsg);
    }

    [Fact]
    public void Without_a_host_callback_the_list_button_hides_and_shows_the_list()
    {
        Track("a.wav");
        Build();
        Open();
        // With no callback to hand the press to, the window switches its own list on and off. The
        // flag changes with the click, the drawing with the next step.
        Window.musCallBack = null;
        Click(BarButton(1));
        Assert.False(Window.isShowView);
        Host.Step();
        Assert.DoesNotContain("a.wav", Screen.Texts);
        Assert.Contains("Button_ViewExpand", Screen.Icons);
        Click(BarButton(1));
        Assert.True(Window.isShowView);
    }

    [Fact]
    public void A_click_on_the_window_takes_the_pointer_from_the_game()
    {
        Track("a.wav");
        Build();
        Open();
        // No button is pressed: a pointer over the window is enough to claim it, and the claim is
        // given up once the pointer has left.
        Hover(RowButton(0, play: false));
        Host.Step();
        Assert.True(Host.PointerClaims.Taken);
        Hover(new Vector2(640f, 700f));
        Host.Step();
        Assert.False(Host.PointerClaims.Taken);
    }

    [Theory]
    // A bar of six over three tracks (items 6 to 11, two a track): focus, input → focus.
    [InlineData(-1, FocusInput.Next, 0)]
    [InlineData(5, FocusInput.Next, 6)]
    [InlineData(6, FocusInput.Down, 8)]
    [InlineData(7, FocusInput.Down, 9)]
    [InlineData(10, FocusInput.Down, 6)]
    [InlineData(6, FocusInput.Up, 10)]
    [InlineData(6, FocusInput.Right, 7)]
    [InlineData(11, FocusInput.Next, 0)]
    [InlineData(2, FocusInput.Down, 3)]
    [InlineData(0, FocusInput.Up, 5)]
    public void The_keys_go_along_the_bar_and_down_the_list_track_by_track(int focus, FocusInput input, int expected)
    {
        // The items number 6 + 3 × 2 = 12. Next and Right go one item on, and from 11 back to 0.
        // Down in the list goes two on, so it stays in its column: 6 to 8, and from 10 round to 6.
        // In the bar, Up and Down move by one and wrap within the bar: 0 goes to 5. A focus of −1
        // means none yet.
        Assert.Equal(expected, ktzMusicPayerGUI.FocusStep(focus, 6, 3, input).Focus);
    }

    [Fact]
    public void The_keys_alone_reach_a_track_far_down_the_list_which_scrolls_to_it_and_plays_it()
    {
        for (var i = 0; i < 40; i++)
            Track($"t{i:00}.wav", 5f);
        Build();
        Open();
        // Tab across the bar to the first track's play button, then down to the thirty-first track.
        foreach (var _ in Enumerable.Range(0, 8))
            Key(Spindrop.Engine.Key.Tab);
        // From no focus, eight tabs give −1 + 8 = 7: item 6 is the first track's box and 7 its
        // play button.
        Assert.Equal(7, Window.focusItem);
        foreach (var _ in Enumerable.Range(0, 30))
            Key(Spindrop.Engine.Key.Down);
        // Each press moves two items, so thirty give 7 + 60 = 67, the play button of track 30.
        Assert.Equal(6 + (30 * 2) + 1, Window.focusItem);
        Host.Step();
        Assert.Contains("t30.wav", Screen.Texts);
        Assert.DoesNotContain("t05.wav", Screen.Texts);
        Key(Spindrop.Engine.Key.Enter);
        Host.Step();
        Assert.Equal(30, LD.getCurPlayNum());
    }

    /// <summary>
    /// One step per tap, so that each key press is handled in a frame of its own. Because this
    /// method has the name of the enum, the calls above write the enum's full name.
    /// </summary>
    private void Key(Key key)
    {
        Input.Tap(key);
        Host.Step();
    }
}
