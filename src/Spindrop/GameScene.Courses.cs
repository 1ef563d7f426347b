using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop;

public static partial class GameScene
{
    /// <summary>Width of the courses panel: room for a row's level and its records.</summary>
    public const float CoursesWidth = 620f;

    /// <summary>Most height of the courses panel: its title, every row, the code field with Back, its message and the keys line.</summary>
    public const float CoursesHeight = 482f;

    /// <summary>From one row of the courses panel to the next.</summary>
    public const float CoursesRowStep = 44f;

    /// <summary>
    /// The courses panel over the middle of the screen, opened by the menu's Courses and the first screen's; the pause
    /// panel's line with the course's code, which a click copies. The rows, the code field and Back are a focus group.
    /// </summary>
    private static CoursesPanel BuildCoursesPanel(SceneObject canvas, VQCommonTopPanelBehaviour top, VQ_MidlePanelBehaviour midle, PausePanel pause,
        LocalTexts local, ScreenButton menuButton)
    {
        var panel = Control<ScreenControl>(canvas, "CoursesPanel");
        panel.Place(Anchor.Center, new Vector2(0f, -12f), new Vector2(CoursesWidth, CoursesHeight));
        panel.Background = UiStyle.Panel with { A = 0.94f };
        panel.CornerRadius = 16f;
        panel.BlocksPointer = true;
        panel.Order = 40;
        var p = panel.SceneObject;
        var courses = canvas.AddComponent<CoursesPanel>();
        (courses.Panel, courses.Midle) = (panel, midle);
        if (canvas.GetComponent<ScreenFit>() is { } fit)
        {
            courses.Fit = fit;
            fit.Fitted += courses.Place;
        }

        var title = Label(p, "Title", Anchor.Top, new Vector2(0f, -14f), new Vector2(CoursesWidth - 40f, 36f), 28f);
        local.Add(t => title.Text = t.Courses);
        title.Align = TextAlign.Center;
        var inner = CoursesWidth - 48f;
        var rows = new ScreenButton[2 + CoursesPanel.LevelRows];
        var captions = new ScreenLabel[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var n = i;
            var (row, caption) = CaptionButton(p, "Row" + i, new Vector2(inner, 38f), () => courses.Press(n));
            row.Place(Anchor.Top, new Vector2(0f, -58f - (i * CoursesRowStep)), new Vector2(inner, 38f));
            caption.FontSize = 18f;
            (rows[i], captions[i]) = (row, caption);
        }
        (courses.Rows, courses.RowCaptions) = (rows, captions);

        // The code field and Back side by side under the rows.
        var codeY = -58f - (rows.Length * CoursesRowStep) - 6f;
        const float backWidth = 120f;
        var (code, codeCaption) = CaptionButton(p, "CodeEntry", new Vector2(inner - backWidth - 8f, 40f), courses.PlayTyped);
        code.Place(Anchor.TopLeft, new Vector2(24f, codeY), new Vector2(inner - backWidth - 8f, 40f));
        codeCaption.FontSize = 18f;
        codeCaption.Align = TextAlign.Left;
        codeCaption.Color = UiStyle.Accent;
        var (back, backCaption) = CaptionButton(p, "BtnCoursesBack", new Vector2(backWidth, 40f), courses.Close);
        back.Place(Anchor.TopRight, new Vector2(-24f, codeY), new Vector2(backWidth, 40f));
        backCaption.FontSize = 18f;
        local.Add(t => backCaption.Text = t.Back);
        (courses.Code, courses.CodeCaption, courses.Back) = (code, codeCaption, back);
        var message = Label(p, "Message", Anchor.Top, new Vector2(0f, codeY - 46f), new Vector2(inner, 24f), 17f);
        message.ShrinkToFit = true;
        message.WordWrap = false;
        courses.Message = message;
        var keys = Label(p, "CoursesKeys", Anchor.Bottom, new Vector2(0f, 14f), new Vector2(CoursesWidth - 32f, 22f), 15f);
        local.Add(t => keys.Text = t.CoursesKeys);
        keys.Align = TextAlign.Center;
        keys.ShrinkToFit = true;
        keys.Color = UiStyle.PlateEdge with { A = 1f };
        panel.Visible = false;

        foreach (var c in rows)
            courses.Focus.Controls.Add(c);
        courses.Focus.Controls.Add(code);
        courses.Focus.Controls.Add(back);
        // Open in another language than it was filled in: its rows follow at once.
        local.Changed += courses.Retext;
        courses.Retext(ScreenTexts.Current);

        // From the menu, which steps aside so the panel stands alone; from the first screen's middle panel.
        menuButton.Click += () =>
        {
            if (VQGlbOptions.isShowMenu)
                top.onBtnShowMenu();
            courses.Open();
        };
        if (midle.BtnCourses is { } first)
            first.Click += courses.Open;

        // The pause panel's code line: a click copies it.
        var copy = Control<ScreenButton>(pause.Panel!.SceneObject, "BtnCopyCode");
        copy.Place(Anchor.Bottom, new Vector2(0f, 40f), new Vector2(PauseWidth - 80f, 30f));
        copy.FontSize = 15f;
        copy.Click += () =>
        {
            if (VQGlbOptions.TerGen is { } gen)
                Application.Clipboard = gen.CourseCode;
        };
        var copyCaption = copy.SceneObject.AddComponent<ToggleCaption>();
        // The code changes with every course: the caption follows it.
        (copyCaption.Button, copyCaption.IsOn) = (copy, () =>
        {
            copyCaption.On = string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenTexts.Current.CopyCode, VQGlbOptions.TerGen?.CourseCode ?? "");
            return true;
        }
        );
        return courses;
    }
}
