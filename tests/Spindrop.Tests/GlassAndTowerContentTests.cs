/*
 * Makes the glass walls and the tower from their prefabs and checks what they carry and what comes
 * out of them. Each test adds a log sink before it calls Make, then steps the host once, and only
 * then reads components, so a line logged while the prefab loads or starts counts against it.
 */
using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

[Collection("EngineHost")]
public class GlassAndTowerContentTests : TemplateContentTest
{
    [Theory]
    [InlineData("GlassWall1")]
    [InlineData("GlassWall2")]
    public void Glass_panes_shatter_into_200_splinters_the_size_of_the_pane_with_their_sounds(string name)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var pane = Make("Prefabs/" + name, new Vector3(0, 2, 0));
        _host.Step();
        var glass = pane.GetComponent<VQ_GlassBreak>()!;
        var item = pane.GetComponent<VQ_Item>()!;
        Assert.NotNull(glass.breakingSound);
        Assert.NotNull(item.NoBreakingAudioClip);
        Assert.NotNull(pane.GetComponent<AudioSource>());

        var splinters = glass.breakWindow();
        Assert.Equal(200, splinters.Length);
        // Together they cover the 10 × 4 pane, give or take the jitter of one cell at the border.
        var xs = splinters.Select(s => s.Transform.Position.X).ToArray();
        var ys = splinters.Select(s => s.Transform.Position.Y).ToArray();
        Assert.InRange(xs.Min(), -6f, -4f);
        Assert.InRange(xs.Max(), 3f, 5f);
        // The pane stands at y 2 and is 4 high, so the splinters run from about 0 to 4, with 0.4
        // allowed either way.
        Assert.InRange(ys.Min(), -0.4f, 0.4f);
        Assert.InRange(ys.Max(), 3.6f, 4.4f);
        Assert.Same(glass.SplinterMaterial, splinters[0].GetComponent<MeshRenderer>()!.Material);
        // The sink has listened since before Make, so this covers the loading, the first step and
        // the break together.
        Assert.Empty(lines);
    }

    [Fact]
    public void The_tower_starts_with_every_part_and_a_shot_sound_and_its_bullet_reacts_to_hits()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var tower = Make("Prefabs/Tower", Vector3.Zero).GetComponent<TowerController>()!;
        _host.Step();
        Assert.Empty(lines);
        Assert.NotNull(tower.AS?.Clip);
        // Tbullet is a template, so the bullet's parts are looked up on an instance made from it.
        var bullet = tower.Tbullet!.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(bullet.GetComponent<VQ_ItemBullet>());
        Assert.NotNull(bullet.GetComponent<AudioSource>()?.Clip);
    }
}
