namespace Spindrop.Engine;

// Sections: the pass (BeginPass, EndPass, claiming the pointer); ids and the interaction truth table (Interact);
// controls (Button, Label, Box); scroll views and their bars (BeginScrollView, DragContent, Bar); hover and tooltips;
// drawing a control and fitting its text; small geometry helpers and the records a pass keeps.

/// <summary>
/// The immediate-mode GUI: controls are calls made in the GUI pass of each frame, in pixels from the top left of
/// the screen, y down. Each call draws its control through the screen painter and answers for the pointer at
/// once (a button says whether it was clicked). Only one control holds the pointer at a time, from the press that
/// it took until the release. The screen rectangles drawn in a pass take the pointer from the game in the next
/// frame (<see cref="IPointerClaimant"/>), so a click on a window never also steers.
/// </summary>
public sealed class GuiContext : IPointerClaimant
{
    /// <summary>Pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 48f;

    /// <summary>How far a press must move before a scroll view takes it as a drag of its content.</summary>
    public const float DragThreshold = 8f;

    private const float DefaultBarSize = 14f;
    private const float MinThumbSize = 16f;

    private readonly List<Scope> _scopes = [];
    private readonly Stack<int> _idScopes = new();
    // Filled per call for the text-only overloads, so a pass of plain labels and boxes allocates nothing.
    private readonly GuiContent _scratch = new();
    private readonly Dictionary<int, ScrollMemory> _scrollMemory = [];
    private readonly Dictionary<(string Text, int Width, int Size), string> _fitted = [];
    // What this pass draws, and what the last one drew: the area that takes the pointer from the game.
    private List<ScreenRect> _drawn = [];
    private List<ScreenRect> _lastDrawn = [];
    private float _lastScreenHeight;
    private IScreenPainter _painter = NullScreenPainter.Instance;
    private int _nextId;
    private int _activeId;
    private bool _activeSeen;
    private bool _heldElsewhere;
    private (Vector2 At, Vector2 MouseThen)? _lastTouch;
    private Vector2 _lastMouse;
    private Vector2 _offset;
    private ScreenRect _clip;

    /// <summary>The skin controls use when they are given no style.</summary>
    public GuiSkin Skin { get; set; } = GuiSkin.CreateDefault();

    /// <summary>Line height of text in styles whose font size is 0.</summary>
    public float DefaultFontSize { get; set; } = 18f;

    /// <summary>The tooltip of the control under the pointer, among those drawn so far in this pass; "" when none.</summary>
    public string Tooltip { get; private set; } = "";

    /// <summary>This pass's pointer.</summary>
    public GuiPointer Input { get; private set; }

    public bool InPass { get; private set; }

    /// <summary>A control holds the pointer (a press that has not been let go).</summary>
    public bool IsPointerHeld => _activeId != 0;

    /// <summary>Starts a pass: the host calls it before the GUI hooks with the frame's pointer and the painter.</summary>
    public void BeginPass(GuiPointer input, IScreenPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        _painter = painter;
        // A touch screen has no pointer between touches: the place last touched stays under it (for its tooltip)
        // until the mouse, if there is one, moves.
        if (input.Touch)
        {
            _lastTouch = (input.Position, _lastMouse);
        }
        else
        {
            var mouse = input.Position;
            if (_lastTouch is { } t && mouse == t.MouseThen && !input.Down)
                input = input with { Position = t.At };
            else
                _lastTouch = null;
            _lastMouse = mouse;
        }
        Input = input;
        InPass = true;
        _nextId = 0;
        _activeSeen = false;
        Tooltip = "";
        _scopes.Clear();
        _idScopes.Clear();
        _offset = Vector2.Zero;
        var size = painter.ScreenSize;
        _clip = new ScreenRect(0f, 0f, size.X, size.Y);
        _drawn.Clear();
    }

    /// <summary>Ends the pass. A held control that was not drawn in it (its window closed) lets go of the pointer.</summary>
    public void EndPass()
    {
        if (!InPass)
            return;
        while (_scopes.Count > 0)
            EndScrollView();
        if (!_activeSeen || Input.Canceled || (!Input.Held && !Input.Down))
            _activeId = 0;
        // A press that no control took (on the game, or on a bare box) hovers nothing until it is let go.
        if (Input.Down && Input.Held && _activeId == 0)
            _heldElsewhere = true;
        if (!Input.Held)
            _heldElsewhere = false;
        (_lastDrawn, _drawn) = (_drawn, _lastDrawn);
        _lastScreenHeight = _painter.ScreenSize.Y;
        InPass = false;
    }

    /// <summary>True when last frame's GUI lies under the pointer or one of its controls holds it.</summary>
    public bool ClaimsPointer(Vector2 pointerFromBottomLeft)
    {
        if (_activeId != 0)
            return true;
        var p = ScreenSpace.ToTopLeft(pointerFromBottomLeft, _lastScreenHeight);
        foreach (var r in _lastDrawn)
        {
            if (r.Contains(p))
                return true;
        }
        return false;
    }

    /// <summary>A new id for a control, in call order; the same calls in the same order give the same ids every pass.</summary>
    public int NextControlId() => ++_nextId;

    /// <summary>
    /// Until <see cref="PopId"/>, controls take ids made from <paramref name="key"/> (a row's index), so a row keeps
    /// its ids whichever rows around it are drawn; controls after the scope keep theirs however many it held.
    /// </summary>
    public void PushId(int key)
    {
        _idScopes.Push(_nextId);
        // Scoped ids live above the call-order ones.
        _nextId = (HashCode.Combine(_nextId, key) & 0x3FFFFFFF) | 0x40000000;
    }

    public void PopId()
    {
        if (_idScopes.Count == 0)
            throw new InvalidOperationException("PopId without a PushId in this pass.");
        _nextId = _idScopes.Pop();
    }

    /// <summary>The pointer against a control at <paramref name="rect"/> (in the current coordinates); see <see cref="GuiInteraction"/>.</summary>
    public GuiInteraction Interact(int id, ScreenRect rect)
    {
        var screen = ToScreen(rect);
        var p = Input.Position;
        var inside = screen.Contains(p) && _clip.Contains(p);
        var result = GuiInteraction.None;
        if (_activeId == id)
        {
            _activeSeen = true;
            if (Input.Up || Input.Canceled || !Input.Held)
            {
                _activeId = 0;
                result |= GuiInteraction.Released;
                if (inside && !Input.Canceled)
                    result |= GuiInteraction.Clicked | GuiInteraction.Hovered;
                return result;
            }
            result |= GuiInteraction.Held;
            if (inside)
                result |= GuiInteraction.Hovered;
            return result;
        }
        if (!inside || _activeId != 0 || _heldElsewhere)
            return result;
        result |= GuiInteraction.Hovered;
        if (Input.Down)
        {
            _activeId = id;
            _activeSeen = true;
            result |= GuiInteraction.Pressed | GuiInteraction.Held;
            // Pressed and let go within one frame: a click all the same.
            if (Input.Up || !Input.Held)
            {
                _activeId = 0;
                result = GuiInteraction.Hovered | GuiInteraction.Pressed | GuiInteraction.Released | GuiInteraction.Clicked;
            }
        }
        return result;
    }

    /// <summary>
    /// The keyboard and gamepad focus ring around a control at <paramref name="rect"/> (in the current coordinates),
    /// the same ring the screen controls wear; a window that keeps a focus of its own draws it over the focused control.
    /// </summary>
    public void FocusRing(ScreenRect rect)
    {
        var screen = ToScreen(rect);
        if (screen.Width <= 0f || screen.Height <= 0f)
            return;
        ScreenControls.PaintFocusRing(_painter, screen, 6f, 1f);
    }

    /// <summary>A button showing <paramref name="content"/>; true in the pass it is clicked. <paramref name="on"/> draws its ON states.</summary>
    public bool Button(ScreenRect rect, GuiContent content, GuiStyle? style = null, bool on = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        style ??= Skin.Button;
        var id = NextControlId();
        var state = Interact(id, rect);
        NoteTooltip(state, content);
        Draw(rect, content, style, on, state);
        return (state & GuiInteraction.Clicked) != 0;
    }

    public void Label(ScreenRect rect, string text, GuiStyle? style = null) => Label(rect, Scratch(text), style);

    /// <summary>Text (and an image) without a background of its own unless its style has one; too long a line ends in "…".</summary>
    public void Label(ScreenRect rect, GuiContent content, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        NextControlId();
        var state = Hover(rect);
        NoteTooltip(state, content);
        Draw(rect, content, style ?? Skin.Label, false, state);
    }

    public void Box(ScreenRect rect, string text = "", GuiStyle? style = null) => Box(rect, Scratch(text), style);

    public void Box(ScreenRect rect, GuiContent content, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        NextControlId();
        var state = Hover(rect);
        NoteTooltip(state, content);
        Draw(rect, content, style ?? Skin.Box, false, state);
    }

    /// <summary>
    /// Begins a scroll view at <paramref name="position"/> over a content area <paramref name="view"/>: controls up to
    /// <see cref="EndScrollView"/> are placed in the content's coordinates and clipped to the visible part. Scroll bars
    /// (with draggable thumbs) appear on an axis whose content is larger than the view; the wheel scrolls while the
    /// pointer is over the view; a press that moves past <see cref="DragThreshold"/> drags the content. Returns the
    /// scroll position, kept within the content.
    /// </summary>
    public Vector2 BeginScrollView(ScreenRect position, Vector2 scroll, ScreenRect view, GuiStyle? horizontalBar = null, GuiStyle? verticalBar = null)
    {
        var hBar = horizontalBar ?? Skin.HorizontalScrollbar;
        var vBar = verticalBar ?? Skin.VerticalScrollbar;
        var (hThumb, vThumb) = ThumbStyles(hBar, vBar);
        var id = NextControlId();
        var vThumbId = NextControlId();
        var vTrackId = NextControlId();
        var hThumbId = NextControlId();
        var hTrackId = NextControlId();
        var pos = ToScreen(position);
        var layout = ScrollLayout.Of(pos, view, Size(vBar.FixedWidth), Size(hBar.FixedHeight));
        var max = layout.MaxScroll;
        scroll = Clamp(scroll, max);

        var p = Input.Position;
        var overView = pos.Contains(p) && _clip.Contains(p);
        if (overView && Input.Wheel != 0f && (_activeId == 0 || _activeId == id))
            scroll = Clamp(scroll - new Vector2(0f, Input.Wheel * WheelStep), max);
        scroll = DragContent(id, layout, scroll);

        var outerClip = _clip;
        Box(position, GuiContent.None, Skin.ScrollView);
        if (layout.ShowVertical)
            scroll.Y = Bar(vTrackId, vThumbId, layout.VerticalTrack, scroll.Y, max.Y, layout.Visible.Height, view.Height, vBar, vThumb, vertical: true);
        if (layout.ShowHorizontal)
            scroll.X = Bar(hTrackId, hThumbId, layout.HorizontalTrack, scroll.X, max.X, layout.Visible.Width, view.Width, hBar, hThumb, vertical: false);

        _scopes.Add(new Scope(_offset, outerClip));
        _offset = new Vector2(layout.Visible.X - scroll.X - view.X, layout.Visible.Y - scroll.Y - view.Y);
        _clip = Intersect(outerClip, layout.Visible);
        PushPainterClip(_clip);
        return scroll;
    }

    public void EndScrollView()
    {
        if (_scopes.Count == 0)
            throw new InvalidOperationException("EndScrollView without a BeginScrollView in this pass.");
        var s = _scopes[^1];
        _scopes.RemoveAt(_scopes.Count - 1);
        _offset = s.Offset;
        _clip = s.Clip;
        PopPainterClip();
    }

    /// <summary>The largest scroll offsets of a scroll view at <paramref name="position"/> over <paramref name="view"/>, with these bars.</summary>
    public static Vector2 MaxScroll(ScreenRect position, ScreenRect view, GuiStyle horizontalBar, GuiStyle verticalBar)
    {
        ArgumentNullException.ThrowIfNull(horizontalBar);
        ArgumentNullException.ThrowIfNull(verticalBar);
        return ScrollLayout.Of(position, view, Size(verticalBar.FixedWidth), Size(horizontalBar.FixedHeight)).MaxScroll;
    }

    private (GuiStyle H, GuiStyle V) ThumbStyles(GuiStyle hBar, GuiStyle vBar) =>
        (hBar.Thumb ?? Skin.HorizontalScrollbarThumb, vBar.Thumb ?? Skin.VerticalScrollbarThumb);

    private static float Size(float fixedSize) => fixedSize > 0f ? fixedSize : DefaultBarSize;

    private Vector2 DragContent(int id, ScrollLayout layout, Vector2 scroll)
    {
        var p = Input.Position;
        _scrollMemory.TryGetValue(id, out var m);
        if (Input.Down && layout.Visible.Contains(p) && _clip.Contains(p) && _activeId == 0)
        {
            m = new ScrollMemory(p, scroll, Dragging: false, m.Grab);
            _scrollMemory[id] = m;
            return scroll;
        }
        if (m.Start is not { } start)
            return scroll;
        if (!Input.Held || Input.Up || Input.Canceled)
        {
            _scrollMemory[id] = m with { Start = null, Dragging = false };
            if (_activeId == id)
                _activeId = 0;
            return scroll;
        }
        var moved = p - start;
        if (!m.Dragging && moved.Length() < DragThreshold)
            return scroll;
        // The drag takes the pointer from whatever the press landed on, so letting go is no click.
        _activeId = id;
        _activeSeen = true;
        _scrollMemory[id] = m with { Dragging = true };
        var max = layout.MaxScroll;
        var target = m.StartScroll - moved;
        return Clamp(new Vector2(max.X > 0f ? target.X : scroll.X, max.Y > 0f ? target.Y : scroll.Y), max);
    }

    private float Bar(int trackId, int thumbId, ScreenRect track, float value, float max, float visible, float content,
        GuiStyle barStyle, GuiStyle thumbStyle, bool vertical)
    {
        var along = vertical ? track.Height : track.Width;
        var across = vertical ? track.Width : track.Height;
        var fixedAlong = vertical ? thumbStyle.FixedHeight : thumbStyle.FixedWidth;
        var fixedAcross = vertical ? thumbStyle.FixedWidth : thumbStyle.FixedHeight;
        var thumbAlong = fixedAlong > 0f ? MathF.Min(fixedAlong, along)
            : MathF.Min(along, MathF.Max(MinThumbSize, content > 0f ? along * visible / content : along));
        var thumbAcross = fixedAcross > 0f ? MathF.Min(fixedAcross, across) : across;
        var travel = MathF.Max(0f, along - thumbAlong);
        var t = max > 0f ? value / max : 0f;
        var start = (vertical ? track.Y : track.X) + (t * travel);
        var side = (vertical ? track.X : track.Y) + ((across - thumbAcross) * 0.5f);
        var thumb = vertical ? new ScreenRect(side, start, thumbAcross, thumbAlong) : new ScreenRect(start, side, thumbAlong, thumbAcross);

        // Rectangles here are already on the screen; the scope's offset does not apply.
        var savedOffset = _offset;
        _offset = Vector2.Zero;
        var p = Input.Position;
        var pAlong = vertical ? p.Y : p.X;
        var thumbState = Interact(thumbId, thumb);
        if ((thumbState & GuiInteraction.Pressed) != 0)
            _scrollMemory[thumbId] = new ScrollMemory(null, default, false, pAlong - start);
        else if ((thumbState & GuiInteraction.Held) != 0 && travel > 0f)
        {
            var grab = _scrollMemory.TryGetValue(thumbId, out var m) ? m.Grab : thumbAlong * 0.5f;
            var trackStart = vertical ? track.Y : track.X;
            value = Math.Clamp((pAlong - grab - trackStart) / travel, 0f, 1f) * max;
        }
        var trackState = Interact(trackId, track);
        if ((trackState & GuiInteraction.Pressed) != 0)
            value = Math.Clamp(value + (pAlong < start ? -visible : visible), 0f, max);

        DrawBackground(track, barStyle.StateFor(false, (trackState & GuiInteraction.Hovered) != 0, false));
        // Recompute where the thumb now stands, so it follows the pointer in the same frame.
        var moved = (vertical ? track.Y : track.X) + ((max > 0f ? value / max : 0f) * travel);
        thumb = vertical ? thumb with { Y = moved } : thumb with { X = moved };
        DrawBackground(thumb, thumbStyle.StateFor(false, (thumbState & GuiInteraction.Hovered) != 0, (thumbState & GuiInteraction.Held) != 0));
        _offset = savedOffset;
        return value;
    }

    private GuiContent Scratch(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _scratch.Text = text;
        _scratch.Image = null;
        _scratch.Icon = null;
        _scratch.Tooltip = "";
        return _scratch;
    }

    // Labels and boxes are only ever hovered; they take an id all the same, so later controls keep theirs.
    private GuiInteraction Hover(ScreenRect rect)
    {
        var screen = ToScreen(rect);
        return screen.Contains(Input.Position) && _clip.Contains(Input.Position) && _activeId == 0 && !_heldElsewhere
            ? GuiInteraction.Hovered
            : GuiInteraction.None;
    }

    private void NoteTooltip(GuiInteraction state, GuiContent content)
    {
        if ((state & GuiInteraction.Hovered) != 0 && content.Tooltip.Length > 0)
            Tooltip = content.Tooltip;
    }

    private void Draw(ScreenRect rect, GuiContent content, GuiStyle style, bool on, GuiInteraction state)
    {
        var screen = ToScreen(rect);
        if (style.FixedWidth > 0f)
            screen = screen with { Width = style.FixedWidth };
        if (style.FixedHeight > 0f)
            screen = screen with { Height = style.FixedHeight };
        var visible = Intersect(_clip, screen);
        if (visible.Width <= 0f || visible.Height <= 0f)
            return;
        var look = style.StateFor(on, (state & GuiInteraction.Hovered) != 0, (state & GuiInteraction.Held) != 0);
        DrawBackground(screen, look);
        var inner = style.Padding.Inside(screen);
        var textSize = style.FontSize > 0 ? style.FontSize : DefaultFontSize;
        var hasText = content.Text.Length > 0;
        if (content.Icon is not null || content.Image is not null)
        {
            var area = hasText ? inner with { Width = MathF.Min(inner.Width, inner.Height) } : inner;
            if (content.Icon is { } icon)
                _painter.DrawIcon(icon, Fit(icon.Size.X, icon.Size.Y, area), Color.White);
            else if (content.Image is { } image)
                _painter.DrawImage(image, Fit(image.Width, image.Height, area), Color.White);
            if (hasText)
                inner = inner with { X = area.Right + 4f, Width = MathF.Max(0f, inner.Right - area.Right - 4f) };
        }
        if (hasText && inner.Width > 0f)
        {
            var text = FitText(content.Text, inner.Width, textSize);
            var measured = _painter.MeasureText(text, textSize);
            var x = style.Alignment == GuiAlignment.MiddleCenter ? inner.X + ((inner.Width - measured.X) * 0.5f) : inner.X;
            var y = style.Alignment == GuiAlignment.UpperLeft ? inner.Y : inner.Y + ((inner.Height - measured.Y) * 0.5f);
            _painter.DrawText(text, new Vector2(x, y), textSize, look.TextColor);
        }
    }

    private void DrawBackground(ScreenRect screen, GuiStyleState look)
    {
        var visible = Intersect(_clip, screen);
        if (visible.Width <= 0f || visible.Height <= 0f)
            return;
        _drawn.Add(visible);
        if (look.Fill.A > 0f)
            _painter.FillRect(screen, look.Fill);
        if (look.Background is { } bg)
            _painter.DrawImage(bg, screen, Color.White);
        if (look.Border.A > 0f && look.BorderWidth > 0f)
            _painter.StrokeRect(screen, look.Border, look.BorderWidth);
    }

    /// <summary>The longest start of <paramref name="text"/> that fits <paramref name="width"/>, ending in "…" when cut.</summary>
    internal string FitText(string text, float width, float size)
    {
        if (_painter.MeasureText(text, size).X <= width)
            return text;
        var key = (text, (int)width, (int)size);
        if (_fitted.TryGetValue(key, out var done))
            return done;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_painter.MeasureText(string.Concat(text.AsSpan(0, mid), "…"), size).X <= width)
                lo = mid;
            else
                hi = mid - 1;
        }
        // Never cut between the two halves of a surrogate pair.
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1]))
            lo--;
        var fitted = lo == 0 ? "" : string.Concat(text.AsSpan(0, lo), "…");
        if (_fitted.Count > 1024)
            _fitted.Clear();
        _fitted[key] = fitted;
        return fitted;
    }

    private static ScreenRect Fit(float width, float height, ScreenRect area)
    {
        var scale = MathF.Min(area.Width / width, area.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new ScreenRect(area.X + ((area.Width - w) * 0.5f), area.Y + ((area.Height - h) * 0.5f), w, h);
    }

    private ScreenRect ToScreen(ScreenRect r) => r with { X = r.X + _offset.X, Y = r.Y + _offset.Y };

    private static Vector2 Clamp(Vector2 v, Vector2 max) =>
        new(Math.Clamp(float.IsFinite(v.X) ? v.X : 0f, 0f, max.X), Math.Clamp(float.IsFinite(v.Y) ? v.Y : 0f, 0f, max.Y));

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b) => a.Intersect(b);

    private void PushPainterClip(ScreenRect clip) => _painter.PushClip(clip);

    private void PopPainterClip() => _painter.PopClip();

    private readonly record struct Scope(Vector2 Offset, ScreenRect Clip);

    private readonly record struct ScrollMemory(Vector2? Start, Vector2 StartScroll, bool Dragging, float Grab);

    /// <summary>Where a scroll view's parts lie on the screen, and how far it scrolls.</summary>
    private readonly record struct ScrollLayout(ScreenRect Visible, ScreenRect VerticalTrack, ScreenRect HorizontalTrack,
        bool ShowVertical, bool ShowHorizontal, Vector2 MaxScroll)
    {
        public static ScrollLayout Of(ScreenRect pos, ScreenRect view, float vWidth, float hHeight)
        {
            var needV = view.Height > pos.Height;
            var needH = view.Width > pos.Width - (needV ? vWidth : 0f);
            if (needH && !needV)
                needV = view.Height > pos.Height - hHeight;
            var visible = new ScreenRect(pos.X, pos.Y, MathF.Max(0f, pos.Width - (needV ? vWidth : 0f)), MathF.Max(0f, pos.Height - (needH ? hHeight : 0f)));
            var max = new Vector2(MathF.Max(0f, view.Width - visible.Width), MathF.Max(0f, view.Height - visible.Height));
            var vTrack = new ScreenRect(pos.Right - vWidth, pos.Y, vWidth, visible.Height);
            var hTrack = new ScreenRect(pos.X, pos.Bottom - hHeight, visible.Width, hHeight);
            return new ScrollLayout(visible, vTrack, hTrack, needV, needH, max);
        }
    }
}
