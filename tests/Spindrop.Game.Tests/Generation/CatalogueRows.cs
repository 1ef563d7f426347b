/*
 * Builds the item catalogue in memory so that generator tests need no templates. Order is part of
 * the data, since lookups return row indices and count rows of a kind from the top: floors take
 * rows 0 to 4, plain walls 5 to 9, breakable walls 10 and 11, bonuses 12 to 20.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Generation;

/// <summary>A catalogue with every row the generator asks for, in the shipped order, without templates behind it.</summary>
internal static class CatalogueRows
{
    public static List<VQ_ItemList> Full()
    {
        var rows = new List<VQ_ItemList>();
        for (var k = 1; k <= 5; k++)
            rows.Add(new VQ_ItemList { prefabName = $"Prefabs/Floor{k}", itemType = VQItemType.floor, AddWhirPower = -0.04f });
        for (var k = 1; k <= 5; k++)
            rows.Add(new VQ_ItemList { prefabName = $"Prefabs/Wall{k}", itemType = VQItemType.wall });
        for (var k = 1; k <= 2; k++)
            rows.Add(new VQ_ItemList { prefabName = $"Prefabs/GlassWall{k}", itemType = VQItemType.wall, isBreaking = true });
        // Diamond1 and Diamond2 share a kind and are told apart by ordinal, as are the two stars,
        // so their relative order must stay.
        Bonus("Diamond1", VQBonusType.Diamond);
        Bonus("Diamond2", VQBonusType.Diamond);
        Bonus("Aple", VQBonusType.Aple);
        Bonus("Oktaider", VQBonusType.Oktaider);
        Bonus("Serdze", VQBonusType.Serdze);
        Bonus("Star1", VQBonusType.Star);
        Bonus("Star2", VQBonusType.Star);
        Bonus("Tornado", VQBonusType.Tornado);
        Bonus("Tower", VQBonusType.Tower);
        return rows;

        void Bonus(string name, VQBonusType kind) =>
            rows.Add(new VQ_ItemList { prefabName = "Prefabs/" + name, itemType = VQItemType.bonus, bonusType = kind, isBreaking = true });
    }
}
