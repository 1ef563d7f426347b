using ktz;
using Spindrop.Game;

namespace Spindrop;

/// <summary>
/// The music player in the scene: the player object that outlives scene loads (loader, its audio source, the
/// keep-alive), its window, and on the top panel's strip the two music buttons and the balance slider.
/// </summary>
public static partial class GameScene
{
    /// <summary>The player and its window; made before the panel, so the loader has its library when the panel starts.</summary>
    public static ktzMusicPayerGUI BuildMusicPlayer(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A player kept from an earlier load goes on playing; the copy made here destroys itself as it starts.
        var kept = ktzMusicPayerGUI.FindSharedLoader(scene);
        var demon = new SceneObject(scene, ktzMusicDoNotDestroy.DemonTag);
        demon.AddComponent<AudioSource>();
        var loader = demon.AddComponent<ktzMusicPlayerLoader>();
        demon.AddComponent<ktzMusicDoNotDestroy>();

        var window = new SceneObject(scene, VQCommonTopPanelBehaviour.MusicPlayerCanvasName).AddComponent<ktzMusicPayerGUI>();
        window.LD = kept ?? loader;
        window.ViewSkin = MusicViewSkin();
        window.BarSkin = MusicBarSkin();
        // Closed until the panel opens it.
        window.Enabled = false;
        return window;
    }

    /// <summary>The music controls in the room the strip keeps for them, left of the menu button; the callback beside the panel.</summary>
    private static void BuildMusicControls(SceneObject strip, VQCommonTopPanelBehaviour top)
    {
        top.SceneObject.AddComponent<VQ_MusicCallBack>();
        var right = -Margin - (ButtonStep * 2f);
        top.BtnMusics = IconButton(strip, "BtnMusics", Anchor.TopRight, new Vector2(right, -8f), top.onButtonMusics);
        top.BtnMusicsPlay = IconButton(strip, "BtnMusicsPlay", Anchor.TopRight, new Vector2(right - ButtonStep, -8f), top.onButtonMusicsPlay);
        var slider = Control<ScreenSlider>(strip, "Slider_MusicBalanse");
        slider.Place(Anchor.TopRight, new Vector2(right - (ButtonStep * 2f) - 4f, -20f), new Vector2(MusicSlotsWidth - (ButtonStep * 2f) - 8f, 24f));
        slider.ValueChanged += _ => top.onSliderMusicBalanse();
        top.Slider_MusicBalanse = slider;
    }

    /// <summary>The list's look: rows on dark plates, light text, an accent thumb on a dark track.</summary>
    public static GuiSkin MusicViewSkin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.ScrollView.WithFill(new Color(0.03f, 0.05f, 0.09f, 0.9f), UiStyle.PlateEdge);
        skin.Box.WithFill(UiStyle.Plate, new Color(0.62f, 0.74f, 0.9f, 0.25f));
        skin.Label.WithFill(Color.Clear, Color.Clear, UiStyle.Glyph);
        skin.Label.Padding = new GuiPadding(6f, 6f, 0f, 0f);
        skin.VerticalScrollbar.WithFill(new Color(0.02f, 0.03f, 0.06f, 0.85f));
        var thumb = skin.VerticalScrollbarThumb;
        thumb.WithFill(UiStyle.Accent with { A = 0.75f });
        thumb.Hover.Fill = UiStyle.Accent;
        thumb.Active.Fill = new Color(1f, 0.78f, 0.45f);
        return skin;
    }

    /// <summary>The bar's look: one dark panel behind the buttons, the status line in a soft warm colour.</summary>
    public static GuiSkin MusicBarSkin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Box.WithFill(UiStyle.Panel with { A = 0.92f }, UiStyle.PlateEdge);
        skin.Label.WithFill(Color.Clear, Color.Clear, new Color(1f, 0.86f, 0.62f));
        skin.Label.Padding = new GuiPadding(4f, 4f, 0f, 0f);
        return skin;
    }
}
