namespace Spindrop.Engine;

/// <summary>
/// Something drawn over the game that takes the pointer where it lies: the screen controls, the GUI's windows.
/// Asked once per frame, right after the input device samples, with the pointer in pixels from the bottom left.
/// </summary>
public interface IPointerClaimant
{
    bool ClaimsPointer(Vector2 pointerFromBottomLeft);

    /// <summary>Called once per frame before any claim is asked, with the frame's input: the place to hand out pointer events.</summary>
    void BeginPointerFrame(InputState state) { }
}

/// <summary>
/// The pointer's owner for this frame. Screen layers register as claimants; game code that steers by the mouse or
/// by touches reads <see cref="Input.PointerOverUi"/> first, so a click on a control or a window never also steers.
/// The answer is settled before the fixed steps, so every reader in the frame sees the same one.
/// </summary>
public sealed class PointerClaims
{
    private readonly List<IPointerClaimant> _claimants = [];

    /// <summary>True when a claimant took the pointer (or any touch) this frame.</summary>
    public bool Taken { get; private set; }

    public void Add(IPointerClaimant claimant)
    {
        ArgumentNullException.ThrowIfNull(claimant);
        if (!_claimants.Contains(claimant))
            _claimants.Add(claimant);
    }

    public bool Remove(IPointerClaimant claimant) => _claimants.Remove(claimant);

    /// <summary>Settles <see cref="Taken"/> from this frame's input state.</summary>
    public void Evaluate(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Taken = false;
        if (_claimants.Count == 0)
            return;
        // Indexed: a claimant's events may add or remove claimants.
        for (var i = 0; i < _claimants.Count; i++)
            _claimants[i].BeginPointerFrame(state);
        if (Asks(state.MousePosition))
        {
            Taken = true;
            return;
        }
        foreach (var touch in state.Touches)
        {
            if (Asks(touch.Position))
            {
                Taken = true;
                return;
            }
        }
    }

    private bool Asks(Vector2 p)
    {
        foreach (var c in _claimants)
        {
            if (c.ClaimsPointer(p))
                return true;
        }
        return false;
    }
}
