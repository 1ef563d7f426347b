namespace Spindrop.Screens;

/// <summary>
/// Lines up the shown buttons inside its control side by side, centred, so a hidden one leaves no gap; with
/// <see cref="Vertical"/>, one above the other, the first on top.
/// </summary>
public sealed class ButtonRow : Component
{
    /// <summary>Space between two buttons, in points.</summary>
    public float Spacing = 16f;

    public bool Vertical;

    private readonly List<ScreenControl> _shown = [];

    /// <summary>The shown buttons' extent along the row, spacing included, in points.</summary>
    public float Extent
    {
        get
        {
            Collect();
            var total = -Spacing;
            foreach (var c in _shown)
                total += (Vertical ? c.Size.Y : c.Size.X) + Spacing;
            return MathF.Max(0f, total);
        }
    }

    protected override void Update() => Arrange();

    /// <summary>Places the buttons shown now.</summary>
    public void Arrange()
    {
        var total = Extent;
        var at = -total / 2f;
        foreach (var c in _shown)
        {
            var length = Vertical ? c.Size.Y : c.Size.X;
            c.Position = Vertical ? new Vector2(0f, -(at + (length / 2f))) : new Vector2(at + (length / 2f), 0f);
            at += length + Spacing;
        }
    }

    private void Collect()
    {
        _shown.Clear();
        // By index: a foreach over the read-only list boxes its enumerator.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<ScreenControl>() is { } c)
                _shown.Add(c);
        }
    }
}
