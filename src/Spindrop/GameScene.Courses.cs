using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop;

public static partial class GameScene
{
    /// <summary>Width of the courses panel.</summary>
    public const float CoursesWidth = 560f;

    /// <summary>Height of the courses panel: its title, the rows, the code field, its message and the keys line.</summary>
    public const float CoursesHeight = 560f;

    /// <summary>
    /// The courses panel over the middle of the screen, and the button of the middle panel that opens it; the pause
    /// panel's line with the course's code, which a click copies.
    /// </summary>
    private static CoursesPanel BuildCoursesPanel(SceneObject canvas, VQ_MidlePanelBehaviour midle, ScreenTexts texts, PausePanel pause)
    {
        var panel = Control<ScreenControl>(canvas, "CoursesPanel");
        panel.Place(Anchor.Center, new Vector2(0f, -12f), new Vector2(CoursesWidth, CoursesHeight));
        panel.Background = UiStyle.Panel with { A = 0.94f };
        panel.CornerRadius = 16f;
        panel.BlocksPointer = true;
        panel.Order = 40;
        var p = panel.SceneObject;
        var courses = canvas.AddComponent<CoursesPanel>();
        (courses.Panel, courses.Midle, courses.Texts) = (panel, midle, texts);

        var title = Label(p, "Title", Anchor.Top, new Vector2(0f, -14f), new Vector2(CoursesWidth - 40f, 36f), 28f);
        title.Text = texts.Courses;
        title.Align = TextAlign.Center;
        var rows = new ScreenButton[2 + CoursesPanel.LevelRows];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Control<ScreenButton>(p, "Row" + i);
            row.Place(Anchor.Top, new Vector2(0f, -58f - (i * 50f)), new Vector2(CoursesWidth - 48f, 42f));
            row.FontSize = 18f;
            var n = i;
            row.Click += () => courses.Press(n);
            rows[i] = row;
        }
        courses.Rows = rows;
        var codeY = -58f - (rows.Length * 50f) - 4f;
        var code = Label(p, "Code", Anchor.Top, new Vector2(0f, codeY), new Vector2(CoursesWidth - 48f, 28f), 20f);
        code.Color = UiStyle.Accent;
        courses.Code = code;
        var message = Label(p, "Message", Anchor.Top, new Vector2(0f, codeY - 30f), new Vector2(CoursesWidth - 48f, 24f), 17f);
        message.ShrinkToFit = true;
        courses.Message = message;
        var keys = Label(p, "CoursesKeys", Anchor.Bottom, new Vector2(0f, 14f), new Vector2(CoursesWidth - 32f, 22f), 15f);
        keys.Text = texts.CoursesKeys;
        keys.Align = TextAlign.Center;
        keys.ShrinkToFit = true;
        keys.Color = UiStyle.PlateEdge with { A = 1f };
        panel.Visible = false;

        // The last row of the settings panel, reachable on the first screen and in play.
        if (canvas.Transform.Find("MenuPanel")?.SceneObject is { } menu && menu.Transform.Find("Content")?.SceneObject is { } content)
        {
            var open = MenuButton(content, 7, "BtnCourses", texts.Courses);
            open.Click += courses.Open;
            midle.BtnCourses = open;
        }

        // The pause panel's code line: a click copies it.
        var copy = Control<ScreenButton>(pause.Panel!.SceneObject, "BtnCopyCode");
        copy.Place(Anchor.Bottom, new Vector2(0f, 40f), new Vector2(PauseWidth - 80f, 30f));
        copy.FontSize = 15f;
        copy.Click += () =>
        {
            if (VQGlbOptions.TerGen is { } gen)
                Application.Clipboard = gen.CourseCode;
        };
        var caption = copy.SceneObject.AddComponent<ToggleCaption>();
        // The code changes with every course: the caption follows it.
        (caption.Button, caption.IsOn) = (copy, () =>
        {
            caption.On = string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.CopyCode, VQGlbOptions.TerGen?.CourseCode ?? "");
            return true;
        }
        );
        return courses;
    }
}
