namespace Spindrop.Game;

/// <summary>Scatters extra lives and a drawn amount of power, split into bonuses of four sizes, over free floor.</summary>
public class VQ_GenTemplate_Bonus : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Bonus;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        validateInput(VQLar);
        calkFloorMap(VQLar, map, excludeStartEnd: false);
        var items = VQGlbOptions.VQItemLists;

        // Lives first, so they win when free cells are scarce.
        if (AddNumLifeMax >= 1)
        {
            var n = AddNumLifeMin == AddNumLifeMax ? AddNumLifeMax : Rand.Range(AddNumLifeMin, AddNumLifeMax + 1);
            var lifeRow = items.getItemBonusIndex(VQBonusType.Serdze, 1);
            for (var k = 0; k < n && FPs.Count > 0; k++)
                Place(map, VQBonusType.Serdze, lifeRow);
        }

        var a = AddWhirPowerMax;
        if (a <= 0f)
            return;
        if (AddWhirPowerMin != a)
            a = Rand.Range(AddWhirPowerMin, AddWhirPowerMax);
        setAddPower = a;
        while (a > 0f && FPs.Count > 0)
        {
            if (a >= 250f)
            {
                Place(map, VQBonusType.Oktaider, items.getItemBonusIndex(VQBonusType.Oktaider, 1));
                a -= 250f;
            }
            else if (a >= 180f)
            {
                Place(map, VQBonusType.Diamond, items.getItemBonusIndex(VQBonusType.Diamond, 2));
                a -= 180f;
            }
            else if (a >= 120f)
            {
                Place(map, VQBonusType.Aple, items.getItemBonusIndex(VQBonusType.Aple, 1));
                a -= 120f;
            }
            else
            {
                Place(map, VQBonusType.Diamond, items.getItemBonusIndex(VQBonusType.Diamond, 1));
                a -= 75f;
            }
        }
    }

    /// <summary>Puts the bonus on a random candidate and takes that candidate out of the list.</summary>
    private void Place(VQ_MapItem[,] map, VQBonusType kind, int row)
    {
        var at = Rand.Range(0, FPs.Count);
        var fp = FPs[at];
        FPs.RemoveAt(at);
        var c = map[fp.i, fp.j];
        c.bonusType = kind;
        c.numPrefabBonus = row;
    }
}
