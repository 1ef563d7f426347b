/*
 * Builds the set that maps each panel image name to a function drawing that image. Make fills it
 * once, when the class is initialised, and GameAssets registers Set.Provide under the empty
 * prefix, ahead of the music player's set. A button either starts from the plate of IconKit.Button
 * and has its glyphs drawn over it, or starts as a bare VectorIcon and ends with PlateBehind; the
 * joystick's two parts get no plate. Points lie on a square of about 100 units, with y growing
 * downwards.
 */
namespace Spindrop.Assets;

/// <summary>
/// The images of the game's panels by resource name, drawn by code in the style of <see cref="IconKit"/>: the
/// top panel's buttons in each of their states, the music buttons, and the on-screen joystick's base and knob.
/// The resource registry serves them by their bare names ("Button_Play").
/// </summary>
public static class PanelIcons
{
    /// <summary>
    /// Being a constant, it can be used inside the static lambda in Make, where it serves as both
    /// the key and the icon's own name.
    /// </summary>
    public const string JoystickBase = "Joystick_Base";

    public const string JoystickKnob = "Joystick_Knob";

    private static readonly Vector2 Mid = new(50f, 50f);

    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay below Mid: a glyph drawn while
    /// Make runs would otherwise be centred on (0, 0).
    /// </summary>
    public static IconSet Set { get; } = Make();

    public static IEnumerable<string> Names => Set.Names;

    /// <summary>
    /// Each name is written twice, as the key and as the icon's name, because a static lambda
    /// cannot capture a local; change both together.
    /// </summary>
    private static IconSet Make()
    {
        var set = new IconSet();
        // Despite the word Mute, true draws the speaker with sound waves and false draws it with a
        // cross.
        set.Add("Btn_AudioMute_true", static () => IconKit.Button("Btn_AudioMute_true")
            .Speaker(new Vector2(40f, 50f), 44f, UiStyle.Glyph)
            .Waves(new Vector2(40f, 50f), 17f, 2, UiStyle.Glyph));
        set.Add("Btn_AudioMute_false", static () => IconKit.Button("Btn_AudioMute_false")
            .Speaker(new Vector2(36f, 50f), 44f, UiStyle.Glyph)
            .Cross(new Vector2(68f, 50f), 18f, IconKit.Stroke, UiStyle.Off));
        set.Add("Btn_CameraPos01", static () => CameraIcon("Btn_CameraPos01", overhead: true));
        set.Add("Btn_CameraPos02", static () => CameraIcon("Btn_CameraPos02", overhead: false));
        set.Add("Button_Menu", static () => Menu("Button_Menu", false));
        set.Add("Button_Menu_sel", static () => Menu("Button_Menu_sel", true));
        set.Add("Button_Info", static () => Info("Button_Info", false));
        set.Add("Button_Info_sel", static () => Info("Button_Info_sel", true));
        // The centre is 3 units right of Mid. MusicPlayerIcons draws Button_Pause_pres with the
        // same point and size, so change the two together.
        set.Add("Button_Play", static () => IconKit.Button("Button_Play").PlayTriangle(new Vector2(53f, 50f), 42f, UiStyle.Glyph));
        set.Add("Button_Pause", static () => IconKit.Button("Button_Pause").PauseBars(Mid, 40f, UiStyle.Glyph));
        set.Add("Button_MobileJoystickSetNone", static () => JoystickSide("Button_MobileJoystickSetNone", null));
        set.Add("Button_MobileJoystickSetLeft", static () => JoystickSide("Button_MobileJoystickSetLeft", true));
        set.Add("Button_MobileJoystickSetRight", static () => JoystickSide("Button_MobileJoystickSetRight", false));
        set.Add("Button_Musics", static () => IconKit.Button("Button_Musics").Notes(Mid, 46f, UiStyle.Glyph));
        set.Add("Button_Musics_sel", static () => IconKit.Button("Button_Musics_sel", true).Notes(Mid, 46f, UiStyle.OnAccent));
        set.Add("Button_MusicPlay_On", static () => IconKit.Button("Button_MusicPlay_On")
            .Notes(new Vector2(40f, 52f), 34f, UiStyle.Accent)
            .PlayTriangle(new Vector2(72f, 34f), 20f, UiStyle.Glyph));
        set.Add("Button_MusicPlay_Off", static () => new VectorIcon("Button_MusicPlay_Off")
            .Notes(new Vector2(40f, 52f), 34f, UiStyle.Glyph)
            .Slash(new Vector2(24f, 24f), new Vector2(76f, 76f), UiStyle.Off)
            .PlateBehind());
        // Later shapes cover earlier ones, so the disc comes first. The four arrows run from 20 to
        // 38 units out from the centre, inside the ring at 45.
        set.Add(JoystickBase, static () => new VectorIcon(JoystickBase)
            .Circle(Mid, 48f, new Color(0.05f, 0.08f, 0.13f, 0.45f))
            .Ring(Mid, 45f, 3f, new Color(0.85f, 0.9f, 1f, 0.6f))
            .Arrow(new Vector2(50f, 30f), new Vector2(50f, 12f), 7f, new Color(1f, 1f, 1f, 0.55f), 4f)
            .Arrow(new Vector2(50f, 70f), new Vector2(50f, 88f), 7f, new Color(1f, 1f, 1f, 0.55f), 4f)
            .Arrow(new Vector2(30f, 50f), new Vector2(12f, 50f), 7f, new Color(1f, 1f, 1f, 0.55f), 4f)
            .Arrow(new Vector2(70f, 50f), new Vector2(88f, 50f), 7f, new Color(1f, 1f, 1f, 0.55f), 4f));
        // The accent disc of 43 over the dark one of 47 leaves a 4-unit dark rim. The highlight
        // reaches about 35 units from Mid, so it stays within the accent disc.
        set.Add(JoystickKnob, static () => new VectorIcon(JoystickKnob)
            .Circle(Mid, 47f, new Color(0.05f, 0.08f, 0.13f, 0.5f))
            .Circle(Mid, 43f, UiStyle.Accent)
            .Circle(new Vector2(42f, 40f), 22f, new Color(1f, 0.82f, 0.5f, 0.55f))
            .Ring(Mid, 43f, 4f, new Color(1f, 0.9f, 0.7f, 0.9f)));
        return set;
    }

    /// <summary>
    /// One flag picks both the plate and the glyph colour, so the two cannot disagree.
    /// </summary>
    private static VectorIcon Menu(string name, bool selected) =>
        IconKit.Button(name, selected).Bars(Mid, 44f, 15f, IconKit.GlyphOn(selected));

    private static VectorIcon Info(string name, bool selected) =>
        IconKit.Button(name, selected).InfoMark(Mid, 28f, IconKit.GlyphOn(selected));

    // Overhead: the camera looks straight down on the course; otherwise from behind and above, at a slant.
    private static VectorIcon CameraIcon(string name, bool overhead)
    {
        var icon = IconKit.Button(name);
        var ground = new Color(1f, 1f, 1f, 0.5f);
        icon.Line(new Vector2(20f, 80f), new Vector2(80f, 80f), IconKit.Stroke * 0.8f, ground);
        if (overhead)
        {
            // At 90 degrees the camera points straight down, and the two sight lines mirror each
            // other about x = 50, widening from 12 to 36 units apart.
            icon.Camera(new Vector2(50f, 30f), 30f, 90f, UiStyle.Glyph);
            icon.Line(new Vector2(44f, 52f), new Vector2(32f, 70f), 3.5f, ground);
            icon.Line(new Vector2(56f, 52f), new Vector2(68f, 70f), 3.5f, ground);
        }
        else
        {
            icon.Camera(new Vector2(30f, 34f), 28f, 35f, UiStyle.Glyph);
            icon.Line(new Vector2(46f, 50f), new Vector2(60f, 70f), 3.5f, ground);
            icon.Line(new Vector2(50f, 40f), new Vector2(78f, 58f), 3.5f, ground);
        }
        return icon;
    }

    // A screen with the stick in its lower left or right corner; none: the screen crossed out.
    private static VectorIcon JoystickSide(string name, bool? left)
    {
        var icon = new VectorIcon(name);
        icon.RoundRectOutline(16f, 24f, 68f, 52f, 9f, 5f, UiStyle.Glyph);
        // The pattern matches false as well as true; only null goes to the crossed-out branch. The
        // x values are mirrored about 50: 33 and 67 for the stick, 36 and 64 for the arrow's tip.
        if (left is { } isLeft)
        {
            icon.Stick(new Vector2(isLeft ? 33f : 67f, 58f), 10f, UiStyle.Accent);
            icon.Arrow(new Vector2(50f, 40f), new Vector2(isLeft ? 36f : 64f, 40f), 6f, UiStyle.Glyph, 4.5f);
        }
        else
        {
            icon.Stick(Mid, 12f, UiStyle.Glyph);
            icon.Slash(new Vector2(22f, 22f), new Vector2(78f, 78f), UiStyle.Off);
        }
        return icon.PlateBehind();
    }
}
