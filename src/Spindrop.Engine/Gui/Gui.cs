namespace Spindrop.Engine;

/// <summary>The immediate-mode GUI of the current host, for calls made in a component's GUI hook.</summary>
public static class Gui
{
    public static GuiContext Context => Host.Current.GuiContext;

    /// <summary>The skin of controls drawn without a style; a window sets its own before drawing.</summary>
    public static GuiSkin Skin
    {
        get => Context.Skin;
        set => Context.Skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tooltip of the control under the pointer, among those drawn so far in this pass.</summary>
    public static string Tooltip => Context.Tooltip;

    public static bool Button(ScreenRect rect, GuiContent content, GuiStyle? style = null, bool on = false) => Context.Button(rect, content, style, on);

    public static void Label(ScreenRect rect, string text, GuiStyle? style = null) => Context.Label(rect, text, style);

    public static void Label(ScreenRect rect, GuiContent content, GuiStyle? style = null) => Context.Label(rect, content, style);

    public static void Box(ScreenRect rect, string text = "", GuiStyle? style = null) => Context.Box(rect, text, style);

    public static void Box(ScreenRect rect, GuiContent content, GuiStyle? style = null) => Context.Box(rect, content, style);

    public static Vector2 BeginScrollView(ScreenRect position, Vector2 scroll, ScreenRect view, GuiStyle? horizontalBar = null, GuiStyle? verticalBar = null) =>
        Context.BeginScrollView(position, scroll, view, horizontalBar, verticalBar);

    public static void EndScrollView() => Context.EndScrollView();

    public static void FocusRing(ScreenRect rect) => Context.FocusRing(rect);
}
