using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The courses panel: the campaign, the course of the day and the levels reached so far, each with its records, and a
/// field to type a course code into. Choosing a row plays it beside the campaign (the campaign's own row goes back
/// to it). Up and Down choose, Enter plays, typed letters go to the code field, Escape closes.
/// </summary>
public sealed class CoursesPanel : Component
{
    public ScreenControl? Panel;
    public VQ_MidlePanelBehaviour? Midle;
    public ScreenTexts Texts = ScreenTexts.English;
    /// <summary>The row buttons, top to bottom; those without a course this time are hidden.</summary>
    public ScreenButton[] Rows = [];
    public ScreenLabel? Code;
    public ScreenLabel? Message;

    /// <summary>Most earlier levels listed, the latest first.</summary>
    public const int LevelRows = 5;

    private readonly List<Action> _actions = [];
    private string _typed = "";

    /// <summary>The panel is open: the game's own keys wait.</summary>
    public static bool IsOpen { get; private set; }

    public int Chosen { get; private set; }

    public void Open()
    {
        if (Panel is null || Midle is null || Midle.isWaitingForCourse)
            return;
        Fill(DateOnly.FromDateTime(UtcNow()));
        _typed = "";
        SetMessage("");
        ShowCode();
        Panel.Visible = true;
        IsOpen = true;
    }

    public void Close()
    {
        if (Panel is not null)
            Panel.Visible = false;
        IsOpen = false;
    }

    protected override void OnDestroy() => IsOpen = false;

    // The day's course is the calendar's, the same for every player: not game time.
#pragma warning disable RS0030
    private static DateTime UtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030

    private void Fill(DateOnly today)
    {
        _actions.Clear();
        var ci = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        var campaign = VQGlbOptions.SideCourse?.CampaignLevel ?? VQGlbOptions.GameLevel;
        lines.Add(string.Format(ci, Texts.CampaignRow, campaign) + RecordText(VQCourseCode.LevelKey(campaign)));
        _actions.Add(() => Midle?.returnToCampaign());
        var (dayLevel, daySeed) = VQCourseCode.OfTheDay(today);
        var dayKey = VQCourseCode.DayKey(today);
        lines.Add(string.Format(ci, Texts.DayRow, dayLevel) + RecordText(dayKey));
        _actions.Add(() => Midle?.playSideCourse(dayLevel, daySeed, dayKey));
        for (int level = Math.Max(campaign, VQGlbOptions.ReachedLevel) - 1, n = 0; level >= 1 && n < LevelRows; level--, n++)
        {
            var l = level;
            lines.Add(string.Format(ci, Texts.LevelRow, l) + RecordText(VQCourseCode.LevelKey(l)));
            _actions.Add(() => Midle?.playSideCourse(l, null, VQCourseCode.LevelKey(l)));
        }
        for (var i = 0; i < Rows.Length; i++)
        {
            Rows[i].Visible = i < lines.Count;
            if (i < lines.Count)
                Rows[i].Text = lines[i];
        }
        Chosen = 0;
    }

    private string RecordText(string key)
    {
        var r = Prefs.Records.Get(key);
        if (r.Wins == 0 && r.Losses == 0)
            return "";
        var (m, s) = VQCommonTopPanelBehaviour.SplitPlayTime(r.BestTime ?? 0f);
        return string.Format(CultureInfo.InvariantCulture, Texts.RecordPart, m, s, r.Wins, r.Losses).Replace(" · best 00:00", "", StringComparison.Ordinal);
    }

    /// <summary>Plays row <paramref name="row"/> and closes the panel.</summary>
    public void Press(int row)
    {
        if (row < 0 || row >= _actions.Count)
            return;
        Close();
        _actions[row]();
    }

    /// <summary>Plays the typed code, or says in one line what is wrong with it.</summary>
    public bool PlayCode(string code)
    {
        var problem = VQCourseCode.TryParse(code, out var level, out var seed);
        if (problem != VQCourseCodeProblem.none)
        {
            SetMessage(problem switch
            {
                VQCourseCodeProblem.level => Texts.CodeLevel,
                VQCourseCodeProblem.check => Texts.CodeCheck,
                _ => Texts.CodeShape,
            });
            return false;
        }
        Close();
        Midle?.playSideCourse(level, seed, VQCourseCode.LevelKey(level));
        return true;
    }

    protected override void Update()
    {
        if (!IsOpen)
            return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down))
        {
            var count = Math.Max(1, _actions.Count);
            Chosen = (Chosen + (Input.GetKeyDown(Key.Up) ? count - 1 : 1)) % count;
        }
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.V))
            _typed = new string(Application.Clipboard.Trim().Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').Take(16).ToArray()).ToUpperInvariant();
        else if (!ctrl)
            TypeKeys();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            if (_typed.Length > 0)
                PlayCode(_typed);
            else
                Press(Chosen);
            return;
        }
        ShowCode();
        for (var i = 0; i < Rows.Length; i++)
            Rows[i].Background = i == Chosen && _typed.Length == 0 ? UiStyle.Accent : UiStyle.Panel with { A = 0.6f };
    }

    private void TypeKeys()
    {
        if (Input.GetKeyDown(Key.Backspace) && _typed.Length > 0)
        {
            _typed = _typed[..^1];
            SetMessage("");
        }
        if (_typed.Length >= 16)
            return;
        if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadSubtract))
            _typed += "-";
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            if (Input.GetKeyDown(k))
                _typed += (char)('0' + (k - Key.D0));
        }
        for (var k = Key.A; k <= Key.Z; k++)
        {
            if (Input.GetKeyDown(k))
                _typed += (char)('A' + (k - Key.A));
        }
    }

    private void ShowCode()
    {
        if (Code is not null)
            Code.Text = string.Format(CultureInfo.InvariantCulture, Texts.CodeField, _typed + "_");
    }

    private void SetMessage(string text)
    {
        if (Message is not null)
            Message.Text = text;
    }
}
