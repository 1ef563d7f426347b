/*
 * Checks how ktzLocale finds the texts of a language and what it reports when it cannot. Each test
 * writes small JSON files into a temporary content root, asks ktzLocale for a language, then
 * compares the returned texts with ErrorMsg and with the lines caught from the log. A headless
 * host is built over that root first, so that the lookup runs against these files. ktzLocale keeps
 * its language, texts and error in static members, so the tests share them and have to reset them
 * around each run.
 */
using System.Text;
using ktz;

namespace Spindrop.Game.Tests.Music;

public sealed class ktzLocaleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets an empty folder
    /// of its own.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("spindrop-locale-").FullName;
    private readonly HeadlessHost _host;

    public ktzLocaleTests()
    {
        // Texts, error and isInit left by a test that ran earlier in the same process would
        // otherwise show up here; one test below relies on isInit being false at its start.
        ktzLocale.Reset();
        Directory.CreateDirectory(Path.Combine(_root, "ktzMusicPlayer"));
        _host = new HeadlessHost(new HostOptions { InMemoryPreferences = true, ContentRoot = _root });
    }

    public void Dispose()
    {
        // The host goes first because it was given the folder as its content root; the folder is
        // deleted last.
        _host.Dispose();
        ktzLocale.Reset();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string language, byte[] bytes) =>
        File.WriteAllBytes(Path.Combine(_root, "ktzMusicPlayer", "LocaleStrings_" + language + ".json"), bytes);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The three bytes that mark a file as UTF-8. A JSON parser that gets them as text fails at the
    /// first character, so the reader has to take them off.
    /// </summary>
    private static readonly byte[] Bom = [239, 187, 191];

    // What a file holds (null: no file), the error expected in the status line (null: none), and two texts that show
    // whether the file's text or the English one was taken.
    public static TheoryData<string, byte[]?, string?, string, string> Files => new()
    {
        { "missing", null, "LocaleStrings_Italian.json", "Play", "Pause" },
        { "empty", [], "", "Play", "Pause" },
        { "not JSON", Utf8("Button_Play = Играть"), "", "Play", "Pause" },
        { "a JSON array", Utf8("[\"Играть\"]"), "an array", "Play", "Pause" },
        { "a wrong value type", Utf8("{\"Button_Play\": \"Играть\", \"Button_Pause\": 5}"), "\"Button_Pause\" is a number", "Play", "Pause" },
        { "keys missing", Utf8("{\"Button_Play\": \"Играть\"}"), null, "Играть", "Pause" },
        { "a null value", Utf8("{\"Button_Play\": null, \"Button_Pause\": \"Пауза\"}"), null, "Play", "Пауза" },
        { "a byte-order mark", [.. Bom, .. Utf8("{\"Button_Play\": \"Играть\", \"Button_Pause\": \"Пауза\"}")], null, "Играть", "Пауза" },
        { "unknown keys besides", Utf8("{\"Button_Play\": \"Играть\", \"Extra\": [1]}"), null, "Играть", "Pause" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_language_file_gives_its_texts_or_the_English_ones_and_says_why(string name, byte[]? bytes, string? error, string play, string pause)
    {
        // The name only labels the row in the test results; the discard keeps the unused parameter
        // from being reported.
        _ = name;
        if (bytes is not null)
            Write("Italian", bytes);
        var lines = new List<string>();
        // The sink is added before the lookup, or the warning would be missed, and it is removed
        // at the end of the test.
        using var sink = Log.AddSink((_, line) => lines.Add(line));

        var texts = ktzLocale.GetLocale("Italian");

        Assert.Equal(play, texts.Button_Play);
        Assert.Equal(pause, texts.Button_Pause);
        // Every other text is there too: from the file or in English, never empty.
        Assert.All(typeof(LocaleStrings).GetFields(), f => Assert.NotEqual("", (string)f.GetValue(texts)!));
        if (error is null)
        {
            Assert.Equal("", ktzLocale.ErrorMsg);
        }
        else
        {
            Assert.NotEqual("", ktzLocale.ErrorMsg);
            Assert.Contains(error, ktzLocale.ErrorMsg, StringComparison.Ordinal);
            // The same message must reach both the status line and the log, so one logged line has
            // to contain the whole of ErrorMsg.
            Assert.Contains(lines, l => l.Contains(ktzLocale.ErrorMsg, StringComparison.Ordinal));
        }
    }

    // A name from outside that is no language never becomes part of a path: a file it would reach is not read.
    [Theory]
    [InlineData("/../../planted")]
    [InlineData("English/../../../planted")]
    [InlineData("")]
    [InlineData("english")]
    [InlineData("Unknown")]
    public void A_name_that_is_not_a_known_language_reads_English_with_one_warning(string language)
    {
        // With this folder in place, the first name would lead from LocaleStrings_ up twice to the
        // root and end at planted.json, a file that exists. Were the name put into a path, the
        // button would read "planted".
        Directory.CreateDirectory(Path.Combine(_root, "ktzMusicPlayer", "LocaleStrings_"));
        Directory.CreateDirectory(Path.Combine(_root, "ktzMusicPlayer", "LocaleStrings_English"));
        File.WriteAllText(Path.Combine(_root, "planted.json"), "{\"Button_Play\": \"planted\"}");
        // These two names do have a file, so getting "Play" shows that the name is refused before
        // a file is looked for.
        Write("english", Utf8("{\"Button_Play\": \"planted\"}"));
        Write("Unknown", Utf8("{\"Button_Play\": \"planted\"}"));
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));

        var texts = ktzLocale.GetLocale(language);

        Assert.Equal("Play", texts.Button_Play);
        Assert.Single(lines);
        Assert.Contains("not a language", ktzLocale.ErrorMsg, StringComparison.Ordinal);
        // LoadFile keeps the same rule when called directly: a name that leads out of its folder
        // throws instead of returning the text.
        Assert.Throws<ArgumentException>(() => ktzLocale.LoadFile("../planted.json"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_the_same_as_a_path_and_as_a_url()
    {
        Write("Russian", [.. Bom, .. Utf8("{\"Button_Next\": \"Следующий\"}")]);
        var asPath = ktzLocale.LoadFile("LocaleStrings_Russian.json");
        var asUrl = ktzLocale.ReadUrl("file://" + Path.Combine(_root, "ktzMusicPlayer", "LocaleStrings_Russian.json"));
        // Both ways of reading drop the mark, so the texts are equal and begin with the brace.
        Assert.Equal(asPath, asUrl);
        Assert.StartsWith("{", asPath, StringComparison.Ordinal);
        Assert.Equal("Следующий", ktzLocale.GetLocale("Russian").Button_Next);
    }

    [Fact]
    public void Data_is_never_read_from_the_network()
    {
        var e = Assert.Throws<IOException>(() => ktzLocale.ReadUrl("http://example.invalid/LocaleStrings_English.json"));
        // This host name cannot be resolved, so a failed lookup might throw an IOException as
        // well. The message tells the refusal apart from that.
        Assert.Contains("local files", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ja", "Japanese", true)]
    [InlineData("ru", "Russian", false)]
    // A device that names no language is not a language without a file: it reads English quietly.
    [InlineData("zz", "English", false)]
    public void The_default_language_is_the_devices(string code, string asked, bool error)
    {
        // Only Russian and English get a file. Japanese is therefore a known language without one:
        // CurLanguage stays Japanese, the texts are English and an error is set.
        File.WriteAllText(Path.Combine(_root, "ktzMusicPlayer", "LocaleStrings_Russian.json"), "{\"Button_Play\": \"Играть\"}");
        File.WriteAllText(Path.Combine(_root, "ktzMusicPlayer", "LocaleStrings_English.json"), "{}");
        using var host = new HeadlessHost(new HostOptions { InMemoryPreferences = true, ContentRoot = _root, Language = code });
        ktzLocale.setDefaultLocale();
        Assert.Equal(asked, ktzLocale.CurLanguage.ToString());
        Assert.Equal(error, ktzLocale.ErrorMsg.Length > 0);
        Assert.Equal(code == "ru" ? "Играть" : "Play", ktzLocale.localeStrings.Button_Play);
    }

    [Fact]
    public void Setting_a_language_fills_the_texts_and_remembers_the_language()
    {
        Write("German", Utf8("{\"Button_Save\": \"Speichern\"}"));
        Assert.False(ktzLocale.isInit);
        ktzLocale.setLocale(SystemLanguage.German);
        Assert.True(ktzLocale.isInit);
        Assert.Equal(SystemLanguage.German, ktzLocale.CurLanguage);
        Assert.Equal("Speichern", ktzLocale.localeStrings.Button_Save);

        // A language without a file: English, and the error waits in the status line.
        ktzLocale.setLocale(SystemLanguage.Japanese);
        // "Speichern" must not survive the change: the texts are replaced as a whole, not laid
        // over those of the last language.
        Assert.Equal("Save", ktzLocale.localeStrings.Button_Save);
        Assert.Contains("LocaleStrings_Japanese.json", ktzLocale.ErrorMsg, StringComparison.Ordinal);
    }
}
