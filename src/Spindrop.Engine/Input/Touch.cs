namespace Spindrop.Engine;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The finger left the screen; reported for one frame.</summary>
    Ended,

    /// <summary>The system took the touch away (focus lost); reported for one frame.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen in this frame. Positions are screen pixels from the bottom-left corner, y up.
/// <see cref="DeltaTime"/> is the time in seconds since the touch last changed (began or moved), so a drag
/// speed is <see cref="DeltaPosition"/> / <see cref="DeltaTime"/>.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, float DeltaTime);

/// <summary>What a device reports for one finger in a frame: where it is, or that the system cancelled it.</summary>
public readonly record struct TouchContact(int FingerId, Vector2 Position, bool Canceled = false);
