/*
 * Checks that the images the panels ask for by name are registered as vector icons and draw
 * something visible. For each name it registers the game assets, loads the icon, paints it at 48
 * by 48 and measures the pixels.
 */
using Spindrop.Assets;

namespace Spindrop.Tests.Assets;

public sealed class PanelIconsTests
{
    public static TheoryData<string> ImageNames => new()
    {
        "Btn_AudioMute_true", "Btn_AudioMute_false", "Btn_CameraPos01", "Btn_CameraPos02",
        "Button_Menu", "Button_Menu_sel", "Button_Info", "Button_Info_sel", "Button_Play", "Button_Pause",
        "Button_MobileJoystickSetNone", "Button_MobileJoystickSetLeft", "Button_MobileJoystickSetRight",
        "Button_Musics", "Button_Musics_sel", "Button_MusicPlay_On", "Button_MusicPlay_Off",
        PanelIcons.JoystickBase, PanelIcons.JoystickKnob,
    };

    [Theory]
    [MemberData(nameof(ImageNames))]
    public void Every_panel_image_loads_by_its_name_and_paints_a_picture(string name)
    {
        var resources = new ResourceRegistry(Path.GetTempPath());
        GameAssets.Register(resources);
        var icon = resources.Load<VectorIcon>(name);
        Assert.NotNull(icon);
        // A repeated load must return the same object, not build the icon again.
        Assert.Same(icon, resources.Load<VectorIcon>(name));
        var t = icon.ToTexture(48, 48);
        var shown = 0;
        var colours = new HashSet<int>();
        for (var y = 0; y < 48; y++)
        {
            for (var x = 0; x < 48; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.A > 0.3f)
                    shown++;
                // Each channel is cut to steps of an eighth and packed into its own four bits, so
                // nearly equal shades count as one colour.
                colours.Add((int)(c.R * 8) | ((int)(c.G * 8) << 4) | ((int)(c.B * 8) << 8));
            }
        }
        // At least 400 of 2304 pixels, about a sixth, must be clearly visible.
        Assert.InRange(shown, 400, 48 * 48);
        Assert.True(colours.Count >= 3, $"{name} is a flat patch");
        // Only icons are served by bare names: other kinds fall through to the content files.
        Assert.Null(resources.Load<Texture>(name));
    }
}
