namespace Spindrop.Game;

/// <summary>
/// The on-screen joystick's knob. Dragging it turns its offset from the rest position into the virtual axes
/// "Horizontal" and "Vertical" (−1 to 1, right and up positive) that the whirl's controller reads. The knob's
/// position is that of its screen control, in pixels from the bottom left, the unit of the pointer events.
/// </summary>
public class VQ_Joystick : Component, IPointerPressedHandler, IPointerDraggedHandler, IPointerReleasedHandler
{
    public enum AxisOption
    {
        Both = 0,
        OnlyHorizontal = 1,
        OnlyVertical = 2,
    }

    /// <summary>Largest knob offset from the rest position, in pixels, per axis.</summary>
    public int MovementRange = 100;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    /// <summary>The current rest position of the knob.</summary>
    public Vector3 jStartPos;
    public Vector3 jStartPosRight;
    public Vector3 jStartPosLeft;
    public bool isInit;
    public bool isRegAxes;
    public bool m_UseX;
    public bool m_UseY;
    public VirtualAxis? m_HorizontalVirtualAxis;
    public VirtualAxis? m_VerticalVirtualAxis;

    private Vector2 _restScreen;
    private bool _held;

    /// <summary>Where the knob is: its screen control's pivot, or its transform when it has no control.</summary>
    public Vector3 KnobPosition
    {
        get
        {
            if (GetComponent<ScreenControl>() is { } c)
            {
                var p = c.ScreenPosition;
                return new Vector3(p.X, p.Y, 0f);
            }
            return Transform.Position;
        }
        set
        {
            if (GetComponent<ScreenControl>() is { } c)
                c.ScreenPosition = new Vector2(value.X, value.Y);
            else
                Transform.Position = value;
        }
    }

    protected override void OnEnable()
    {
        if (!isRegAxes)
            CreateVirtualAxes();
        isRegAxes = true;
    }

    protected override void Start()
    {
        jStartPos = KnobPosition;
        jStartPosLeft = jStartPos;
        jStartPosRight = new Vector3(jStartPos.X * 7.5f / 2.5f, jStartPos.Y, jStartPos.Z);
        isInit = true;
        _restScreen = ScreenSize();
    }

    protected override void Update()
    {
        // The rest positions are pixels of the window they were taken in: after a resize (fullscreen on and off) they
        // are taken again from where the layout now puts the knob at rest, keeping the side chosen.
        if (isInit && !_held && ScreenSize() != _restScreen)
            RetakeRest();
        if (VQGlbOptions.IsGamePause)
        {
            KnobPosition = jStartPos;
            UpdateVirtualAxes(jStartPos);
        }
    }

    public void OnPointerPressed(PointerEvent e) => _held = true;

    public void OnPointerDragged(PointerEvent e)
    {
        var range = Math.Max(0, MovementRange);
        var dx = m_UseX ? Offset(e.Position.X - jStartPos.X, range) : 0;
        var dy = m_UseY ? Offset(e.Position.Y - jStartPos.Y, range) : 0;
        var knob = jStartPos + new Vector3(dx, dy, 0f);
        KnobPosition = knob;
        UpdateVirtualAxes(knob);
    }

    public void OnPointerReleased(PointerEvent e)
    {
        _held = false;
        KnobPosition = jStartPos;
        UpdateVirtualAxes(jStartPos);
    }

    public void setStartPosition(bool isLeft)
    {
        jStartPos = isLeft ? jStartPosLeft : jStartPosRight;
        if (isInit)
            KnobPosition = jStartPos;
    }

    public void CreateVirtualAxes()
    {
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (m_UseX)
            m_HorizontalVirtualAxis = Register(horizontalAxisName);
        if (m_UseY)
            m_VerticalVirtualAxis = Register(verticalAxisName);
    }

    public void UpdateVirtualAxes(Vector3 value)
    {
        // A range of 0 (or less) cannot move the knob; its axes stay at 0 rather than divide by it.
        var range = MovementRange > 0 ? (float)MovementRange : float.PositiveInfinity;
        if (m_UseX)
            m_HorizontalVirtualAxis?.Update(Finite((value.X - jStartPos.X) / range));
        if (m_UseY)
            m_VerticalVirtualAxis?.Update(Finite((value.Y - jStartPos.Y) / range));
    }

    protected override void OnDisable() => _held = false;

    private Vector2 ScreenSize() => GetComponent<ScreenControl>() is null ? Vector2.Zero : ScreenControls.Of(Scene).ScreenSize;

    private void RetakeRest()
    {
        _restScreen = ScreenSize();
        var right = jStartPos == jStartPosRight && jStartPos != jStartPosLeft;
        // The knob is at rest; laid out for the new window, its place is the new rest.
        ScreenControls.Of(Scene).Layout();
        var now = KnobPosition;
        if (right)
        {
            jStartPosRight = now;
            jStartPosLeft = new Vector3(now.X * 2.5f / 7.5f, now.Y, now.Z);
        }
        else
        {
            jStartPosLeft = now;
            jStartPosRight = new Vector3(now.X * 7.5f / 2.5f, now.Y, now.Z);
        }
        jStartPos = right ? jStartPosRight : jStartPosLeft;
        UpdateVirtualAxes(jStartPos);
    }

    // The offset's fraction dropped towards zero, then held within the range (clamping first gives the same whole
    // number and keeps far-off values from overflowing).
    private static int Offset(float delta, int range) =>
        float.IsFinite(delta) ? (int)Math.Clamp(delta, -range, range) : 0;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    // A name already taken (a joystick of an earlier scene, whose axes are never unregistered) passes to this one,
    // so a second joystick or a reloaded scene steers instead of failing.
    private static VirtualAxis Register(string name)
    {
        var axis = new VirtualAxis(name);
        if (Input.VirtualAxisExists(name))
        {
            Log.Debug($"joystick: the virtual axis \"{name}\" was registered already; the new joystick drives it from now on");
            Input.UnregisterVirtualAxis(name);
        }
        Input.RegisterVirtualAxis(axis);
        return axis;
    }
}
