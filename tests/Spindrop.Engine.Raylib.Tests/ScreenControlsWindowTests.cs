/*
 * Draws screen controls in a real window and judges them by the saved screenshot and the count of
 * UI batches. Each test builds its scene, runs a few frames with a screenshot path, lets the host
 * close, and then reads the picture back. The panel test uses TestPanel for the layout and
 * ShowLater to turn it on once some frames have passed. The clip test paints through Painting, an
 * overlay that hands the painter to a delegate. Both are skipped without a display.
 */
using Spindrop.Assets;

namespace Spindrop.Engine.Raylib.Tests;

public sealed class ScreenControlsWindowTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so the tests do not share a folder or
    /// see each other's pictures.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-controls-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A panel of every panel icon as a button, a Cyrillic label, a slider and a button whose image is missing: it
    /// draws in at most three batches (the flat plates, the icons and text from the atlas, and the slider's shapes
    /// drawn over the text's box), and the icons come out in the plate and accent colours.
    /// SPINDROP_CONTROLS_SCREENSHOT keeps the picture.
    /// </summary>
    [DisplayFact]
    public void A_panel_of_every_icon_draws_in_three_batches_and_shows_the_icons()
    {
        // A path from the variable lies wherever the caller chose and so can outlive the test; the
        // default goes into the folder that Dispose deletes.
        var png = Environment.GetEnvironmentVariable("SPINDROP_CONTROLS_SCREENSHOT") is { Length: > 0 } keep ? keep : Path.Combine(_dir, "panel.png");
        var batches = new List<int>();
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 1280, Height = 720 }))
        {
            // The provider must be in place before the run, as the controls below name their
            // images only by string and these are looked up through the resources.
            host.Resources.AddProvider("", PanelIcons.Set.Provide);
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.ClearColor = new Color(0.3f, 0.42f, 0.55f);
            var panel = TestPanel.Build(host.Scene);
            // Shown after the atlas went up once: the icons then reach the window as a changed part of it.
            panel.SetActive(false);
            // This small icon is active from the start, so the atlas has a reason to go up before
            // the panel's icons are wanted.
            var early = new SceneObject(host.Scene, "Early").AddComponent<ScreenImage>();
            early.Image = "Button_Play";
            early.Place(Anchor.TopLeft, new Vector2(4f, -4f), new Vector2(28f, 28f));
            // The switch sits on the camera's object, which stays active while the panel is off.
            cam.SceneObject.AddComponent<ShowLater>().Target = panel;
            host.FrameFinished += f => batches.Add(f.Draws.UiBatches);
            Assert.Equal(0, host.Run(frames: 5, screenshotPath: png));
        }

        // The first three frames are left out, since the panel is still off or only just appearing
        // in them. Of the five frames run, the last two are checked; the lower bound of 1 catches
        // a panel that draws nothing.
        Assert.All(batches.Skip(3), b => Assert.InRange(b, 1, 3));
        var image = ScreenshotImage.Load(png);
        var accent = 0;
        var white = 0;
        for (var i = 0; i < image.Pixels.Length; i++)
        {
            var c = image.Pixels[i];
            // Bands rather than exact values, because smoothed edges blend with what lies beneath.
            // Strong red, middling green and little blue is the accent; near full in all three
            // channels is a glyph's white.
            if (c.R > 230 && c.G is > 130 and < 180 && c.B < 80)
                accent++;
            if (c.R > 235 && c.G > 235 && c.B > 235)
                white++;
        }
        Assert.True(accent > 2000, $"only {accent} accent pixels: the selected plates are missing");
        Assert.True(white > 5000, $"only {white} white pixels: the glyphs are missing");
    }

    [DisplayFact]
    public void Nested_clips_cut_the_painting_to_where_they_meet()
    {
        var png = Path.Combine(_dir, "clip.png");
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 400, Height = 300 }))
        {
            new SceneObject(host.Scene, "Camera").AddComponent<Camera>().ClearColor = Color.Black;
            var o = new SceneObject(host.Scene, "Clipped").AddComponent<Painting>();
            o.Draw = p =>
            {
                p.PushClip(new ScreenRect(50f, 50f, 200f, 200f));
                // The outer clip covers x 50 to 250 and y 50 to 250, this one x 100 to 400 and y 0
                // to 100. If the inner replaced the outer instead of meeting it, red would show at
                // (300, 75), which is checked below.
                p.PushClip(new ScreenRect(100f, 0f, 300f, 100f));
                p.FillRect(new ScreenRect(0f, 0f, 400f, 300f), new Color(1f, 0f, 0f));
                p.PopClip();
                // One pop brings the outer clip back, so this strip, 400 wide from y 200, is cut
                // to x 50 to 250 and y 200 to 250. Hence (150, 225) is green and (300, 225) is
                // not.
                p.FillRect(new ScreenRect(0f, 200f, 400f, 100f), new Color(0f, 1f, 0f));
                p.PopClip();
                // Two pushes, three pops: the last finds no clip left. The blue square painted
                // next lies outside both clips, so it shows only if clipping is really off again.
                p.PopClip();
                p.FillRect(new ScreenRect(380f, 280f, 20f, 20f), new Color(0f, 0f, 1f));
            };
            Assert.Equal(0, host.Run(frames: 3, screenshotPath: png));
        }
        var image = ScreenshotImage.Load(png);
        // Red only where both clips meet: x 100 to 250, y 50 to 100.
        Assert.True(image.At(150, 75).R > 200);
        Assert.True(image.At(75, 75).R < 50 && image.At(150, 150).R < 50 && image.At(300, 75).R < 50);
        // Green inside the outer clip only, and an extra pop does nothing.
        Assert.True(image.At(150, 225).G > 200 && image.At(300, 225).G < 50);
        Assert.True(image.At(390, 290).B > 200);
    }

    private sealed class Painting : ScreenOverlay
    {
        /// <summary>
        /// Starts as a delegate that paints nothing, so the overlay can be painted before a test
        /// has set its own.
        /// </summary>
        public Action<IScreenPainter> Draw = _ => { };

        protected override void Paint(IScreenPainter painter) => Draw(painter);
    }

    /// <summary>Every icon of the game and a few controls, laid out on a grid of plates.</summary>
    internal static class TestPanel
    {
        /// <summary>
        /// Returns the panel's object with the controls parented to it, so a caller can show or
        /// hide the lot with a single SetActive.
        /// </summary>
        public static SceneObject Build(Engine.Scene scene)
        {
            var panel = new SceneObject(scene, "TestPanel").AddComponent<ScreenControl>();
            panel.Place(Anchor.Center, Vector2.Zero, new Vector2(1200f, 660f));
            panel.Background = UiStyle.Panel;
            panel.CornerRadius = 18f;

            var names = PanelIcons.Names.ToList();
            const int perRow = 7;
            for (var i = 0; i < names.Count; i++)
            {
                var o = new SceneObject(scene, names[i]);
                o.Transform.SetParent(panel.Transform, false);
                var b = o.AddComponent<ScreenButton>();
                b.Image = names[i];
                // Offsets run right and down from the panel's top left corner, so y is negative.
                // Icon 8 falls in column 1, row 1: x is 30 + 165 = 195 and y is -30 - 150 = -180.
                // Seven columns end at 30 + 990 + 96 = 1116, inside the panel's 1200.
                b.Place(Anchor.TopLeft, new Vector2(30f + ((i % perRow) * 165f), -30f - ((i / perRow) * 150f)), new Vector2(96f, 96f));
                var label = new SceneObject(scene, names[i] + " label").AddComponent<ScreenLabel>();
                label.Transform.SetParent(panel.Transform, false);
                // The same grid as the icons, 100 lower: an icon is 96 high, which leaves a gap of
                // 4 above its label.
                label.Place(Anchor.TopLeft, new Vector2(8f + ((i % perRow) * 165f), -130f - ((i / perRow) * 150f)), new Vector2(160f, 20f));
                label.Text = names[i].Replace("Button_", "", StringComparison.Ordinal);
                label.FontSize = 14f;
                label.Align = TextAlign.Center;
            }

            var missing = new SceneObject(scene, "Missing").AddComponent<ScreenButton>();
            missing.Transform.SetParent(panel.Transform, false);
            // No icon goes by this name. The button must still draw, and without pushing the panel
            // over its batch limit.
            missing.Image = "No_Such_Image";
            missing.Place(Anchor.BottomLeft, new Vector2(30f, 30f), new Vector2(64f, 64f));

            var play = new SceneObject(scene, "Play").AddComponent<ScreenButton>();
            play.Transform.SetParent(panel.Transform, false);
            // Cyrillic and Latin in one string, so the text needs glyphs of both alphabets.
            play.Text = "Играть / Play";
            play.Place(Anchor.Bottom, new Vector2(-120f, 30f), new Vector2(220f, 60f));

            var slider = new SceneObject(scene, "Slider").AddComponent<ScreenSlider>();
            slider.Transform.SetParent(panel.Transform, false);
            slider.Place(Anchor.Bottom, new Vector2(170f, 45f), new Vector2(260f, 30f));
            slider.Value = 0.6f;

            var text = new SceneObject(scene, "Text").AddComponent<ScreenLabel>();
            text.Transform.SetParent(panel.Transform, false);
            text.Place(Anchor.BottomRight, new Vector2(-30f, 30f), new Vector2(300f, 70f));
            text.Text = "ПОБЕДА!\nПройдено: 38% · Время: 02:05";
            text.FontSize = 22f;
            text.Align = TextAlign.Right;
            text.VerticalAlign = VerticalAlign.Bottom;
            return panel.SceneObject;
        }
    }

    private sealed class ShowLater : Component
    {
        public SceneObject? Target;

        protected override void Update()
        {
            // At or after the second count, not only on it, so the panel still appears if that
            // exact count is missed; turning it on again in later frames changes nothing.
            if (Time.FrameCount >= 2)
                Target?.SetActive(true);
        }
    }
}
