/*
 * Stands in for the real painter in GUI tests: nothing is drawn, and each drawing call is written
 * down instead. Calls holds them all in one sequence, so a test can check order as well as
 * content, while the other lists keep exact values that the short lines round or leave out.
 */
namespace Spindrop.Engine.Tests.Gui;

/// <summary>Keeps what was painted, in order, as short lines ("fill 10,20 30x40").</summary>
internal sealed class RecordingPainter : IScreenPainter
{
    public List<string> Calls { get; } = [];

    public List<(Texture Image, ScreenRect Rect)> Images { get; } = [];

    public List<(VectorIcon Icon, ScreenRect Rect)> Icons { get; } = [];

    public List<string> Texts { get; } = [];

    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>
    /// Rounds to whole pixels and leaves out the colour, so a test cannot tell two fills apart by
    /// colour.
    /// </summary>
    public void FillRect(ScreenRect rect, Color color) => Calls.Add($"fill {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}");

    public void StrokeRect(ScreenRect rect, Color color, float thickness = 1f) => Calls.Add($"stroke {rect.X:0},{rect.Y:0}");

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Texts.Add(text);
        Calls.Add($"text {text} {position.X:0},{position.Y:0} {size:0}");
    }

    /// <summary>
    /// Borrowed from the null painter, so text widths in tests do not depend on a font.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => NullScreenPainter.Instance.MeasureText(text, size);

    /// <summary>
    /// Written just like a plain fill, so a test need not know whether corners are rounded.
    /// </summary>
    public void FillRoundedRect(ScreenRect rect, float radius, Color color) => Calls.Add($"fill {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}");

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f) => Calls.Add($"stroke {rect.X:0},{rect.Y:0}");

    /// <summary>
    /// Drops the source part and hands on to the other overload, so the image is recorded once.
    /// </summary>
    public void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint) => DrawImage(image, rect, tint);

    public void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint)
    {
        Icons.Add((icon, rect));
        Calls.Add($"icon {icon.Name}");
    }

    /// <summary>
    /// Only noted: what is painted outside the clip is still recorded.
    /// </summary>
    public void PushClip(ScreenRect rect) => Calls.Add($"clip {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}");

    public void PopClip() => Calls.Add("unclip");

    public void DrawImage(Texture image, ScreenRect rect, Color tint)
    {
        Images.Add((image, rect));
        Calls.Add($"image {image.Name}");
    }
}
