using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The courses panel: the campaign, the course of the day and the levels reached so far, each with its records, and a
/// field to type a course code into. Choosing a row plays it beside the campaign (the campaign's own row goes back
/// to it). The rows, the code field and Back are reached by the focus (<see cref="Focus"/>) as every panel's are;
/// typed letters, digits and dashes go to the code field, which then takes the focus so Enter plays the code.
/// </summary>
public sealed class CoursesPanel : Component
{
    public ScreenControl? Panel;
    public VQ_MidlePanelBehaviour? Midle;
    /// <summary>The row buttons, top to bottom; those without a course this time are hidden.</summary>
    public ScreenButton[] Rows = [];
    public ScreenLabel[] RowCaptions = [];
    /// <summary>The code field: pressed, it plays the code typed into it.</summary>
    public ScreenButton? Code;
    public ScreenLabel? CodeCaption;
    public ScreenLabel? Message;
    public ScreenButton? Back;
    /// <summary>The screens' fit: the panel stands above the middle panel when there is room.</summary>
    public ScreenFit? Fit;

    /// <summary>Most earlier levels listed, the latest first.</summary>
    public const int LevelRows = 5;

    /// <summary>Longest code the field takes.</summary>
    public const int MostTyped = 16;

    private readonly List<Action> _actions = [];
    private readonly List<Func<ScreenTexts, string>> _lines = [];
    private ScreenTexts _texts = ScreenTexts.Current;
    private Func<ScreenTexts, string>? _message;

    /// <summary>The rows, the code field and Back, in focus order.</summary>
    public FocusGroup Focus { get; } = new("courses");

    /// <summary>A courses panel is open: the game's own keys wait.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>This panel is open.</summary>
    public bool Shown => IsOpen && Panel is { Visible: true };

    /// <summary>What is typed in the code field.</summary>
    public string Typed { get; private set; } = "";

    public void Open()
    {
        if (Panel is null || Midle is null || Midle.isWaitingForCourse)
            return;
        Fill(DateOnly.FromDateTime(UtcNow()));
        Typed = "";
        _message = null;
        Retext(ScreenTexts.Current);
        Panel.Visible = true;
        IsOpen = true;
    }

    public void Close()
    {
        if (Panel is not null)
            Panel.Visible = false;
        IsOpen = false;
    }

    // A scene built anew starts with its panel closed, whatever the last one left.
    protected override void Awake() => IsOpen = false;

    protected override void OnDestroy() => IsOpen = false;

    // The day's course is the calendar's, the same for every player: not game time.
#pragma warning disable RS0030
    private static DateTime UtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030

    private void Fill(DateOnly today)
    {
        _actions.Clear();
        _lines.Clear();
        var ci = CultureInfo.InvariantCulture;
        var campaign = VQGlbOptions.SideCourse?.CampaignLevel ?? VQGlbOptions.GameLevel;
        var campaignKey = VQCourseCode.LevelKey(campaign);
        _lines.Add(t => string.Format(ci, t.CampaignRow, campaign) + RecordText(t, campaignKey));
        _actions.Add(() => Midle?.returnToCampaign());
        var (dayLevel, daySeed) = VQCourseCode.OfTheDay(today);
        var dayKey = VQCourseCode.DayKey(today);
        _lines.Add(t => string.Format(ci, t.DayRow, dayLevel) + RecordText(t, dayKey));
        _actions.Add(() => Midle?.playSideCourse(dayLevel, daySeed, dayKey));
        for (int level = Math.Max(campaign, VQGlbOptions.ReachedLevel) - 1, n = 0; level >= 1 && n < LevelRows; level--, n++)
        {
            var l = level;
            var key = VQCourseCode.LevelKey(l);
            _lines.Add(t => string.Format(ci, t.LevelRow, l) + RecordText(t, key));
            _actions.Add(() => Midle?.playSideCourse(l, null, key));
        }
        for (var i = 0; i < Rows.Length; i++)
            Rows[i].Visible = i < _lines.Count;
        // The field, its message and Back come right under the last row shown.
        var codeY = -58f - (_lines.Count * GameScene.CoursesRowStep) - 6f;
        Code?.Position = Code.Position with { Y = codeY };
        Back?.Position = Back.Position with { Y = codeY };
        Message?.Position = Message.Position with { Y = codeY - 46f };
        Height = GameScene.CoursesHeight - ((Rows.Length - _lines.Count) * GameScene.CoursesRowStep);
        Place();
    }

    /// <summary>The panel's height for the rows it shows now.</summary>
    public float Height { get; private set; } = GameScene.CoursesHeight;

    /// <summary>
    /// Stands the panel in the room between the strip and the middle panel, centred there; where that is too low,
    /// centred below the strip over the middle panel.
    /// </summary>
    public void Place()
    {
        if (Panel is null || Fit is null)
            return;
        const float margin = 12f;
        var room = Fit.Below - Fit.MidleTop - (2f * margin);
        var y = Height <= room ? Fit.MidleTop + margin + ((room - Height) / 2f) : MathF.Max(margin, (Fit.Below - Height) / 2f);
        Panel.Place(Anchor.Bottom, new Vector2(0f, y), new Vector2(GameScene.CoursesWidth, Height));
    }

    /// <summary>Puts the panel's own texts (rows, code field, message) in <paramref name="texts"/>.</summary>
    public void Retext(ScreenTexts texts)
    {
        _texts = texts ?? ScreenTexts.Current;
        for (var i = 0; i < RowCaptions.Length && i < _lines.Count; i++)
            RowCaptions[i].Text = _lines[i](_texts);
        ShowCode();
        if (Message is not null)
            Message.Text = _message?.Invoke(_texts) ?? "";
    }

    private static string RecordText(ScreenTexts t, string key)
    {
        var r = Prefs.Records.Get(key);
        if (r.Wins == 0 && r.Losses == 0)
            return "";
        var ci = CultureInfo.InvariantCulture;
        var best = "";
        if (r.BestTime is { } time)
        {
            var (m, s) = VQCommonTopPanelBehaviour.SplitPlayTime(time);
            best = string.Format(ci, t.RecordBest, m, s);
        }
        return best + string.Format(ci, t.RecordCounts, r.Wins, r.Losses);
    }

    /// <summary>Plays row <paramref name="row"/> and closes the panel.</summary>
    public void Press(int row)
    {
        if (row < 0 || row >= _actions.Count)
            return;
        Close();
        _actions[row]();
    }

    /// <summary>Plays the code in the field (the field's press).</summary>
    public void PlayTyped() => PlayCode(Typed);

    /// <summary>Plays the code, or says in one line what is wrong with it.</summary>
    public bool PlayCode(string code)
    {
        var problem = VQCourseCode.TryParse(code, out var level, out var seed);
        if (problem != VQCourseCodeProblem.none)
        {
            SetMessage(problem switch
            {
                VQCourseCodeProblem.level => static t => t.CodeLevel,
                VQCourseCodeProblem.check => static t => t.CodeCheck,
                _ => static t => t.CodeShape,
            });
            return false;
        }
        Close();
        Midle?.playSideCourse(level, seed, VQCourseCode.LevelKey(level));
        return true;
    }

    /// <summary>Puts <paramref name="text"/> in the code field, as typing or a paste does, and focuses the field.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var kept = new string([.. text.Trim().Where(static c => char.IsAsciiLetterOrDigit(c) || c == '-').Take(MostTyped)]).ToUpperInvariant();
        Typed = kept;
        Typing();
    }

    // The field's own keys: the focus has the arrows, Tab, Enter, Space and Escape.
    protected override void Update()
    {
        if (!IsOpen)
            return;
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.V))
            Type(Application.Clipboard);
        else if (!ctrl)
            TypeKeys();
    }

    private void TypeKeys()
    {
        var before = Typed;
        if (Input.GetKeyDown(Key.Backspace) && Typed.Length > 0)
            Typed = Typed[..^1];
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadSubtract))
            Typed += "-";
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            if (Input.GetKeyDown(k))
                Typed += (char)('0' + (k - Key.D0));
        }
        for (var k = Key.A; k <= Key.Z; k++)
        {
            if (Input.GetKeyDown(k))
                Typed += (char)('A' + (k - Key.A));
        }
        if (Typed.Length > MostTyped)
            Typed = Typed[..MostTyped];
        if (Typed != before)
            Typing();
    }

    private void Typing()
    {
        _message = null;
        if (Message is not null)
            Message.Text = "";
        ShowCode();
        if (Code is not null)
        {
            Focus.Current = Code;
            // The ring is on the field at once, not from the focus's next step.
            ScreenControls.Of(Scene).Focused = Code;
        }
    }

    private void ShowCode()
    {
        if (CodeCaption is not null)
            CodeCaption.Text = string.Format(CultureInfo.InvariantCulture, _texts.CodeField, Typed + "_");
    }

    private void SetMessage(Func<ScreenTexts, string> text)
    {
        _message = text;
        if (Message is not null)
            Message.Text = text(_texts);
    }
}
