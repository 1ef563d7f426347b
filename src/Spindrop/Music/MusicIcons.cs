/*
 * Draws every icon once, when the class is first used, and afterwards only looks them up by name.
 * Make pairs an off name with an on name; for each, Icon paints plate and rim, then calls a glyph
 * method with the colour that suits the plate. Glyph methods keep no state: they add shapes to the
 * icon they are given, so call order decides what lies on top. Coordinates treat (50, 50) as the
 * middle, with y growing downwards. Register must run before anything loads these images through
 * the registry.
 */
namespace Spindrop.Music;

/// <summary>
/// The music player's button images and the top panel's two music buttons, painted as vector icons in the panels'
/// look: a light glyph on a dark rounded plate, and for an ON image (a state that is on, or a press under way) a dark
/// glyph on the accent plate. They are resources by name, as the window and the panel load them.
/// </summary>
public static class MusicIcons
{
    /// <summary>
    /// Must stay declared above All: static initialisers run in textual order, and Make reaches
    /// Reload, which reads this centre.
    /// </summary>
    private static readonly Vector2 C = new(50f, 50f);

    /// <summary>Every image by its resource name.</summary>
    public static IReadOnlyDictionary<string, VectorIcon> All { get; } = Make();

    /// <summary>Lets <paramref name="resources"/> load the images by name.</summary>
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // Answers only when the requested type is VectorIcon or something it derives from or
        // implements; otherwise, or for an unknown name, null. A hit hands out the instance held
        // in All, so changing a loaded icon changes it for every user.
        resources.AddProvider("", static (path, type) =>
            type.IsAssignableFrom(typeof(VectorIcon)) && All.TryGetValue(path, out var icon) ? icon : null);
    }

    private static Dictionary<string, VectorIcon> Make()
    {
        // Ordinal keys make names case-sensitive, and writing through the indexer means a repeated
        // name silently replaces the earlier icon.
        var d = new Dictionary<string, VectorIcon>(StringComparer.Ordinal);
        // One glyph for both states, so only the colours tell them apart.
        void Pair(string off, string on, Action<VectorIcon, Color> glyph)
        {
            d[off] = Icon(off, on: false, glyph);
            d[on] = Icon(on, on: true, glyph);
        }
        // A different glyph per state, for buttons whose meaning changes: Button_Play shows a
        // triangle when off and a stop square when on.
        void Two(string off, Action<VectorIcon, Color> offGlyph, string on, Action<VectorIcon, Color> onGlyph)
        {
            d[off] = Icon(off, on: false, offGlyph);
            d[on] = Icon(on, on: true, onGlyph);
        }

        Two("Button_Play", Play, "Button_Play_pres", Stop);
        Pair("Button_PlayAll", "Button_PlayAll_pres", PlayAll);
        Two("ChekBoxMenu", Box, "ChekBoxMenu_Sel", Ticked);
        Pair("Button_ReLoad", "Button_ReLoad_pres", Reload);
        Two("Button_Pause", Pause, "Button_Pause_pres", Play);
        Pair("Button_Save", "Button_Save_pres", Save);
        Two("Button_ViewExpand", ListDown, "Button_ViewCollaps", ListUp);
        Two("Button_RootFolder", Folder, "Button_AllFolder", Folders);
        Pair("Button_Prev", "Button_Prev_pres", Prev);
        Pair("Button_Next", "Button_Next_pres", Next);
        Two("Button_Musics", Note, "Button_Musics_sel", Note);
        Two("Button_MusicPlay_Off", NoteOff, "Button_MusicPlay_On", NotePlaying);
        return d;
    }

    private static VectorIcon Icon(string name, bool on, Action<VectorIcon, Color> glyph)
    {
        var icon = new VectorIcon(name);
        icon.RoundRect(4f, 4f, 92f, 92f, 20f, on ? UiStyle.Accent : UiStyle.Plate);
        icon.RoundRectOutline(4f, 4f, 92f, 92f, 20f, 3f, on ? new Color(1f, 0.85f, 0.6f) : UiStyle.PlateEdge);
        // The glyph goes last so that it lies over the plate.
        glyph(icon, on ? UiStyle.OnAccent : UiStyle.Glyph);
        return icon;
    }

    private static void Play(VectorIcon i, Color c) => i.Polygon(c, 4f, new(36f, 27f), new(74f, 50f), new(36f, 73f));

    private static void Stop(VectorIcon i, Color c) => i.RoundRect(31f, 31f, 38f, 38f, 5f, c);

    private static void Pause(VectorIcon i, Color c)
    {
        i.RoundRect(32f, 28f, 13f, 44f, 3f, c);
        i.RoundRect(55f, 28f, 13f, 44f, 3f, c);
    }

    // Play over three list lines: play the selected tracks one after another.
    private static void PlayAll(VectorIcon i, Color c)
    {
        i.Polygon(c, 3f, new(24f, 24f), new(52f, 40f), new(24f, 56f));
        // Short lines at y 28, 42 and 56 beside the triangle; the full-width one at 72 runs
        // beneath both.
        for (var k = 0; k < 3; k++)
            i.Line(new(60f, 28f + (k * 14f)), new(76f, 28f + (k * 14f)), 6f, c);
        i.Line(new(24f, 72f), new(76f, 72f), 6f, c);
    }

    private static void Box(VectorIcon i, Color c) => i.RoundRectOutline(28f, 28f, 44f, 44f, 8f, 6f, c);

    private static void Ticked(VectorIcon i, Color c)
    {
        Box(i, c);
        i.Polyline(8f, c, new(36f, 50f), new(46f, 61f), new(66f, 38f));
    }

    private static void Reload(VectorIcon i, Color c)
    {
        i.Arc(C, 22f, -60f, 230f, 8f, c);
        i.Polygon(c, 2f, new(58f, 18f), new(75f, 31f), new(56f, 40f));
    }

    // A tray with an arrow down into it.
    private static void Save(VectorIcon i, Color c)
    {
        i.Line(new(50f, 22f), new(50f, 56f), 8f, c);
        i.Polygon(c, 2f, new(36f, 48f), new(64f, 48f), new(50f, 64f));
        i.Polyline(7f, c, new(26f, 60f), new(26f, 76f), new(74f, 76f), new(74f, 60f));
    }

    private static void Lines(VectorIcon i, Color c, float top)
    {
        for (var k = 0; k < 3; k++)
            i.Line(new(28f, top + (k * 11f)), new(72f, top + (k * 11f)), 6f, c);
    }

    private static void ListDown(VectorIcon i, Color c)
    {
        Lines(i, c, 24f);
        i.Polyline(7f, c, new(36f, 64f), new(50f, 76f), new(64f, 64f));
    }

    private static void ListUp(VectorIcon i, Color c)
    {
        i.Polyline(7f, c, new(36f, 36f), new(50f, 24f), new(64f, 36f));
        Lines(i, c, 52f);
    }

    private static void FolderShape(VectorIcon i, Color c, float x, float y, float w, float h)
    {
        // The tab is 30% of the height and the body starts at 16%, so they overlap and read as one
        // shape. For h = 44 at y = 28 the body runs from 35.04 to 72.
        i.RoundRect(x, y, w * 0.42f, h * 0.3f, 3f, c);
        i.RoundRect(x, y + (h * 0.16f), w, h * 0.84f, 4f, c);
    }

    private static void Folder(VectorIcon i, Color c) => FolderShape(i, c, 24f, 28f, 52f, 44f);

    // A folder with two inside it: every folder below is searched.
    private static void Folders(VectorIcon i, Color c)
    {
        FolderShape(i, c, 20f, 22f, 44f, 34f);
        // Has to come between the two folders. It reaches 4 units past the front folder on each
        // side (32 to 84 around 36 to 80), which keeps the same-coloured shapes apart.
        i.Cut(x => x.RoundRect(32f, 40f, 52f, 42f, 6f, c));
        FolderShape(i, c, 36f, 44f, 44f, 34f);
    }

    private static void Prev(VectorIcon i, Color c)
    {
        i.RoundRect(24f, 30f, 8f, 40f, 2f, c);
        i.Polygon(c, 2f, new(54f, 30f), new(34f, 50f), new(54f, 70f));
        i.Polygon(c, 2f, new(76f, 30f), new(56f, 50f), new(76f, 70f));
    }

    /// <summary>
    /// Prev mirrored about x = 50; change the two together.
    /// </summary>
    private static void Next(VectorIcon i, Color c)
    {
        i.Polygon(c, 2f, new(24f, 30f), new(44f, 50f), new(24f, 70f));
        i.Polygon(c, 2f, new(46f, 30f), new(66f, 50f), new(46f, 70f));
        i.RoundRect(68f, 30f, 8f, 40f, 2f, c);
    }

    // Two beamed eighth notes.
    private static void Note(VectorIcon i, Color c)
    {
        i.Circle(new(34f, 68f), 9f, c);
        i.Circle(new(64f, 62f), 9f, c);
        i.Line(new(42f, 68f), new(42f, 28f), 6f, c);
        i.Line(new(72f, 62f), new(72f, 22f), 6f, c);
        // The beam's ends, x 39 and 75, meet the outer edges of the 6-wide stems centred on 42 and
        // 72.
        i.Polygon(c, 1f, new(39f, 26f), new(75f, 18f), new(75f, 30f), new(39f, 38f));
    }

    private static void NoteOff(VectorIcon i, Color c)
    {
        Note(i, c);
        // 14 wide under a 6-wide stroke, leaving a gap of 4 on either side of the slash.
        i.Cut(x => x.Line(new(22f, 22f), new(78f, 78f), 14f, c));
        i.Line(new(24f, 24f), new(76f, 76f), 6f, UiStyle.Off);
    }

    private static void NotePlaying(VectorIcon i, Color c)
    {
        Note(i, c);
        // Radius 17 clears room for the small play triangle, whose farthest corner is about 12
        // from this centre.
        i.Cut(x => x.Circle(new(70f, 72f), 17f, c));
        i.Polygon(c, 2f, new(63f, 62f), new(81f, 72f), new(63f, 82f));
    }
}
