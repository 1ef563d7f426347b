namespace Spindrop.Screens;

/// <summary>
/// Fits the panels to the window as each layout begins. Text never gets smaller than 12 pixels, so a small window is
/// fewer points across than 1280 × 720 and the panels make room: the strip puts its counters on a second row under
/// its buttons, the middle panel stands at the bottom and grows to its text, the side columns narrow beside it and
/// grow to their content as far as the window lets them, scrolling the rest; the help wraps its lines to its column.
/// </summary>
public sealed class ScreenFit : Component
{
    /// <summary>The narrowest window, in points, that has room for the counters beside the strip's buttons.</summary>
    public const float OneRowStripWidth = 1210f;

    /// <summary>The narrowest side column, in points, that stands beside the middle panel; narrower, it goes above it.</summary>
    public const float MinSideBeside = 300f;

    public ScreenControl? Strip;
    public List<(ScreenLabel Caption, ScreenLabel Value)> Counters { get; } = [];

    public ScreenControl? Midle;
    public ScreenLabel? MidleText;
    public ButtonRow? MidleButtons;
    public ScreenControl? MidleProgress;

    public ScreenControl? Info;
    public ScreenScroll? InfoScroll;
    public ScreenLabel? About;
    public ScreenLabel? ControlsTitle;
    public List<(ScreenLabel Keys, ScreenLabel Action)> Controls { get; } = [];

    public ScreenControl? Menu;
    public ScreenScroll? MenuScroll;
    public float MenuContentHeight;

    public ScreenLabel? MidleCost;

    public ScreenControl? Pause;
    /// <summary>Raised after each fit, for panels that stand in the room it leaves (the courses panel).</summary>
    public event Action? Fitted;

    /// <summary>Points below the strip, and the height the middle panel takes from the bottom when shown (else 0).</summary>
    public float Below { get; private set; }

    public float MidleTop { get; private set; }

    private ScreenControls? _layer;
    private (Vector2 Points, float Scale, string? Text, string? Cost, float Buttons, IScreenPainter Painter, float Probe, bool MidleShown)? _fitted;

    /// <summary>Height of the top strip now, in points.</summary>
    public float StripHeight { get; private set; } = GameScene.StripHeight;

    protected override void OnEnable()
    {
        _layer = ScreenControls.Of(Scene);
        _layer.LayingOut += Fit;
    }

    protected override void OnDisable()
    {
        if (_layer is not null)
            _layer.LayingOut -= Fit;
    }

    // Once this frame's updates have shown and hidden what they do, the rectangles are brought up to date: what
    // the next frame's pointer meets is then where a test or a tool read it after this frame.
    protected override void Update() => _layer?.Layout();

    private void Fit(Vector2 points)
    {
        MidleButtons?.Arrange();
        var scale = _layer?.Scale ?? 1f;
        var buttons = MidleButtons?.Extent ?? 0f;
        var painter = ScreenUi.Painter;
        // The window's painter takes over from the null one, and its font may come late: one measure tells.
        var probe = painter.MeasureText("Mw", ScreenControls.MinTextPixels).X;
        var midleShown = Midle?.SceneObject.ActiveSelf == true;
        var cost = MidleCost is { Visible: true } ? MidleCost.Text : null;
        var key = (points, scale, MidleText?.Text, cost, buttons, painter, probe, midleShown);
        if (_fitted == key)
            return;
        _fitted = key;
        var (w, h) = (points.X, points.Y);
        const float margin = 12f;

        var twoRows = w < OneRowStripWidth;
        StripHeight = twoRows ? 120f : GameScene.StripHeight;
        if (Strip is not null)
            Strip.Size = Strip.Size with { Y = StripHeight };
        foreach (var (caption, value) in Counters)
        {
            var y = twoRows ? -64f : -6f;
            caption.Position = caption.Position with { Y = y };
            value.Position = value.Position with { Y = y - 18f };
        }
        var below = h - StripHeight;

        // The middle panel: at the bottom, under the whirl on the first screen, its text left of its buttons.
        var midleWidth = Math.Clamp(w * 0.45f, 400f, GameScene.MidleWidth);
        midleWidth = MathF.Min(midleWidth, w - (2f * margin));
        var midleTop = 0f;
        if (Midle is not null && MidleText is not null)
        {
            const float pad = 14f;
            var column = GameScene.MidleButtonWidth;
            var textWidth = MathF.Max(40f, midleWidth - (3f * pad) - column);
            var textHeight = MidleText.HeightFor(painter, textWidth * scale, scale) / scale;
            // What Continue costs stands under the text, wrapped to the same column.
            var costHeight = cost is null || MidleCost is null ? 0f : (MidleCost.HeightFor(painter, textWidth * scale, scale) / scale) + 6f;
            var most = MathF.Max(40f, below - (3f * margin) - (2f * pad));
            var inner = MathF.Min(most, MathF.Max(textHeight + costHeight, buttons));
            textHeight = MathF.Max(20f, inner - costHeight);
            Midle.Place(Anchor.Bottom, new Vector2(0f, margin), new Vector2(midleWidth, inner + (2f * pad)));
            MidleText.Place(Anchor.TopLeft, new Vector2(pad, -pad), new Vector2(textWidth, textHeight));
            MidleCost?.Place(Anchor.BottomLeft, new Vector2(pad, pad), new Vector2(textWidth, MathF.Max(costHeight - 6f, 1f)));
            if (MidleButtons?.SceneObject.GetComponent<ScreenControl>() is { } row)
                row.Place(Anchor.Right, new Vector2(-pad, 0f), new Vector2(column, MathF.Max(buttons, 1f)));
            MidleProgress?.Place(Anchor.Right, new Vector2(-pad, 0f), new Vector2(column, 16f));
            if (midleShown)
                midleTop = margin + inner + (2f * pad);
        }

        // The side columns stand beside the middle panel where there is room for a readable column, else above it
        // at full width; either way they reach down as far as the window lets them, and scroll the rest.
        var beside = ((w - midleWidth) / 2f) - (2f * margin);
        var wide = MathF.Min(GameScene.SideWidth, (w / 2f) - (1.5f * margin));
        var (side, tallest) = midleTop <= 0f ? (wide, below - (2f * margin))
            : beside >= MinSideBeside ? (MathF.Min(GameScene.SideWidth, beside), below - (2f * margin))
            : (wide, below - midleTop - (2f * margin));
        tallest = MathF.Max(60f, tallest);
        if (Info is not null)
        {
            var content = LayOutHelp(painter, side, scale);
            Info.Place(Anchor.TopLeft, new Vector2(margin, -StripHeight - margin), new Vector2(side, MathF.Min(content, tallest)));
        }
        if (Menu is not null)
        {
            Menu.Place(Anchor.TopRight, new Vector2(-margin, -StripHeight - margin), new Vector2(side, MathF.Min(MenuContentHeight, tallest)));
            if (MenuScroll is not null)
                MenuScroll.ContentHeight = MenuContentHeight;
        }
        // The pause panel keeps its layout and stands centred in what is left below the strip.
        Pause?.Place(Anchor.Bottom, new Vector2(0f, MathF.Max(margin, (below - GameScene.PauseHeight) / 2f)), new Vector2(GameScene.PauseWidth, GameScene.PauseHeight));
        (Below, MidleTop) = (below, midleTop);
        Fitted?.Invoke();
    }

    // The help's rows from the top: the about text wrapped to the column, the title, then each binding, its keys
    // and what they do side by side where the column is wide enough, else the keys above what they do.
    private float LayOutHelp(IScreenPainter painter, float width, float scale)
    {
        if (InfoScroll is null || About is null || ControlsTitle is null)
            return 0f;
        const float pad = 16f;
        var inner = width - (2f * pad) - 8f;
        float Tall(ScreenLabel label, float w) => label.HeightFor(painter, w * scale, scale) / scale;
        var y = -14f;
        var about = Tall(About, inner);
        About.Place(Anchor.TopLeft, new Vector2(pad, y), new Vector2(inner, about));
        y -= about + 16f;
        var title = Tall(ControlsTitle, inner);
        ControlsTitle.Place(Anchor.TopLeft, new Vector2(pad, y), new Vector2(inner, title));
        y -= title + 8f;
        var beside = inner >= 320f;
        var keysWidth = beside ? MathF.Round(inner * 0.46f) : inner;
        foreach (var (keys, action) in Controls)
        {
            var k = Tall(keys, keysWidth);
            if (beside)
            {
                var actionWidth = inner - keysWidth - 8f;
                var a = Tall(action, actionWidth);
                keys.Place(Anchor.TopLeft, new Vector2(pad, y), new Vector2(keysWidth, k));
                action.Place(Anchor.TopLeft, new Vector2(pad + keysWidth + 8f, y), new Vector2(actionWidth, a));
                y -= MathF.Max(k, a) + 6f;
            }
            else
            {
                keys.Place(Anchor.TopLeft, new Vector2(pad, y), new Vector2(keysWidth, k));
                y -= k + 2f;
                var a = Tall(action, inner - 12f);
                action.Place(Anchor.TopLeft, new Vector2(pad + 12f, y), new Vector2(inner - 12f, a));
                y -= a + 8f;
            }
        }
        var height = -y + 8f;
        InfoScroll.ContentHeight = height;
        if (InfoScroll.Content is { } c)
            c.Size = c.Size with { Y = height };
        return height;
    }
}
