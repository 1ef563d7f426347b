/*
 * Builds a fixed set of screen controls in a scene, so that a benchmark has a steady interface
 * load to draw. Build makes them from the top strip to the joystick through one local helper,
 * which creates the object, attaches it to its parent, places it and counts it. A parent therefore
 * has to be added before its children, and the returned count follows the code by itself.
 */
namespace Spindrop.Bench;

/// <summary>
/// The screen controls the render bench draws over its course, shaped like the game's screens: a strip of
/// counters and icon buttons along the top with a slider, a middle panel with a text and two captioned buttons,
/// and the on-screen joystick; 22 controls in all.
/// </summary>
internal static class BenchControls
{
    public static int Build(Scene scene)
    {
        var count = 0;
        // A null parent leaves the object at the top level, as for the strip, the middle panel and
        // the joystick base.
        T Add<T>(string name, ScreenControl? parent, Anchor anchor, Vector2 position, Vector2 size) where T : ScreenControl, new()
        {
            var o = new SceneObject(scene, name);
            if (parent is not null)
                o.Transform.SetParent(parent.Transform, false);
            var c = o.AddComponent<T>();
            c.Place(anchor, position, size);
            count++;
            return c;
        }

        var strip = Add<ScreenControl>("TopPanel", null, Anchor.Top, Vector2.Zero, new Vector2(0f, 64f));
        // The anchors run from the left edge to the right one, so the strip's width comes from
        // them and its size gives 0.
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Background = UiStyle.Panel;
        string[] counters = ["250", "1", "1200", "5400", "3", "4"];
        for (var i = 0; i < counters.Length; i++)
        {
            // A step of 92 for a width of 86 leaves 6 between counters.
            var label = Add<ScreenLabel>("Counter" + i, strip, Anchor.Left, new Vector2(16f + (i * 92f), 0f), new Vector2(86f, 30f));
            label.Text = counters[i];
            label.FontSize = 24f;
            label.VerticalAlign = VerticalAlign.Middle;
        }
        string[] buttons = ["Btn_AudioMute_true", "Btn_CameraPos01", "Button_Musics", "Button_MusicPlay_On", "Button_MobileJoystickSetLeft", "Button_Menu", "Button_Info_sel", "Button_Pause"];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Offsets count back from the right edge: with eight buttons the first sits at -416
            // and the last at -10, which keeps the array's order from left to right. The slider's
            // -480 lies beyond them, so another button would need it moved.
            var b = Add<ScreenButton>(buttons[i], strip, Anchor.Right, new Vector2(-10f - ((buttons.Length - 1 - i) * 58f), 0f), new Vector2(52f, 52f));
            b.Image = buttons[i];
        }
        var slider = Add<ScreenSlider>("Slider_MusicBalanse", strip, Anchor.Right, new Vector2(-480f, 0f), new Vector2(160f, 26f));
        slider.Value = 0.5f;

        var middle = Add<ScreenControl>("MidlePanel", null, Anchor.Center, new Vector2(0f, -40f), new Vector2(420f, 260f));
        middle.Background = UiStyle.Panel;
        middle.CornerRadius = 16f;
        var info = Add<ScreenLabel>("TextBtnInfo", middle, Anchor.Top, new Vector2(0f, -18f), new Vector2(380f, 150f));
        info.Text = "ПРОЙДЕНО\nУровень:3\nВремя: 02:05\nОчки:1200";
        info.FontSize = 26f;
        info.Align = TextAlign.Center;
        var play = Add<ScreenButton>("BtnPlay", middle, Anchor.Bottom, new Vector2(-100f, 20f), new Vector2(180f, 56f));
        play.Text = "Play";
        var cont = Add<ScreenButton>("BtnContinue", middle, Anchor.Bottom, new Vector2(100f, 20f), new Vector2(180f, 56f));
        cont.Text = "Continue";

        var pad = Add<ScreenImage>("JoystickPanel", null, Anchor.BottomLeft, new Vector2(230f, 130f), new Vector2(220f, 220f));
        // With the pivot in the middle, the position names the pad's centre: 230 with a width of
        // 220 spans 120 to 340.
        pad.Pivot = new Vector2(0.5f);
        pad.Image = PanelIcons.JoystickBase;
        var knob = Add<ScreenImage>("MobileJoystick", pad, Anchor.Center, Vector2.Zero, new Vector2(90f, 90f));
        knob.Image = PanelIcons.JoystickKnob;
        knob.BlocksPointer = true;
        return count;
    }
}
