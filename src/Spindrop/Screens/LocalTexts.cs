using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// Puts the screens' own texts in the game's language, and again whenever the language changes, so a choice on the
/// settings screen shows at once on every panel. Each text is a setter given the texts of the language.
/// </summary>
public sealed class LocalTexts : Component
{
    private readonly List<Action<ScreenTexts>> _setters = [];

    /// <summary>Raised after every text was put in a new language, for screens that build texts of their own.</summary>
    public event Action<ScreenTexts>? Changed;

    /// <summary>Sets a text now and whenever the language changes.</summary>
    public void Add(Action<ScreenTexts> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        _setters.Add(set);
        set(ScreenTexts.Current);
    }

    protected override void OnEnable() => VQLocale.LanguageChanged += Apply;

    protected override void OnDisable() => VQLocale.LanguageChanged -= Apply;

    /// <summary>Every text in the current language.</summary>
    public void Apply()
    {
        var texts = ScreenTexts.Current;
        foreach (var set in _setters)
            set(texts);
        Changed?.Invoke(texts);
    }
}
