/*
 * Builds the replay interface once, hidden, and wires it to a ReplayViewer on the canvas. Clicks
 * go to the viewer's Watch, SetSpeed and Stop, while the viewer receives references to the button,
 * title, speed buttons and panel it works with. Captions are set through callbacks registered with
 * LocalTexts, so they follow the language.
 */
using Spindrop.Ghost;
using Spindrop.Screens;

namespace Spindrop;

/// <summary>The victory panel's "Watch replay" and the replay viewer's controls.</summary>
public static partial class GameScene
{
    /// <summary>Width of the replay viewer's controls at the bottom of the screen.</summary>
    public const float ReplayWidth = 560f;

    /// <summary>
    /// Adds "Watch replay" to the middle panel's buttons (<paramref name="row"/>) and the viewer that it starts, with
    /// its controls at the bottom centre, where the middle panel stood.
    /// </summary>
    private static void BuildReplayViewer(SceneObject canvas, SceneObject row, Vector2 buttonSize, LocalTexts local)
    {
        // Comes first because the button handlers below bind to this instance.
        var viewer = canvas.AddComponent<ReplayViewer>();
        var (watch, caption) = CaptionButton(row, "BtnWatchReplay", buttonSize, viewer.Watch);
        local.Add(t => caption.Text = t.WatchReplay);
        watch.Visible = false;
        viewer.WatchButton = watch;

        var panel = Control<ScreenControl>(canvas, "ReplayPanel");
        panel.Place(Anchor.Bottom, new Vector2(0f, Margin), new Vector2(ReplayWidth, 128f));
        panel.Background = UiStyle.Panel with { A = 0.85f };
        panel.CornerRadius = 16f;
        panel.BlocksPointer = true;
        panel.Order = 30;
        var p = panel.SceneObject;
        var title = Label(p, "ReplayTitle", Anchor.Top, new Vector2(0f, -10f), new Vector2(ReplayWidth - 32f, 30f), 24f);
        title.Align = TextAlign.Center;
        title.VerticalAlign = VerticalAlign.Middle;
        viewer.Title = title;

        (string Name, Func<ScreenTexts, string> Caption, Action Click)[] buttons =
        [
            ("BtnReplayPause", static t => t.ReplayPause, () => viewer.SetSpeed(0)),
            ("BtnReplay1", static _ => ScreenTexts.ReplaySpeed(1), () => viewer.SetSpeed(1)),
            ("BtnReplay2", static _ => ScreenTexts.ReplaySpeed(2), () => viewer.SetSpeed(2)),
            ("BtnReplay4", static _ => ScreenTexts.ReplaySpeed(4), () => viewer.SetSpeed(4)),
            ("BtnReplayBack", static t => t.Back, viewer.Stop),
        ];
        var size = new Vector2(96f, 44f);
        // Five buttons of 96 and four gaps of 8 make 512, which leaves 24 on each side of the 560
        // wide panel.
        var across = (buttons.Length * size.X) + ((buttons.Length - 1) * 8f);
        var made = new ScreenButton[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = Control<ScreenButton>(p, buttons[i].Name);
            // Centres the row: the offsets run -208, -104, 0, 104, 208.
            button.Place(Anchor.Top, new Vector2((-across / 2f) + (size.X / 2f) + (i * (size.X + 8f)), -46f), size);
            // Copied to a local because the callback outlives the loop; reading buttons[i] inside
            // it would use the final i, past the end of the array.
            var text = buttons[i].Caption;
            local.Add(t => button.Text = text(t));
            button.FontSize = 20f;
            button.Click += buttons[i].Click;
            made[i] = button;
        }
        // Same order as the table, Back included, so an index is not a speed: speed 4 sits at
        // index 3.
        viewer.SpeedButtons = made;

        var keys = Label(p, "ReplayKeys", Anchor.Bottom, new Vector2(0f, 8f), new Vector2(ReplayWidth - 32f, 22f), SmallestText);
        local.Add(t => keys.Text = t.ReplayKeys);
        keys.Align = TextAlign.Center;
        keys.ShrinkToFit = true;
        keys.Color = UiStyle.PlateEdge with { A = 1f };
        viewer.Controls = panel;
        // Hidden last, once the viewer holds the panel as its Controls.
        panel.Visible = false;
    }
}
