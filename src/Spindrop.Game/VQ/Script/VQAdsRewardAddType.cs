namespace Spindrop.Game;

/// <summary>The kind of reward a reward button asks for.</summary>
public enum VQAdsRewardAddType
{
    None = 0,
    Life = 1,
    Power = 2,
}
