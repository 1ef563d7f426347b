/*
 * Pins down the lookups that turn an item type, a bonus kind or a condition into a row index of
 * the catalogue. Row and Catalogue build the rows in memory, so no templates are loaded.
 * getItemIndex has two overloads: with a VQ_ItemCondition it picks at random among the matching
 * rows, with an int it finds the row of that ordinal, counted from one. The index returned counts
 * from zero, and −1 stands for no match.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Catalogue;

public class VQ_ItemListsLookupTests : GameTest
{
    private static VQ_ItemLists Catalogue(params VQ_ItemList[] rows) => new() { ItemLists = [.. rows] };

    private static VQ_ItemList Row(VQItemType type, VQBonusType bonus = VQBonusType.None, float power = 0f,
        float powerOne = 0f, bool breaking = false, string name = "") =>
        new() { prefabName = name, itemType = type, bonusType = bonus, AddWhirPower = power, AddWhirPowerOne = powerOne, isBreaking = breaking };

    /// <summary>
    /// Only row 2 passes, as row 1 adds power. A second generator with the same seed then has to
    /// agree on the next number; a draw inside the lookup would shift the sequence and break that.
    /// </summary>
    [Fact]
    public void A_single_match_is_returned_without_a_draw()
    {
        var cat = Catalogue(Row(VQItemType.wall), Row(VQItemType.floor, power: 5f), Row(VQItemType.floor));
        var reference = new EngineRandom(3);
        Rand.Source.Reseed(3);

        Assert.Equal(2, cat.getItemIndex(VQItemType.floor, VQ_ItemCondition.NoAddPower));
        Assert.Equal(reference.NextUInt(), Rand.Source.NextUInt());
    }

    /// <summary>
    /// NoAddPower lets row 4 through with its −2, so a negative power counts as none added, but a
    /// positive value in either power field rules a row out. The undefined condition 42 behaves
    /// like None. With 300 draws from at most four rows, missing one is next to impossible if the
    /// choice is even.
    /// </summary>
    [Theory]
    [InlineData(VQ_ItemCondition.None, new[] { 1, 2, 3, 4 })]
    [InlineData(VQ_ItemCondition.NoAddPower, new[] { 1, 4 })]
    [InlineData(VQ_ItemCondition.isBreaking, new[] { 3 })]
    [InlineData(VQ_ItemCondition.isNoBreaking, new[] { 1, 2, 4 })]
    [InlineData((VQ_ItemCondition)42, new[] { 1, 2, 3, 4 })]
    public void Random_lookup_chooses_among_the_rows_meeting_the_condition(VQ_ItemCondition condition, int[] allowed)
    {
        var cat = Catalogue(
            Row(VQItemType.bonus),
            Row(VQItemType.wall),
            Row(VQItemType.wall, powerOne: 10f),
            Row(VQItemType.wall, breaking: true, power: 1f),
            Row(VQItemType.wall, power: -2f));
        var seen = new HashSet<int>();
        for (var k = 0; k < 300; k++)
            seen.Add(cat.getItemIndex(VQItemType.wall, condition));
        Assert.Equal(allowed.ToHashSet(), seen);
    }

    [Fact]
    public void Random_lookup_without_a_match_gives_minus_one()
    {
        var cat = Catalogue(Row(VQItemType.floor, power: 1f), Row(VQItemType.wall, breaking: true));
        Assert.Equal(-1, cat.getItemIndex(VQItemType.floor, VQ_ItemCondition.NoAddPower));
        Assert.Equal(-1, cat.getItemIndex(VQItemType.wall, VQ_ItemCondition.isNoBreaking));
        Assert.Equal(-1, new VQ_ItemLists().getItemIndex(VQItemType.floor, VQ_ItemCondition.None));
    }

    /// <summary>
    /// Wall 2 passes over the bonus in between and gives row 3; ordinals below 1 or past the last
    /// match give −1 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(VQItemType.wall, 1, 1)]
    [InlineData(VQItemType.wall, 2, 3)]
    [InlineData(VQItemType.wall, 3, -1)]
    [InlineData(VQItemType.wall, 0, -1)]
    [InlineData(VQItemType.wall, -1, -1)]
    [InlineData(VQItemType.floor, 1, 0)]
    [InlineData(VQItemType.finish, 1, -1)]
    public void Ordinal_lookup_counts_rows_of_the_type_from_one(VQItemType type, int ordinal, int expected)
    {
        var cat = Catalogue(Row(VQItemType.floor), Row(VQItemType.wall), Row(VQItemType.bonus), Row(VQItemType.wall));
        Assert.Equal(expected, cat.getItemIndex(type, ordinal));
    }

    /// <summary>
    /// The wall at row 2 carries the Star kind but is no bonus, so the second Star is row 3.
    /// </summary>
    [Theory]
    [InlineData(VQBonusType.Star, 1, 1)]
    [InlineData(VQBonusType.Star, 2, 3)]
    [InlineData(VQBonusType.Star, 3, -1)]
    [InlineData(VQBonusType.Tower, 1, 4)]
    [InlineData(VQBonusType.Serdze, 1, -1)]
    public void Bonus_lookup_counts_only_bonus_rows_of_the_kind(VQBonusType kind, int ordinal, int expected)
    {
        var cat = Catalogue(
            Row(VQItemType.floor),
            Row(VQItemType.bonus, VQBonusType.Star),
            Row(VQItemType.wall, VQBonusType.Star),
            Row(VQItemType.bonus, VQBonusType.Star),
            Row(VQItemType.bonus, VQBonusType.Tower));
        Assert.Equal(expected, cat.getItemBonusIndex(kind, ordinal));
    }

    [Fact]
    public void Prefab_name_is_the_rows_path()
    {
        var cat = Catalogue(Row(VQItemType.floor, name: "Prefabs/Floor1"), Row(VQItemType.wall, name: "Prefabs/Wall1"));
        Assert.Equal("Prefabs/Wall1", cat.getPrefabeName(1));
    }
}
