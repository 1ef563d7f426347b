/*
 * Checks how a list of template names becomes catalogue rows, using the small fixture templates as
 * content root. Each test calls initObjItemList and reads ItemLists, whose values come from the
 * item on the loaded template.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Catalogue;

public class VQ_ItemListsLoadTests : GameTest
{
    public VQ_ItemListsLoadTests()
        : base(contentRoot: FixtureContent)
    {
    }

    /// <summary>
    /// NoSuchThing takes no place, so Glass, third among the names, becomes row 1; a row index is
    /// not an index into the names.
    /// </summary>
    [Fact]
    public void Names_that_do_not_load_are_skipped_and_later_rows_move_up()
    {
        var cat = new VQ_ItemLists();
        cat.initObjItemList(["Floor", "NoSuchThing", "Glass"]);

        Assert.Equal(["Prefabs/Floor", "Prefabs/Glass"], cat.ItemLists.Select(r => r.prefabName));
        Assert.Equal((VQItemType.floor, -0.04f), (cat.ItemLists[0].itemType, cat.ItemLists[0].AddWhirPower));
        Assert.Equal((VQItemType.wall, true, 12f), (cat.ItemLists[1].itemType, cat.ItemLists[1].isBreaking, cat.ItemLists[1].breakingHealth));
    }

    [Fact]
    public void A_template_without_an_item_is_skipped_with_one_log_line_and_leaves_no_object()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var cat = new VQ_ItemLists();

        cat.initObjItemList(["NoItem", "Serdze"]);

        Assert.Equal(["Prefabs/Serdze"], cat.ItemLists.Select(r => r.prefabName));
        Assert.Equal(1, cat.ItemLists[0].AddNumLifeOne);
        Assert.Single(lines, l => l.Contains("Prefabs/NoItem", StringComparison.Ordinal));
        // The scene may still list objects made while loading, so each is tested for being
        // destroyed instead of the list for being empty.
        Assert.All(Host.Scene.Objects, o => Assert.True(o.IsDestroyed, o.Name));
    }

    [Fact]
    public void Rebuilding_replaces_the_rows()
    {
        var cat = new VQ_ItemLists();
        cat.initObjItemList(["Floor", "Wall"]);
        cat.initObjItemList(["Tower"]);
        Assert.Equal((VQItemType.bonus, VQBonusType.Tower), (cat.ItemLists.Single().itemType, cat.ItemLists.Single().bonusType));
    }
}
