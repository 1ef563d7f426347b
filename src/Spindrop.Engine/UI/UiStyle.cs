namespace Spindrop.Engine;

/// <summary>The colours the screen controls and the game's icons share, so every panel looks of one piece.</summary>
public static class UiStyle
{
    /// <summary>The plate behind a button's glyph.</summary>
    public static readonly Color Plate = new(0.09f, 0.13f, 0.2f, 0.86f);

    public static readonly Color PlateEdge = new(0.62f, 0.74f, 0.9f, 0.55f);

    /// <summary>Glyphs and text on a plate.</summary>
    public static readonly Color Glyph = new(0.96f, 0.97f, 1f);

    /// <summary>A control that is on or selected; the whirl's warm orange.</summary>
    public static readonly Color Accent = new(1f, 0.6f, 0.16f);

    /// <summary>Glyphs on an accent plate.</summary>
    public static readonly Color OnAccent = new(0.1f, 0.08f, 0.06f);

    /// <summary>Something off or muted.</summary>
    public static readonly Color Off = new(0.95f, 0.32f, 0.28f);

    /// <summary>Panels behind groups of controls.</summary>
    public static readonly Color Panel = new(0.05f, 0.08f, 0.13f, 0.8f);

    /// <summary>Laid over a control under the mouse.</summary>
    public static readonly Color Hover = new(1f, 1f, 1f, 0.16f);

    /// <summary>Multiplies a control being pressed.</summary>
    public static readonly Color Pressed = new(0.78f, 0.78f, 0.82f);

    /// <summary>Multiplies a control that cannot be used now.</summary>
    public static readonly Color Disabled = new(1f, 1f, 1f, 0.4f);

    /// <summary>Stands in for an image that does not exist.</summary>
    public static readonly Color Missing = new(0.5f, 0.5f, 0.52f, 0.9f);
}
