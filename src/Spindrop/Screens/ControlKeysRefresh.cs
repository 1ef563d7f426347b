namespace Spindrop.Screens;

/// <summary>Writes the key names into the help's control lines and the pause panel's keys again after a remap.</summary>
public sealed class ControlKeysRefresh : Component
{
    public ScreenLabel? PauseKeys;
    public ScreenLabel[] Controls = [];

    private int _version = -1;

    protected override void Update()
    {
        var map = Input.Actions;
        if (map.Version == _version)
            return;
        _version = map.Version;
        var texts = ScreenTexts.Current;
        if (PauseKeys is not null)
            PauseKeys.Text = texts.PauseKeysFor(map);
        var lines = texts.ControlLines(map);
        for (var i = 0; i < Controls.Length && i < lines.Length; i++)
            Controls[i].Text = lines[i].Keys;
    }
}
