namespace Spindrop.Game;

/// <summary>
/// A course played beside the campaign: an earlier level, a course code, the course of the day. It starts from the
/// first level's start values and keeps the campaign's level and level-start counters aside, so saving while it is
/// played stores the campaign as it was, and returning to the campaign brings them back.
/// </summary>
public sealed class VQSideCourse
{
    public int Level { get; init; }

    /// <summary>The course's own seed (a code, the day's); null draws a new course on every start, as the campaign does.</summary>
    public int? Seed { get; init; }

    /// <summary>Where its wins and losses are counted.</summary>
    public required string RecordKey { get; init; }

    public int CampaignLevel { get; init; }
    public int CampaignScope { get; init; }
    public int CampaignScopeSum { get; init; }
    public float CampaignWhirPower { get; init; }
    public int CampaignWhirPowerCharg { get; init; }
    public int CampaignNumLife { get; init; }

    /// <summary>The side course <paramref name="level"/>, keeping the campaign's state of now (or of the side course it replaces).</summary>
    public static VQSideCourse Begin(int level, int? seed, string recordKey, VQSideCourse? replacing) => new()
    {
        Level = level,
        Seed = seed,
        RecordKey = recordKey,
        CampaignLevel = replacing?.CampaignLevel ?? VQGlbOptions.GameLevel,
        CampaignScope = replacing?.CampaignScope ?? VQGlbOptions.StartLevelScope,
        CampaignScopeSum = replacing?.CampaignScopeSum ?? VQGlbOptions.StartLevelScopeSum,
        CampaignWhirPower = replacing?.CampaignWhirPower ?? VQGlbOptions.StartLevelWhirPower,
        CampaignWhirPowerCharg = replacing?.CampaignWhirPowerCharg ?? VQGlbOptions.StartLevelWhirPowerCharg,
        CampaignNumLife = replacing?.CampaignNumLife ?? VQGlbOptions.StartLevelNumLife,
    };

    /// <summary>Puts the campaign's level and level-start counters back.</summary>
    public void RestoreCampaign()
    {
        VQGlbOptions.GameLevel = CampaignLevel;
        VQGlbOptions.StartLevelScope = CampaignScope;
        VQGlbOptions.StartLevelScopeSum = CampaignScopeSum;
        VQGlbOptions.StartLevelWhirPower = CampaignWhirPower;
        VQGlbOptions.StartLevelWhirPowerCharg = CampaignWhirPowerCharg;
        VQGlbOptions.StartLevelNumLife = CampaignNumLife;
    }

    /// <summary>The first level's start values, with which every side course begins.</summary>
    public static void SetFirstLevelStart()
    {
        var first = new VQ_Level();
        first.setLevel(1);
        VQGlbOptions.StartLevelScope = first.AddScope;
        VQGlbOptions.StartLevelScopeSum = first.AddScope;
        VQGlbOptions.StartLevelWhirPower = first.AddWhirPower;
        VQGlbOptions.StartLevelWhirPowerCharg = first.AddWhirPowerCharg;
        VQGlbOptions.StartLevelNumLife = first.AddNumLife;
    }
}
