namespace Spindrop.Screens;

/// <summary>
/// Marks the middle panel's button that Enter presses: Continue while it is offered, else Play. That button wears the
/// accent colour; the other one is a plain plate.
/// </summary>
public sealed class EnterLook : Component
{
    public ScreenButton? Play;
    public ScreenLabel? PlayCaption;
    public ScreenButton? Continue;
    public ScreenLabel? ContinueCaption;

    protected override void Update()
    {
        var onContinue = Continue is { Visible: true };
        Dress(Play, PlayCaption, !onContinue);
        Dress(Continue, ContinueCaption, onContinue);
    }

    private static void Dress(ScreenButton? button, ScreenLabel? caption, bool accent)
    {
        if (button is not null)
            button.Background = accent ? UiStyle.Accent : Color.Clear;
        if (caption is not null)
            caption.Color = accent ? UiStyle.OnAccent : UiStyle.Glyph;
    }
}
