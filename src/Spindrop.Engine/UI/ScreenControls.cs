using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// The screen controls of a scene: lays them out, paints them in the screen-UI pass and hands them the pointer.
/// Controls paint parent before child and in the order of the scene objects; the top-most control under the pointer
/// that takes the pointer gets the press, and the drag and release of that press go to the same control. Presses on a
/// control are claimed from the game (<see cref="Input.PointerOverUi"/>), so a click never also steers.
/// </summary>
public sealed class ScreenControls : IPointerClaimant
{
    /// <summary>The window size that one point per pixel is laid out for.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>No text is painted smaller than this many pixels high, whatever the window or a shrink to fit.</summary>
    public const float MinTextPixels = 12f;

    private static readonly ConditionalWeakTable<Scene, ScreenControls> Layers = [];

    private readonly Scene _scene;
    private readonly HashSet<ScreenControl> _registered = new(ReferenceEqualityComparer.Instance);
    private readonly List<ScreenControl> _roots = [];
    private readonly List<ScreenControl> _ordered = [];
    private readonly Dictionary<int, Press> _presses = [];
    private readonly List<int> _ended = [];
    private readonly HashSet<string> _missingImages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _images = new(StringComparer.Ordinal);
    private bool _orderDirty = true;
    private long _registrations;
    private ScreenControl? _hovered;

    private ScreenControls(Scene scene)
    {
        _scene = scene;
        scene.Host.PointerClaims.Add(this);
    }

    public static ScreenControls Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Layers.GetValue(scene, static s => new ScreenControls(s));
    }

    /// <summary>The window size the controls are laid out for; null follows the painter's screen.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    /// <summary>The window size in pixels now.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = ScreenSizeOverride ?? ScreenUi.Size;
            return new Vector2(MathF.Max(1f, Finite(s.X)), MathF.Max(1f, Finite(s.Y)));
        }
    }

    /// <summary>Pixels per point now (see <see cref="ScaleFor"/>), never below <see cref="MinimumScale"/>.</summary>
    public float Scale => MathF.Max(ChosenScale is { } k ? Chosen(k) : ScaleFor(ScreenSize, _scene.Host.App.ScreenDpi), MinimumScale);

    /// <summary>The fewest points across and high a chosen scale leaves the window: a larger choice shrinks to it.</summary>
    public static readonly Vector2 ChosenRoom = new(1000f, 600f);

    // A chosen size, as large as the window can hold with room for the panels.
    private float Chosen(float k)
    {
        var screen = ScreenSize;
        return MathF.Min(k * Density(_scene.Host.App.ScreenDpi), MathF.Min(screen.X / ChosenRoom.X, screen.Y / ChosenRoom.Y));
    }

    /// <summary>
    /// Pixels per point at 96 dpi that the player chose (1 is 100 %), in place of following the window; null follows
    /// it. Never below <see cref="MinimumScale"/>, nor so large that the window is less than <see cref="ChosenRoom"/>
    /// points; the controls reflow to the fewer points a large choice leaves.
    /// </summary>
    public float? ChosenScale
    {
        get => _chosenScale;
        set => _chosenScale = value is { } v && float.IsFinite(v) && v > 0f ? v : null;
    }

    private float? _chosenScale;

    private static float Density(float dpi) => float.IsFinite(dpi) && dpi > 0f ? dpi / 96f : 1f;

    /// <summary>
    /// The fewest pixels per point: a layout whose smallest text is f points sets 12 / f here, so that text stays
    /// readable in a small window; the controls must then reflow to a window fewer points across than 1280 × 720.
    /// </summary>
    public float MinimumScale
    {
        get => _minimumScale;
        set => _minimumScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private float _minimumScale;

    /// <summary>The window's size in points now: its pixels over <see cref="Scale"/>.</summary>
    public Vector2 ScreenPoints => ScreenSize / Scale;

    /// <summary>The controls shown, in painting order (the last is on top), as laid out last.</summary>
    public IReadOnlyList<ScreenControl> Shown
    {
        get
        {
            if (_orderDirty)
                Order();
            return _ordered;
        }
    }

    /// <summary>The control the mouse is over, of those that take the pointer.</summary>
    public ScreenControl? Hovered => _hovered;

    /// <summary>The control with the keyboard and gamepad focus: it wears the focus ring. The game's panels set it.</summary>
    public ScreenControl? Focused { get; set; }

    /// <summary>The control the last press went to (null: none took it); <see cref="PressCount"/> tells a new press.</summary>
    public ScreenControl? LastPressed { get; private set; }

    /// <summary>Presses seen so far, so a focus group notices each new one once.</summary>
    public long PressCount { get; private set; }

    /// <summary>The ring around the focused control: a dark edge and a light one, readable on any plate or panel.</summary>
    public static readonly Color FocusRing = new(0.45f, 0.9f, 1f);

    /// <summary>
    /// Pixels per point for a window of <paramref name="screen"/> pixels at <paramref name="dpi"/>: the window's size
    /// against 1280 × 720 by its tighter side, so a layout made for 1280 × 720 fits any shape of window and is three
    /// times as large on a 3840 × 2160 one. On dense screens it never falls below half a point per 96 dpi, which keeps
    /// text legible on a small window of a 4K monitor.
    /// </summary>
    public static float ScaleFor(Vector2 screen, float dpi)
    {
        var w = float.IsFinite(screen.X) && screen.X > 0f ? screen.X : ReferenceSize.X;
        var h = float.IsFinite(screen.Y) && screen.Y > 0f ? screen.Y : ReferenceSize.Y;
        var bySize = MathF.Min(w / ReferenceSize.X, h / ReferenceSize.Y);
        var density = float.IsFinite(dpi) && dpi > 0f ? dpi / 96f : 1f;
        return MathF.Max(bySize, 0.5f * density);
    }

    /// <summary>
    /// Raised as every layout begins, with the window's size in points: a layout that changes with the shape or the
    /// size of the window moves and sizes its controls here, in time for the same layout.
    /// </summary>
    public event Action<Vector2>? LayingOut;

    /// <summary>Lays out every shown control for the current window size.</summary>
    public void Layout()
    {
        LayingOut?.Invoke(ScreenPoints);
        var screen = ScreenSize;
        var scale = Scale;
        if (_orderDirty)
            Order();
        var full = new UiRect(0f, 0f, screen.X, screen.Y);
        foreach (var c in _ordered)
        {
            var parent = ParentOf(c);
            c.Rect = c.LayoutIn(parent is null ? full : parent.Rect, scale);
        }
    }

    /// <summary>The top-most shown control under <paramref name="p"/> that takes the pointer, or null.</summary>
    public ScreenControl? HitTest(Vector2 p)
    {
        if (_orderDirty)
            Order();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var c = _ordered[i];
            if (c.IsActiveAndEnabled && c.TakesPointer && c.Rect.Contains(p) && !ClippedAway(c, p))
                return c;
        }
        return null;
    }

    public bool ClaimsPointer(Vector2 pointerFromBottomLeft)
    {
        foreach (var press in _presses.Values)
        {
            if (press.Target is not null)
                return true;
        }
        return HitTest(pointerFromBottomLeft) is not null;
    }

    /// <summary>
    /// This frame's pointer events: touches when there are any (each finger its own pointer), else the mouse's left
    /// button. A press goes to the top-most control under it; its drags and its release follow it.
    /// </summary>
    public void BeginPointerFrame(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Layout();
        var touching = state.Touches.Count > 0;
        if (touching)
        {
            foreach (var t in state.Touches)
            {
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        Down(t.FingerId, t.Position);
                        break;
                    case TouchPhase.Moved:
                        Move(t.FingerId, t.Position);
                        break;
                    case TouchPhase.Ended:
                        Move(t.FingerId, t.Position);
                        Up(t.FingerId, t.Position, click: true);
                        break;
                    case TouchPhase.Canceled:
                        Up(t.FingerId, t.Position, click: false);
                        break;
                }
            }
        }
        var mouse = state.MousePosition;
        // An emulated touch is the mouse itself; it must not press twice.
        if (!touching && !HasTouchPress())
        {
            var down = state.GetMouseButtonDown(MouseButton.Left);
            var up = state.GetMouseButtonUp(MouseButton.Left);
            if (down)
                Down(MousePointer, mouse);
            if (_presses.ContainsKey(MousePointer))
                Move(MousePointer, mouse);
            if (up)
                Up(MousePointer, mouse, click: true);
        }
        UpdateHover(mouse);
    }

    /// <summary>Lays out and paints every shown control (the backend calls this in its screen-UI pass).</summary>
    public static void PaintAll(Scene scene, IScreenPainter painter)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(painter);
        if (!Layers.TryGetValue(scene, out var layer) || layer._registered.Count == 0)
            return;
        layer.Paint(painter);
    }

    public void Paint(IScreenPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        Layout();
        var height = ScreenSize.Y;
        var scale = Scale;
        _clips.Clear();
        foreach (var c in _ordered)
        {
            // A clip ends after the last control inside the one that set it.
            while (_clips.Count > 0 && !IsInside(c.Transform, _clips[^1].Owner.Transform))
            {
                _clips.RemoveAt(_clips.Count - 1);
                painter.PopClip();
            }
            if (!c.IsActiveAndEnabled)
                continue;
            var r = c.Rect;
            if (r.Width <= 0f || r.Height <= 0f)
                continue;
            // What lies wholly outside the clip it is in is not painted at all (a scrolled-away row).
            if (_clips.Count > 0 && !r.Overlaps(_clips[^1].Rect))
                continue;
            c.Paint(painter, r.ToPainter(height), scale);
            if (ReferenceEquals(c, Focused))
                PaintFocusRing(painter, r.ToPainter(height), c.CornerRadius * scale, scale);
            if (c.ClipsChildren)
            {
                var inner = _clips.Count > 0 ? Intersect(r, _clips[^1].Rect) : r;
                _clips.Add((c, inner));
                painter.PushClip(inner.ToPainter(height));
            }
        }
        for (var i = 0; i < _clips.Count; i++)
            painter.PopClip();
        _clips.Clear();
    }

    private readonly List<(ScreenControl Owner, UiRect Rect)> _clips = [];

    /// <summary>Paints the focus ring just inside <paramref name="r"/>, so a clipping panel never cuts it off.</summary>
    public static void PaintFocusRing(IScreenPainter painter, ScreenRect r, float radius, float scale)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var w = MathF.Max(2f, MathF.Round(3f * scale));
        painter.StrokeRoundedRect(r, radius, new Color(0.02f, 0.05f, 0.1f, 0.9f), w + 2f);
        var inner = new ScreenRect(r.X + 1f, r.Y + 1f, MathF.Max(0f, r.Width - 2f), MathF.Max(0f, r.Height - 2f));
        painter.StrokeRoundedRect(inner, MathF.Max(0f, radius - 1f), FocusRing, w);
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(0f, MathF.Min(a.Right, b.Right) - x), MathF.Max(0f, MathF.Min(a.Top, b.Top) - y));
    }

    // A point outside any clipping control the hit control lies in does not reach it.
    private static bool ClippedAway(ScreenControl c, Vector2 p)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScreenControl>() is { ClipsChildren: true } clip && !clip.Rect.Contains(p))
                return true;
        }
        return false;
    }

    /// <summary>
    /// An image by resource name: a <see cref="VectorIcon"/> or a <see cref="Texture"/>, or null (the first time a name
    /// is missing, one log line says so).
    /// </summary>
    public object? FindImage(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_images.TryGetValue(name, out var found))
            return found;
        var resources = _scene.Host.Resources;
        found = resources.Load<VectorIcon>(name) ?? (object?)resources.Load<Texture>(name);
        _images[name] = found;
        if (found is null && _missingImages.Add(name))
            Log.Warning($"screen controls: no image named \"{name}\"; a plain box stands in for it");
        return found;
    }

    internal void Add(ScreenControl c)
    {
        if (_registered.Add(c))
        {
            if (c.Sequence == 0)
                c.Sequence = ++_registrations;
            _orderDirty = true;
        }
    }

    internal void Remove(ScreenControl c)
    {
        if (!_registered.Remove(c))
            return;
        _orderDirty = true;
        _ended.Clear();
        foreach (var (id, press) in _presses)
        {
            if (press.Target == c)
                _ended.Add(id);
        }
        // A press on a control that went away is kept, so its release is not taken for a new press, but goes nowhere.
        foreach (var id in _ended)
            _presses[id] = _presses[id] with { Target = null, Handler = null };
        if (_hovered == c)
            _hovered = null;
        if (Focused == c)
            Focused = null;
    }

    private const int MousePointer = -1;

    private bool HasTouchPress()
    {
        foreach (var id in _presses.Keys)
        {
            if (id != MousePointer)
                return true;
        }
        return false;
    }

    private void Down(int id, Vector2 p)
    {
        // A pointer that went down again without coming up (a lost release) ends its old press first.
        if (_presses.ContainsKey(id))
            Up(id, p, click: false);
        var target = HitTest(p);
        var handler = target is null ? null : FindHandler(target);
        _presses[id] = new Press(target, handler, p, p);
        LastPressed = target;
        PressCount++;
        if (target is null || handler is null)
            return;
        var e = new PointerEvent(id, p, Vector2.Zero, p, target) { OverTarget = true };
        foreach (var h in Handlers<IPointerPressedHandler>(handler))
            h.OnPointerPressed(e);
    }

    private void Move(int id, Vector2 p)
    {
        if (!_presses.TryGetValue(id, out var press))
            return;
        if (p == press.Last)
            return;
        var delta = p - press.Last;
        _presses[id] = press with { Last = p };
        if (press.Target is not { } target || press.Handler is not { } obj)
            return;
        var e = new PointerEvent(id, p, delta, press.Start, target) { OverTarget = Over(target, p) };
        foreach (var h in Handlers<IPointerDraggedHandler>(obj))
            h.OnPointerDragged(e);
    }

    private void Up(int id, Vector2 p, bool click)
    {
        if (!_presses.Remove(id, out var press))
            return;
        if (press.Target is not { } target || press.Handler is not { } obj)
            return;
        var e = new PointerEvent(id, p, p - press.Last, press.Start, target) { OverTarget = click && Over(target, p) };
        foreach (var h in Handlers<IPointerReleasedHandler>(obj))
            h.OnPointerReleased(e);
    }

    private bool Over(ScreenControl target, Vector2 p) => target.IsActiveAndEnabled && target.Rect.Contains(p) && HitTest(p) == target;

    private void UpdateHover(Vector2 mouse)
    {
        ScreenControl? now;
        if (_presses.TryGetValue(MousePointer, out var press))
            now = press.Target is { } t && Over(t, mouse) ? t : null;
        else
            now = HitTest(mouse);
        if (now == _hovered)
            return;
        if (_hovered is not null)
            _hovered.Hovered = false;
        _hovered = now;
        if (now is not null)
            now.Hovered = true;
    }

    // The object whose components hear the press, its drags and its release: the target's own, or the nearest
    // object above it with a pointer handler.
    private static SceneObject? FindHandler(ScreenControl target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is IPointerPressedHandler or IPointerDraggedHandler or IPointerReleasedHandler)
                    return t.SceneObject;
            }
        }
        return null;
    }

    // A copy: a handler may add or remove components (a click that opens a panel).
    private static List<T> Handlers<T>(SceneObject o) where T : class
    {
        var list = new List<T>(2);
        foreach (var c in o.Components)
        {
            if (c is T h && c.IsActiveAndEnabled)
                list.Add(h);
        }
        return list;
    }

    private void Order()
    {
        _orderDirty = false;
        _roots.Clear();
        foreach (var c in _registered)
        {
            if (ParentOf(c) is null && !_roots.Contains(c))
                _roots.Add(c);
        }
        // Roots by their order, then by when they were first shown.
        _roots.Sort(static (x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Sequence.CompareTo(y.Sequence));
        _ordered.Clear();
        foreach (var r in _roots)
        {
            // Several controls on one object are visited once, with the object.
            if (!_ordered.Contains(r))
                Visit(r.Transform);
        }
    }

    private void Visit(Transform t)
    {
        foreach (var c in t.SceneObject.Components)
        {
            if (c is ScreenControl sc && _registered.Contains(sc))
                _ordered.Add(sc);
        }
        // By index: a foreach over the read-only list boxes its enumerator, at every object of every panel shown.
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i]);
    }

    private static ScreenControl? ParentOf(ScreenControl c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScreenControl>() is { } p)
                return p;
        }
        return null;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private readonly record struct Press(ScreenControl? Target, SceneObject? Handler, Vector2 Start, Vector2 Last);
}
