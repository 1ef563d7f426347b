namespace Spindrop.Assets;

/// <summary>
/// The music player window's button images by resource name, in the panels' style (<see cref="IconKit"/>): a light
/// glyph on a dark plate, and for an ON image (a state that is on, or a press waiting to be carried out) a dark glyph
/// on the accent plate. "Button_Play" and "Button_Pause" are the panels' own (<see cref="PanelIcons"/>): the row's
/// play button and the pause button look as the game's play and pause do.
/// </summary>
public static class MusicPlayerIcons
{
    private static readonly Vector2 Mid = new(50f, 50f);

    public static IconSet Set { get; } = Make();

    public static IEnumerable<string> Names => Set.Names;

    private static IconSet Make()
    {
        var set = new IconSet();
        void Add(string name, bool on, Action<VectorIcon, Color> glyph) =>
            set.Add(name, () =>
            {
                var icon = IconKit.Button(name, on);
                glyph(icon, IconKit.GlyphOn(on));
                return icon;
            });

        Add("Button_Play_pres", true, static (i, c) => i.RoundRect(32f, 32f, 36f, 36f, 5f, c));
        Add("Button_Pause_pres", true, static (i, c) => i.PlayTriangle(new Vector2(53f, 50f), 42f, c));
        Add("Button_PlayAll", false, PlayAll);
        Add("Button_PlayAll_pres", true, PlayAll);
        Add("ChekBoxMenu", false, Box);
        Add("ChekBoxMenu_Sel", true, Ticked);
        Add("Button_ReLoad", false, Reload);
        Add("Button_ReLoad_pres", true, Reload);
        Add("Button_Save", false, Save);
        Add("Button_Save_pres", true, Save);
        Add("Button_ViewExpand", false, ListDown);
        Add("Button_ViewCollaps", true, ListUp);
        Add("Button_RootFolder", false, static (i, c) => Folder(i, c, 24f, 28f, 52f, 44f));
        Add("Button_AllFolder", true, Folders);
        Add("Button_Prev", false, Prev);
        Add("Button_Prev_pres", true, Prev);
        Add("Button_Next", false, Next);
        Add("Button_Next_pres", true, Next);
        return set;
    }

    // Play beside the lines of a list: the selected tracks one after another.
    private static void PlayAll(VectorIcon i, Color c)
    {
        i.PlayTriangle(new Vector2(36f, 40f), 32f, c);
        for (var k = 0; k < 3; k++)
            i.Line(new Vector2(58f, 28f + (k * 12f)), new Vector2(76f, 28f + (k * 12f)), 6f, c);
        i.Line(new Vector2(24f, 72f), new Vector2(76f, 72f), 6f, c);
    }

    private static void Box(VectorIcon i, Color c) => i.RoundRectOutline(27f, 27f, 46f, 46f, 9f, IconKit.Stroke, c);

    private static void Ticked(VectorIcon i, Color c)
    {
        Box(i, c);
        i.Polyline(IconKit.Stroke, c, new Vector2(37f, 50f), new Vector2(46f, 60f), new Vector2(64f, 39f));
    }

    private static void Reload(VectorIcon i, Color c)
    {
        i.Arc(Mid, 22f, -50f, 235f, IconKit.Stroke, c);
        i.Polygon(c, 2f, new Vector2(60f, 18f), new Vector2(77f, 33f), new Vector2(56f, 40f));
    }

    // An arrow down into a tray.
    private static void Save(VectorIcon i, Color c)
    {
        i.Arrow(new Vector2(50f, 22f), new Vector2(50f, 62f), 13f, c);
        i.Polyline(IconKit.Stroke, c, new Vector2(26f, 60f), new Vector2(26f, 76f), new Vector2(74f, 76f), new Vector2(74f, 60f));
    }

    private static void Lines(VectorIcon i, Color c, float top)
    {
        for (var k = 0; k < 3; k++)
            i.Line(new Vector2(28f, top + (k * 11f)), new Vector2(72f, top + (k * 11f)), 6f, c);
    }

    private static void ListDown(VectorIcon i, Color c)
    {
        Lines(i, c, 25f);
        i.Polyline(IconKit.Stroke, c, new Vector2(37f, 64f), new Vector2(50f, 76f), new Vector2(63f, 64f));
    }

    private static void ListUp(VectorIcon i, Color c)
    {
        i.Polyline(IconKit.Stroke, c, new Vector2(37f, 36f), new Vector2(50f, 24f), new Vector2(63f, 36f));
        Lines(i, c, 53f);
    }

    private static void Folder(VectorIcon i, Color c, float x, float y, float w, float h)
    {
        i.RoundRect(x, y, w * 0.42f, h * 0.3f, 3f, c);
        i.RoundRect(x, y + (h * 0.16f), w, h * 0.84f, 4f, c);
    }

    // A folder in front of another: the folders below are searched too.
    private static void Folders(VectorIcon i, Color c)
    {
        Folder(i, c, 20f, 22f, 44f, 34f);
        i.Cut(x => x.RoundRect(32f, 40f, 52f, 42f, 6f, c));
        Folder(i, c, 36f, 44f, 44f, 34f);
    }

    private static void Prev(VectorIcon i, Color c)
    {
        i.RoundRect(24f, 30f, 8f, 40f, 2f, c);
        i.Polygon(c, 2f, new Vector2(54f, 30f), new Vector2(34f, 50f), new Vector2(54f, 70f));
        i.Polygon(c, 2f, new Vector2(76f, 30f), new Vector2(56f, 50f), new Vector2(76f, 70f));
    }

    private static void Next(VectorIcon i, Color c)
    {
        i.Polygon(c, 2f, new Vector2(24f, 30f), new Vector2(44f, 50f), new Vector2(24f, 70f));
        i.Polygon(c, 2f, new Vector2(46f, 30f), new Vector2(66f, 50f), new Vector2(46f, 70f));
        i.RoundRect(68f, 30f, 8f, 40f, 2f, c);
    }
}
