/*
 * Exercises icon drawing by reading results back: shapes are turned into textures and single
 * pixels checked, an atlas is filled until it must start over, and nested clip rectangles are
 * compared by value. Icons are drawn in a square of 100 by 100 units, so a sample point is a unit
 * scaled by size / 100. Each test builds its own objects and shares no state with the others.
 */
namespace Spindrop.Engine.Tests.UI;

public sealed class IconTests
{
    [Fact]
    public void An_icon_is_painted_with_solid_insides_smooth_edges_and_cut_gaps_at_any_size()
    {
        var icon = new VectorIcon("Dot").Circle(new Vector2(50f, 50f), 40.3f, Color.White).Cut(static i => i.Circle(new Vector2(50f, 50f), 10f, Color.White));
        foreach (var size in new[] { 16, 100, 333 })
        {
            var t = icon.ToTexture(size, size);
            var px = size / 100f;
            // Unit 30 lies 20 from the centre, between the hole's radius of 10 and the rim's 40.3,
            // so it must be fully opaque.
            Assert.Equal(1f, t.GetPixel((int)(30 * px), size / 2).A);
            Assert.Equal(0f, t.GetPixel(size / 2, size / 2).A);
            Assert.Equal(0f, t.GetPixel(0, 0).A);
            // Along the edge the coverage falls off smoothly.
            Assert.Contains(Enumerable.Range(0, size), x => t.GetPixel(x, size / 2).A is > 0.05f and < 0.95f);
        }
        // A box of another shape keeps the icon's proportions, centred.
        var wide = icon.ToTexture(200, 100);
        // The icon fills the middle 100 pixels, x 50 to 150: x 20 is outside it, while x 70 is
        // unit 20, 30 from the centre and so inside the ring.
        Assert.Equal(0f, wide.GetPixel(20, 50).A);
        Assert.Equal(1f, wide.GetPixel(70, 50).A);
    }

    [Fact]
    public void Shapes_put_behind_show_only_where_nothing_was_painted()
    {
        var icon = new VectorIcon("Layers").RoundRect(40f, 40f, 20f, 20f, 0f, new Color(1f, 0f, 0f))
            .Behind(static i => i.RoundRect(0f, 0f, 100f, 100f, 0f, new Color(0f, 0f, 1f)));
        var t = icon.ToTexture(100, 100);
        Assert.Equal(new Color(1f, 0f, 0f), t.GetPixel(50, 50));
        Assert.Equal(new Color(0f, 0f, 1f), t.GetPixel(10, 10));
    }

    [Fact]
    public void The_atlas_packs_each_size_once_apart_from_the_others_and_starts_over_when_full()
    {
        var atlas = new IconAtlas(256);
        // A picture kept for good (the font's glyphs), as big as is allowed.
        var glyphs = Enumerable.Repeat((byte)200, 150 * 100 * 4).ToArray();
        var kept = atlas.Reserve(150, 100, glyphs)!.Value;
        Assert.Null(atlas.Reserve(200, 10, glyphs));
        var a = new VectorIcon("A").Circle(new Vector2(50f), 50f, Color.White);
        var b = new VectorIcon("B").Circle(new Vector2(50f), 50f, Color.White);
        var a32 = atlas.Find(a, 32, 32)!.Value;
        // Clears the change left by a32 and the entries before it, so that the next TakeChanged
        // reports b32 alone.
        atlas.TakeChanged();
        var b32 = atlas.Find(b, 32, 32)!.Value;
        // Only the new icon's part is to be uploaded again; a second look-up changes nothing.
        Assert.Equal(b32, atlas.TakeChanged());
        atlas.Find(b, 32, 32);
        Assert.Null(atlas.Changed);
        var a64 = atlas.Find(a, 64, 64)!.Value;
        Assert.Equal(a32, atlas.Find(a, 32, 32));
        Assert.False(a32.Overlaps(b32) || a32.Overlaps(a64) || b32.Overlaps(a64));
        Assert.False(a32.Overlaps(IconAtlas.WhiteRect) || a32.Overlaps(kept) || b32.Overlaps(kept) || a64.Overlaps(kept));
        Assert.Equal(Color.White, atlas.Texture.GetPixel(2, 2));
        Assert.Equal(1f, atlas.Texture.GetPixel((int)a64.X + 32, (int)a64.Y + 32).A);

        // Twenty squares of 60 to 117 pixels a side need 162,630 pixels and the atlas has 65,536,
        // so it has to restart.
        for (var s = 60; s < 120; s += 3)
            atlas.Find(a, s, s);
        Assert.True(atlas.Restarts > 0);
        Assert.Equal(Color.White, atlas.Texture.GetPixel(2, 2));
        // Four bytes a pixel, 256 pixels a row: row 99, column 149 is the last pixel of the kept
        // picture, its left edge being taken as x 0. It must survive the restart.
        Assert.Equal(200, atlas.Texture.Pixels[((((int)kept.Y + 99) * 256) + 149) * 4]);
        Assert.Null(atlas.Find(a, 300, 300));
    }

    [Fact]
    public void Nested_clips_paint_only_where_all_of_them_meet()
    {
        var clips = new ClipNesting();
        clips.Push(new ScreenRect(0f, 0f, 100f, 100f));
        clips.Push(new ScreenRect(50f, 60f, 100f, 100f));
        Assert.Equal(new ScreenRect(50f, 60f, 50f, 40f), clips.Current);
        clips.Push(new ScreenRect(500f, 500f, 10f, 10f));
        // With no overlap left the clip is empty, not null; null means that nothing clips at all.
        Assert.Equal(0f, clips.Current!.Value.Width);
        clips.Pop();
        clips.Pop();
        Assert.Equal(new ScreenRect(0f, 0f, 100f, 100f), clips.Current);
        clips.Pop();
        Assert.False(clips.Pop());
        Assert.Null(clips.Current);
    }
}
