/*
 * Stands in for a real painter so that tests can check what a piece of UI draws, and in which
 * order. Drawing and clip calls add a line to Calls; text and icons are also kept in lists with
 * their placement, for tests that need more than the name.
 */
namespace Spindrop.Engine.Tests.UI;

/// <summary>A painter that writes down what it is asked to paint; text is measured as the null painter does.</summary>
internal sealed class RecordingPainter(float width = 1280f, float height = 720f) : IScreenPainter
{
    public List<string> Calls { get; } = [];

    public List<(string Text, Vector2 At, float Size)> Texts { get; } = [];

    public List<(VectorIcon Icon, ScreenRect Rect, Color Tint)> Icons { get; } = [];

    public Vector2 ScreenSize => new(width, height);

    public void FillRect(ScreenRect rect, Color color) => Calls.Add($"fill {rect}");

    public void StrokeRect(ScreenRect rect, Color color, float thickness = 1f) => Calls.Add($"stroke {rect}");

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) => Calls.Add($"round {rect}");

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f) => Calls.Add($"round-stroke {rect}");

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Texts.Add((text, position, size));
        Calls.Add($"text {text}");
    }

    /// <summary>
    /// Measuring is not logged, and the sizes do not depend on a real font.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => NullScreenPainter.Instance.MeasureText(text, size);

    public void DrawImage(Texture image, ScreenRect rect, Color tint) => Calls.Add($"image {image.Name}");

    /// <summary>
    /// Logs the same line as the overload without a source, so Calls cannot tell which part of the
    /// image was drawn.
    /// </summary>
    public void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint) => Calls.Add($"image {image.Name}");

    public void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint)
    {
        Icons.Add((icon, rect, tint));
        Calls.Add($"icon {icon.Name}");
    }

    public void PushClip(ScreenRect rect) => Calls.Add("clip");

    public void PopClip() => Calls.Add("unclip");
}
