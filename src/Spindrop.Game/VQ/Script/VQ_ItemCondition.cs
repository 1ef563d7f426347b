namespace Spindrop.Game;

/// <summary>Extra test of a random catalogue lookup.</summary>
public enum VQ_ItemCondition
{
    None = 0,
    /// <summary>The row gives no power, neither per step nor once.</summary>
    NoAddPower = 1,
    isBreaking = 2,
    isNoBreaking = 3,
}
