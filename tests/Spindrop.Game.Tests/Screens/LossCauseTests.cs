/*
 * Checks what a loss is put down to and how that is told to the player. The first two theories set
 * the static fields of VQGlbOptions by hand and read the static text methods of the middle panel,
 * so they need no scene. The other tests end the game through a contact, a fall or a direct
 * gameOwer call, then read LossCause. All of them work on the same static state, so each sets the
 * values it depends on before acting.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Screens;

/// <summary>A loss says why, under the design's own text, and what Continue costs.</summary>
public class LossCauseTests : GameTest
{
    /// <summary>
    /// Both English texts come from the counters set in the theory: 37.6 shows as 38%, 125 seconds
    /// as 02:05 and 88.4 as 88. The Continue variant differs only in its first line, one
    /// exclamation mark and a trailing space, and the comparison is exact.
    /// </summary>
    private const string EnglishLoss = "LOSS!!\nPassed:38%\nTime:02:05\nPower:88\nLives:2";
    private const string EnglishLossContinue = "LOSS! \nPassed:38%\nTime:02:05\nPower:88\nLives:2";
    private const string RussianLoss = "ПРОВАЛ!!\nПройдено:38%\nВремя:02:05\nЭнергия:88\nЖизнь:2";

    /// <summary>
    /// Language 1 gives the English text and 0 the Russian. The cause is appended as a line of its
    /// own, so the none row must end without a trailing line break.
    /// </summary>
    public static TheoryData<int, VQGameOverState, VQLossCause, string> Texts => new()
    {
        { 1, VQGameOverState.loseContinue, VQLossCause.fell, EnglishLossContinue + "\nfell off the course" },
        { 1, VQGameOverState.lose, VQLossCause.power, EnglishLoss + "\nout of power" },
        { 1, VQGameOverState.lose, VQLossCause.shot, EnglishLoss + "\nshot down" },
        { 1, VQGameOverState.lose, VQLossCause.gaveUp, EnglishLoss + "\ngave up" },
        { 0, VQGameOverState.lose, VQLossCause.fell, RussianLoss + "\nупали с трассы" },
        { 0, VQGameOverState.lose, VQLossCause.power, RussianLoss + "\nкончилась энергия" },
        { 0, VQGameOverState.lose, VQLossCause.shot, RussianLoss + "\nсбиты выстрелом" },
        { 0, VQGameOverState.lose, VQLossCause.gaveUp, RussianLoss + "\nсдались" },
        // With no cause known the design's text stands alone.
        { 1, VQGameOverState.lose, VQLossCause.none, EnglishLoss },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_cause_line_follows_the_design_s_loss_text(int language, VQGameOverState state, VQLossCause cause, string expected)
    {
        VQLocale.setLanguage(language);
        VQGlbOptions.GameOverState = state;
        VQGlbOptions.LossCause = cause;
        (VQGlbOptions.WhirPower, VQGlbOptions.NumLife, VQGlbOptions.PartEnd, VQGlbOptions.PlayTime) = (88.4f, 2, 37.6f, 125f);
        Assert.Equal(expected, VQ_MidlePanelBehaviour.InfoText());
    }

    /// <summary>
    /// The cost line depends on the state alone: a loss with Continue names the price, a plain loss
    /// says the level restarts, and victory or none gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(1, VQGameOverState.loseContinue, "Continue: back to the last checkpoint for one life")]
    [InlineData(1, VQGameOverState.lose, "No life or checkpoint left: Play starts the level again")]
    [InlineData(0, VQGameOverState.loseContinue, "Продолжить: к контрольной точке за одну жизнь")]
    [InlineData(0, VQGameOverState.lose, "Нет жизни или контрольной точки: уровень сначала")]
    [InlineData(1, VQGameOverState.victory, "")]
    [InlineData(1, VQGameOverState.none, "")]
    public void Beside_continue_stands_its_cost_or_that_the_level_starts_again(int language, VQGameOverState state, string expected)
    {
        VQLocale.setLanguage(language);
        VQGlbOptions.GameOverState = state;
        Assert.Equal(expected, VQ_MidlePanelBehaviour.ContinueCostText());
    }

    /// <summary>
    /// The item takes 20 from a whirl that has 5 left, so one contact ends the game. Only the
    /// item's kind differs between the rows: a bullet counts as shot, floor and wall as out of
    /// power.
    /// </summary>
    [Theory]
    [InlineData(VQItemType.bullet, VQLossCause.shot)]
    [InlineData(VQItemType.floor, VQLossCause.power)]
    [InlineData(VQItemType.wall, VQLossCause.power)]
    public void The_contact_that_drains_the_last_power_names_the_cause(VQItemType kind, VQLossCause cause)
    {
        var whirl = new SceneObject("Whirl");
        var self = whirl.AddComponent<SphereCollider>();
        var player = whirl.AddComponent<VQ_PlayerBehaviour>();
        var obj = new SceneObject(kind.ToString());
        var box = obj.AddComponent<BoxCollider>();
        var item = obj.AddComponent<VQ_Item>();
        (item.itemType, item.AddWhirPowerOne) = (kind, -20f);
        // One frame lets the components start before the pause flag and the power are set, so
        // starting cannot overwrite them.
        Host.Step(1);
        (VQGlbOptions.isGamePause, VQGlbOptions.WhirPower) = (false, 5f);

        player.SetCollisionInfo(new Contact(self, box, [new ContactPoint(Vector3.Zero, Vector3.UnitY, box)], Vector3.Zero, Vector3.Zero));
        Assert.Equal((true, cause), (VQGlbOptions.isGameOver, VQGlbOptions.LossCause));
    }

    [Fact]
    public void Dropping_below_the_finish_layer_is_a_fall_and_the_first_cause_stands()
    {
        var whirl = new SceneObject("Whirl");
        var player = whirl.AddComponent<VQ_PlayerBehaviour>();
        Host.Step(1);
        VQGlbOptions.finishLayerHight = 0f;
        whirl.Transform.Position = new Vector3(0f, -1f, 0f);
        player.testGameOver();
        // The game is already over from the fall, so this second loss, which names no cause, must
        // not replace fell with gaveUp.
        VQGlbOptions.gameOwer(false);
        Assert.Equal(VQLossCause.fell, VQGlbOptions.LossCause);

        // A victory clears it; a loss with no cause named is the player giving up.
        VQGlbOptions.isGameOver = false;
        VQGlbOptions.gameOwer(true);
        Assert.Equal(VQLossCause.none, VQGlbOptions.LossCause);
        // Lowering isGameOver lets the next gameOwer call count as a new ending.
        VQGlbOptions.isGameOver = false;
        VQGlbOptions.gameOwer(false);
        Assert.Equal(VQLossCause.gaveUp, VQGlbOptions.LossCause);
    }
}
