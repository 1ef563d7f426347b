namespace Spindrop.Screens;

/// <summary>Lines up the shown buttons inside its control side by side, centred, so a hidden one leaves no gap.</summary>
public sealed class ButtonRow : Component
{
    /// <summary>Space between two buttons, in points.</summary>
    public float Spacing = 16f;

    private readonly List<ScreenControl> _shown = [];

    protected override void Update()
    {
        _shown.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<ScreenControl>() is { } c)
                _shown.Add(c);
        }
        var total = -Spacing;
        foreach (var c in _shown)
            total += c.Size.X + Spacing;
        var x = -total / 2f;
        foreach (var c in _shown)
        {
            c.Position = new Vector2(x + (c.Size.X / 2f), 0f);
            x += c.Size.X + Spacing;
        }
    }
}
