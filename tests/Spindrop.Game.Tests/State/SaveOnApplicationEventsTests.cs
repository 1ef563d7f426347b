/*
 * Checks when game options are loaded from the store and when they are written back, by raising
 * application events through Host. A VQCommonTopPanelBehaviour on a scene object makes the load
 * and the save happen, while the tests set the static VQGlbOptions state and compare it with
 * Stored.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.State;

public class SaveOnApplicationEventsTests : GameTest
{
    public SaveOnApplicationEventsTests()
        : base(contentRoot: FixtureContent)
    {
    }

    [Fact]
    public void The_panel_loads_once_as_it_wakes_before_anything_starts()
    {
        Stored.SetInt("GameLevel", 6);
        new SceneObject("Canvas").AddComponent<VQCommonTopPanelBehaviour>();
        Assert.Equal(6, VQGlbOptions.GameLevel);

        // The first panel has already loaded 6, so this newer value must be ignored when the
        // second panel wakes.
        Stored.SetInt("GameLevel", 9);
        new SceneObject("Canvas2").AddComponent<VQCommonTopPanelBehaviour>();
        Assert.Equal(6, VQGlbOptions.GameLevel);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Pausing_or_quitting_the_application_saves(string how)
    {
        new SceneObject("Canvas").AddComponent<VQCommonTopPanelBehaviour>();
        VQGlbOptions.GameLevel = 5;
        // Scope differs from its level-start value, so finding 40 in the store shows that the
        // unfinished level's 300 was not saved.
        VQGlbOptions.StartLevelScope = 40;
        VQGlbOptions.Scope = 300;

        if (how == "pause")
            Host.SetApplicationPaused(true);
        else
            Host.Quit();

        Assert.Equal((5, 40), (Stored.GetInt("GameLevel"), Stored.GetInt("Scope")));
    }

    [Fact]
    public void Pause_then_resume_on_the_victory_screen_advances_the_level_once()
    {
        new SceneObject("Canvas").AddComponent<VQCommonTopPanelBehaviour>();
        new SceneObject("Whirl").AddComponent<VQ_PlayerBehaviour>();
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        gen.PrefabNames = Generation.TerrainGeneratorTests.Names;
        VQGlbOptions.GameLevel = 2;
        Host.Step();
        VQGlbOptions.Scope = 120;
        // A time this long leaves no victory bonus, so the 120 reaches ScopeSum unchanged.
        VQGlbOptions.PlayTime = 1000f;
        VQGlbOptions.gameOwer(true);

        Host.SetApplicationPaused(true);
        Host.SetApplicationPaused(false);

        // One advance takes level 2 to 3; a second one on resume would give 4.
        Assert.Equal((3, 3), (VQGlbOptions.GameLevel, Stored.GetInt("GameLevel")));
        Assert.Equal(120, Stored.GetInt("ScopeSum"));
        Assert.True(VQGlbOptions.isGameSave);
    }
}
