namespace Spindrop.Screens;

/// <summary>Keeps a button's caption saying whether the setting it switches is on or off.</summary>
public sealed class ToggleCaption : Component
{
    public ScreenButton? Button;

    /// <summary>The caption while the setting is on, and while it is off.</summary>
    public string On = "";

    public string Off = "";

    public Func<bool>? IsOn;

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (Button is not null && IsOn is not null)
            Button.Text = IsOn() ? On : Off;
    }
}
