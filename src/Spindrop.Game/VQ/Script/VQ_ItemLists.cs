namespace Spindrop.Game;

/// <summary>
/// The item catalogue: the object templates the generator may place, one row each, in the configured order. Map
/// cells refer to rows by index (−1 = none).
/// </summary>
public class VQ_ItemLists
{
    public List<VQ_ItemList> ItemLists = [];

    // Reused by the random lookup, which runs once per template run and must not allocate every time.
    private readonly List<int> _matches = [];

    /// <summary>Rebuilds the rows from "Prefabs/" + each name; names that do not load are skipped.</summary>
    public void initObjItemList(string[] PrefabNames)
    {
        ArgumentNullException.ThrowIfNull(PrefabNames);
        ItemLists = [];
        foreach (var name in PrefabNames)
        {
            var path = "Prefabs/" + name;
            var template = Assets.Load<ObjectTemplate>(path);
            if (template is null)
                continue;
            var item = readItem(template);
            if (item is null)
            {
                Log.Warning($"Item catalogue: the template \"{path}\" has no VQ_Item component; it is left out.");
                continue;
            }
            ItemLists.Add(new VQ_ItemList
            {
                prefabName = path,
                itemType = item.itemType,
                bonusType = item.bonusType,
                AddWhirPower = item.AddWhirPower,
                AddWhirPowerOne = item.AddWhirPowerOne,
                AddScope = item.AddScope,
                AddScopeOne = item.AddScopeOne,
                AddWhirPowerCharg = item.AddWhirPowerCharg,
                AddWhirPowerChargOne = item.AddWhirPowerChargOne,
                AddNumLife = item.AddNumLife,
                AddNumLifeOne = item.AddNumLifeOne,
                isBreaking = item.isBreaking,
                breakingHealth = item.breakingHealth,
            });
        }
    }

    // A template shows its configured values only on a copy: make one, read it, and take it away before it starts.
    private static VQ_Item? readItem(ObjectTemplate template)
    {
        var copy = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        try
        {
            return copy.GetComponent<VQ_Item>();
        }
        finally
        {
            copy.Scene.DestroyImmediate(copy);
        }
    }

    /// <summary>A random row of <paramref name="itemType"/> meeting <paramref name="condition"/>; −1 when none.</summary>
    public int getItemIndex(VQItemType itemType, VQ_ItemCondition condition)
    {
        _matches.Clear();
        for (var i = 0; i < ItemLists.Count; i++)
        {
            var row = ItemLists[i];
            if (row.itemType != itemType)
                continue;
            var meets = condition switch
            {
                VQ_ItemCondition.NoAddPower => row.AddWhirPower <= 0f && row.AddWhirPowerOne <= 0f,
                VQ_ItemCondition.isBreaking => row.isBreaking,
                VQ_ItemCondition.isNoBreaking => !row.isBreaking,
                _ => true,
            };
            if (meets)
                _matches.Add(i);
        }
        return _matches.Count switch
        {
            0 => -1,
            1 => _matches[0],
            _ => _matches[Rand.Range(0, _matches.Count)],
        };
    }

    /// <summary>The <paramref name="numItem"/>-th row (1-based) of <paramref name="itemType"/>; −1 when there are fewer.</summary>
    public int getItemIndex(VQItemType itemType, int numItem)
    {
        var count = 0;
        for (var i = 0; i < ItemLists.Count; i++)
        {
            if (ItemLists[i].itemType == itemType && ++count == numItem)
                return i;
        }
        return -1;
    }

    /// <summary>The <paramref name="numItem"/>-th bonus row (1-based) of <paramref name="bonusType"/>; −1 when there are fewer.</summary>
    public int getItemBonusIndex(VQBonusType bonusType, int numItem)
    {
        var count = 0;
        for (var i = 0; i < ItemLists.Count; i++)
        {
            var row = ItemLists[i];
            if (row.itemType == VQItemType.bonus && row.bonusType == bonusType && ++count == numItem)
                return i;
        }
        return -1;
    }

    public string getPrefabeName(int index) => ItemLists[index].prefabName;
}
