namespace Spindrop.Game;

/// <summary>One catalogue row: a template's resource path and the item values read from it.</summary>
public class VQ_ItemList
{
    /// <summary>"Prefabs/" + the configured name.</summary>
    public string prefabName = "";
    public VQItemType itemType;
    public VQBonusType bonusType;
    public float AddWhirPower;
    public float AddWhirPowerOne;
    public int AddScope;
    public int AddScopeOne;
    public int AddWhirPowerCharg;
    public int AddWhirPowerChargOne;
    public int AddNumLife;
    public int AddNumLifeOne;
    public bool isBreaking;
    public float breakingHealth;
}
