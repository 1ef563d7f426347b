/*
 * Turns paint calls into data that can be compared: each paint or clip call appends a line to
 * Calls, and text, images and icons also go, unrounded, into typed lists. DrawText reads the clip
 * stack, so pushes and pops must nest around it for TextClips to be right. No method empties the
 * lists, so a second paint adds to the first.
 */
namespace Spindrop.TestFixtures;

/// <summary>
/// A painter that writes down what it is asked to paint, in order, as short lines ("fill 10,20 30x40",
/// "text Hello 12,30 18"); text is measured as the null painter does.
/// </summary>
internal sealed class RecordingPainter(float width = 1280f, float height = 720f) : IScreenPainter
{
    public List<string> Calls { get; } = [];

    public List<(string Text, Vector2 At, float Size)> Texts { get; } = [];

    /// <summary>For each of <see cref="Texts"/>, the clip it was painted in (the innermost pushed), or null.</summary>
    public List<ScreenRect?> TextClips { get; } = [];

    private readonly Stack<ScreenRect> _clips = new();

    public List<(Texture Image, ScreenRect Rect)> Images { get; } = [];

    public List<(VectorIcon Icon, ScreenRect Rect, Color Tint)> Icons { get; } = [];

    public Vector2 ScreenSize { get; set; } = new(width, height);

    /// <summary>
    /// The colour is not recorded, so two fills differing only in colour give equal lines.
    /// </summary>
    public void FillRect(ScreenRect rect, Color color) => Calls.Add($"fill {Box(rect)}");

    public void StrokeRect(ScreenRect rect, Color color, float thickness = 1f) => Calls.Add($"stroke {rect.X:0},{rect.Y:0}");

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) => Calls.Add($"round {Box(rect)}");

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f) =>
        Calls.Add($"round-stroke {rect.X:0},{rect.Y:0}");

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        Texts.Add((text, position, size));
        // Added once per text, even when null, so that index i here matches index i in Texts. The
        // clip is the rectangle as pushed, not cut down to the outer ones.
        TextClips.Add(_clips.Count > 0 ? _clips.Peek() : null);
        Calls.Add($"text {text} {position.X:0},{position.Y:0} {size:0}");
    }

    public Vector2 MeasureText(string text, float size) => NullScreenPainter.Instance.MeasureText(text, size);

    public void DrawImage(Texture image, ScreenRect rect, Color tint)
    {
        Images.Add((image, rect));
        Calls.Add($"image {image.Name}");
    }

    /// <summary>
    /// The source rectangle is dropped, so both overloads leave the same record.
    /// </summary>
    public void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint) => DrawImage(image, rect, tint);

    public void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint)
    {
        Icons.Add((icon, rect, tint));
        Calls.Add($"icon {icon.Name}");
    }

    public void PushClip(ScreenRect rect)
    {
        _clips.Push(rect);
        Calls.Add($"clip {Box(rect)}");
    }

    public void PopClip()
    {
        // With no clip pushed this removes nothing and does not throw, yet "unclip" is still
        // recorded.
        _clips.TryPop(out _);
        Calls.Add("unclip");
    }

    /// <summary>
    /// Rounds to whole units: x 10.4 and width 29.8 read as 10 and 30.
    /// </summary>
    private static string Box(ScreenRect rect) => $"{rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}";
}
