using Spindrop.Game;

namespace Spindrop.Game.Tests.Screens;

/// <summary>
/// The two panels on one object as the scene has them (after the course, so they start last), each control a small object of its own; optionally the
/// whirl and the generator, so the flow runs against a real course.
/// </summary>
public abstract class PanelTest : GameTest
{
    protected PanelTest(string? language = null)
        : base(seed: 3, contentRoot: FixtureContent, language: language)
    {
    }

    protected VQCommonTopPanelBehaviour Top { get; private set; } = null!;

    protected VQ_MidlePanelBehaviour Midle { get; private set; } = null!;

    /// <summary>Builds the panels (and with <paramref name="course"/> the whirl and the generator) and runs one frame to start them.</summary>
    protected void Build(bool course = false, int storedLevel = 0, Action? beforeStart = null)
    {
        Stored.SetInt("GameLevel", storedLevel);
        // The panels start after the whirl and the generator, as in the game; the top panel still loads first, as it wakes.
        if (course)
        {
            var whirl = new SceneObject("Whirl");
            var player = whirl.AddComponent<VQ_PlayerBehaviour>();
            player.CameraPlayer = new SceneObject("CameraPlayer");
            player.CameraPlayer.Transform.SetParent(whirl.Transform, false);
            player.LightPlayer = new SceneObject("LightPlayer");
            player.LightPlayer.Transform.SetParent(whirl.Transform, false);
            new SceneObject("Gen").AddComponent<VQ_TereinGeneration>().PrefabNames = Generation.TerrainGeneratorTests.Names;
        }
        var canvas = new SceneObject("Canvas");
        Top = canvas.AddComponent<VQCommonTopPanelBehaviour>();
        Midle = canvas.AddComponent<VQ_MidlePanelBehaviour>();
        Top.menuPanel = new SceneObject("MenuPanel");
        Top.infoPanel = new SceneObject("InfoPanel");
        Top.midlePanel = new SceneObject("MidlePanel");
        Top.JoystickPanel = new SceneObject("JoystickPanel");
        Top.MobileJoystick = new SceneObject("MobileJoystick");
        Top.BtnMenu = Button("BtnMenu");
        Top.BtnInfo = Button("BtnInfo");
        Top.BtnAudMt = Button("BtnAudMt");
        Top.BtnCameraPos = Button("BtnCameraPos");
        Top.BtnPlay = Button("BtnPlay");
        Top.BtnMobileJoystickSet = Button("BtnMobileJoystickSet");
        Top.TextWhirPower = Label("TextWhirPower");
        Top.TextWhirPowerCharge = Label("TextWhirPowerCharge");
        Top.TextScope = Label("TextScope");
        Top.TextScopeSum = Label("TextScopeSum");
        Top.TextGameLevel = Label("TextGameLevel");
        Top.TextNumLife = Label("TextNumLife");
        Top.TextPartTime = Label("TextPartTime");
        Midle.BtnPlay = Button("MidBtnPlay");
        Midle.BtnContinue = Button("BtnContinue");
        Midle.BtnAdsRewardAddPower = Button("BtnAdsRewardAddPower");
        Midle.BtnAdsRewardAddLife = Button("BtnAdsRewardAddLife");
        Midle.TextBtnInfo = Label("TextBtnInfo");
        Midle.TextBtnPlay = Label("TextBtnPlay");
        Midle.TextBtnContinue = Label("TextBtnContinue");
        Midle.TextAdsRewardAddPower = Label("TextAdsRewardAddPower");
        Midle.TextAdsRewardAddLife = Label("TextAdsRewardAddLife");
        beforeStart?.Invoke();
        Host.Step();
    }

    protected static ScreenButton Button(string name) => new SceneObject(name).AddComponent<ScreenButton>();

    protected static ScreenLabel Label(string name) => new SceneObject(name).AddComponent<ScreenLabel>();

    protected static bool Shown(ScreenButton? button) => button!.SceneObject.ActiveSelf;

    protected static string Image(ScreenButton? button) => button!.Image;

    protected static string Text(ScreenLabel? label) => label!.Text;
}
