using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>The whirl's camera in the game's own scene: its follow, its snap, the moment of a game over and the fly-over's way.</summary>
[Collection("EngineHost")]
public class CameraFollowTests : GameSceneTest
{
    private VQ_MidlePanelBehaviour Midle => _host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()!;

    private static VQ_PlayerBehaviour Player => VQGlbOptions.CurPlayer!;

    private static VQ_CameraFollow Follow => Player.CameraPlayer!.GetComponent<VQ_CameraFollow>()!;

    private void PlayUntilRunning()
    {
        Midle.onButtonPlay();
        for (var n = 0; n < 500 && (VQGlbOptions.IsGamePause || Midle.isWaitingForCourse); n++)
            _host.Step();
        Assert.False(VQGlbOptions.IsGamePause);
    }

    [Fact]
    public void The_camera_leans_ahead_of_a_whirl_rolling_forward_and_snaps_when_the_whirl_is_put_elsewhere()
    {
        PlayUntilRunning();
        var camera = Player.CameraPlayer!.Transform;
        // Rolling steadily forward, the camera leads the whirl along its travel, by a bounded amount.
        for (var n = 0; n < 40; n++)
        {
            Player.rb!.Velocity = new Vector3(0f, 0f, 20f);
            _host.Step();
        }
        var lead = camera.LocalPosition - VQGlbOptions.camera01Position;
        Assert.InRange(lead.Z, 2f, 8f);
        Assert.InRange(MathF.Abs(lead.X), 0f, 0.1f);

        // Put 50 units away (as Continue does): the camera is on the new place at once, with no lag.
        Player.restoreStanding(Player.Transform.Position + new Vector3(0f, 0f, 50f));
        _host.Step();
        Assert.True((camera.LocalPosition - VQGlbOptions.camera01Position).Length() < 1f, $"lagged by {camera.LocalPosition - VQGlbOptions.camera01Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_over_bursts_and_pulls_the_camera_back_before_the_panel_comes_up_on_the_same_frame_every_time(bool victory)
    {
        PlayUntilRunning();
        var camera = Player.CameraPlayer!.Transform;
        var whirl = Player.Transform.Position;
        var before = Vector3.Distance(camera.Position, whirl);
        VQGlbOptions.NumLife = 3;
        VQGlbOptions.gameOwer(victory, VQLossCause.fell);
        _host.Step();
        Assert.True(VQGlbOptions.isEndMoment);
        Assert.False(VQGlbOptions.isShowMidlePanel);
        var burst = Follow.EndBurst;
        Assert.NotNull(burst);
        Assert.True(burst.ParticleCount > 0);
        var frames = 1;
        for (; frames < 300 && !VQGlbOptions.isShowMidlePanel; frames++)
            _host.Step();
        // 1.2 s of 0.02 s frames, then the panel's frame.
        Assert.Equal(61, frames);
        Assert.True(Vector3.Distance(camera.Position, whirl) > before * 1.4f);
        // The whirl stayed where the game ended; the camera looks at it.
        Assert.Equal(whirl, Player.Transform.Position);
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(whirl - camera.Position)) > 0.99f);

        // Play or Continue: back on the whirl, in the chosen view, the burst gone.
        if (victory)
            Midle.onButtonPlay();
        else
            Midle.onButtonContinue();
        _host.Step();
        Assert.False(VQGlbOptions.isEndMoment);
        Assert.Null(Follow.EndBurst);
        Assert.Equal(VQGlbOptions.camera01Rotation.X, camera.LocalEulerAngles.X, 0.01f);
    }

    [Fact]
    public void The_fly_over_goes_from_the_whirl_along_the_layers_ahead_and_a_share_of_it_lies_on_that_way()
    {
        var gen = VQGlbOptions.TerGen!;
        var from = Player.Transform.Position;
        var path = VQ_CameraFollow.CoursePath(from, gen, 3);
        Assert.Equal(from, path[0]);
        Assert.True(path.Length >= 3);
        // Onward only: forward and down the course.
        for (var i = 1; i < path.Length; i++)
            Assert.True(path[i].Z >= path[i - 1].Z - 1e-3f, $"back from {path[i - 1]} to {path[i]}");
        Assert.Equal(path[^1], VQ_CameraFollow.AlongPath(path, 1f));
        Assert.Equal(path[0], VQ_CameraFollow.AlongPath(path, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), VQ_CameraFollow.AlongPath([Vector3.Zero, new Vector3(10f, 0f, 0f)], 0.5f));
        Assert.Equal(new Vector3(10f, 5f, 0f), VQ_CameraFollow.AlongPath([Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 10f, 0f)], 0.75f));
        Assert.Equal(Vector3.Zero, VQ_CameraFollow.AlongPath([], 0.5f));
    }
}
