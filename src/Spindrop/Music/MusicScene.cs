using ktz;
using Spindrop.Game;

namespace Spindrop.Music;

/// <summary>
/// The scene's configuration of the music player: the player object that outlives scene loads (loader, its audio
/// source, the keep-alive), the window, and on the game's panel the callback, the two music buttons and the balance
/// slider, in the top-right corner.
/// </summary>
public static class MusicScene
{
    /// <summary>The player and its window; made before the panel, so the loader has its library when the panel starts.</summary>
    public static ktzMusicPayerGUI BuildPlayer(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MusicIcons.Register(scene.Host.Resources);
        // A player kept from an earlier load goes on playing; the copy made here destroys itself as it starts.
        var kept = scene.Objects.FirstOrDefault(static o => o.KeepOnLoad && o.Name == "MusicPlayerDemon")?.GetComponent<ktzMusicPlayerLoader>();
        var demon = new SceneObject(scene, "MusicPlayerDemon");
        demon.AddComponent<AudioSource>();
        var loader = demon.AddComponent<ktzMusicPlayerLoader>();
        demon.AddComponent<ktzMusicDoNotDestroy>();

        var window = new SceneObject(scene, VQCommonTopPanelBehaviour.MusicPlayerCanvasName).AddComponent<ktzMusicPayerGUI>();
        window.LD = kept ?? loader;
        window.ViewSkin = ViewSkin();
        window.BarSkin = BarSkin();
        // Closed until the panel opens it.
        window.Enabled = false;
        return window;
    }

    /// <summary>The panel's music controls and the callback beside it.</summary>
    public static void ConnectPanel(VQCommonTopPanelBehaviour panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.SceneObject.AddComponent<VQ_MusicCallBack>();
        var scene = panel.Scene;
        var musics = Control<ScreenButton>(scene, panel, "BtnMusics", new Vector2(-14f, -14f), new Vector2(60f, 60f));
        musics.Click += panel.onButtonMusics;
        panel.BtnMusics = musics;
        var play = Control<ScreenButton>(scene, panel, "BtnMusicsPlay", new Vector2(-82f, -14f), new Vector2(60f, 60f));
        play.Click += panel.onButtonMusicsPlay;
        panel.BtnMusicsPlay = play;
        var slider = Control<ScreenSlider>(scene, panel, "Slider_MusicBalanse", new Vector2(-14f, -84f), new Vector2(128f, 24f));
        slider.ValueChanged += _ => panel.onSliderMusicBalanse();
        panel.Slider_MusicBalanse = slider;
    }

    private static T Control<T>(Scene scene, VQCommonTopPanelBehaviour panel, string name, Vector2 offset, Vector2 size) where T : ScreenControl, new()
    {
        var o = new SceneObject(scene, name);
        o.Transform.SetParent(panel.Transform, false);
        var c = o.AddComponent<T>();
        c.AnchorMin = c.AnchorMax = new Vector2(1f, 1f);
        c.Pivot = new Vector2(1f, 1f);
        c.Position = offset;
        c.Size = size;
        return c;
    }

    /// <summary>The list's look: rows on dark plates, light text, an accent thumb on a dark track.</summary>
    public static GuiSkin ViewSkin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.ScrollView.WithFill(new Color(0.03f, 0.05f, 0.09f, 0.72f), UiStyle.PlateEdge);
        skin.Box.WithFill(UiStyle.Plate, new Color(0.62f, 0.74f, 0.9f, 0.25f));
        skin.Label.WithFill(Color.Clear, Color.Clear, UiStyle.Glyph);
        skin.Label.Padding = new GuiPadding(6f, 6f, 0f, 0f);
        skin.VerticalScrollbar.WithFill(new Color(0.02f, 0.03f, 0.06f, 0.85f));
        var thumb = skin.VerticalScrollbarThumb;
        thumb.WithFill(new Color(UiStyle.Accent.R, UiStyle.Accent.G, UiStyle.Accent.B, 0.75f));
        thumb.Hover.Fill = UiStyle.Accent;
        thumb.Active.Fill = new Color(1f, 0.78f, 0.45f);
        return skin;
    }

    /// <summary>The bar's look: one dark panel behind the buttons, the status line in a soft light colour.</summary>
    public static GuiSkin BarSkin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Box.WithFill(UiStyle.Panel, UiStyle.PlateEdge);
        skin.Label.WithFill(Color.Clear, Color.Clear, new Color(1f, 0.86f, 0.62f));
        skin.Label.Padding = new GuiPadding(4f, 4f, 0f, 0f);
        return skin;
    }
}
