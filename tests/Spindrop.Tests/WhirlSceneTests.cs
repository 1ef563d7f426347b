/*
 * Checks the player's whirl in the game scene: how the camera frames it, how it spins and how its
 * sideways drift fades. The tests reach the player through the static VQGlbOptions, which is why
 * the class belongs to the "EngineHost" collection. The camera test advances the host a step,
 * while the other two call RotateWhir or MoveWhir directly and so measure that method alone.
 */
using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

[Collection("EngineHost")]
public class WhirlSceneTests : GameSceneTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_camera_presets_show_the_whirl_and_the_course_ahead_of_it(bool preset1)
    {
        // Set before the step, so that the camera position read afterwards reflects the chosen
        // preset.
        VQGlbOptions.isCameraOrto = preset1;
        _host.Step(1);
        var player = VQGlbOptions.CurPlayer!;
        var camera = player.CameraPlayer!.GetComponent<Camera>()!;
        var screen = new Vector2(1280f, 720f);
        var whirl = player.Transform.Position;
        var expected = preset1 ? VQGlbOptions.camera01Position : VQGlbOptions.camera02Position;
        Assert.True(Vector3.Distance(whirl + expected, camera.Transform.Position) < 1e-3f);

        var at = camera.WorldToScreenPoint(whirl, screen);
        // In front of the camera and near the middle: on 1280 by 720 that is X from 384 to 896 and
        // Y from 144 to 648.
        Assert.True(at.Z > 0f && at.X > 0.3f * screen.X && at.X < 0.7f * screen.X && at.Y > 0.2f * screen.Y && at.Y < 0.9f * screen.Y, $"the whirl at {at}");
        // The floor under the whirl 50 and 150 units on shows above it on the screen, nearer the horizon.
        var previous = at.Y;
        foreach (var ahead in new[] { 50f, 150f })
        {
            var p = camera.WorldToScreenPoint(whirl + new Vector3(0f, -GameScene.WhirlScale, ahead), screen);
            // Screen Y grows downwards, so a smaller Y is higher up. As previous moves along, the
            // point at 150 must also show above the one at 50.
            Assert.True(p.Z > 0f && p.Y > 0f && p.Y < previous, $"{ahead} ahead at {p}");
            // By the triangle inequality, a point this far from the whirl is within the draw
            // distance if the camera's distance to the whirl plus ahead stays below it.
            Assert.True(ahead < camera.DrawDistance - Vector3.Distance(camera.Transform.Position, whirl));
            previous = p.Y;
        }
    }

    [Fact]
    public void The_top_spins_upright_about_its_axis_faster_with_more_power()
    {
        var player = VQGlbOptions.CurPlayer!;
        var model = player.WhirGObj!.Transform;
        Assert.True(Vector3.Distance(Vector3.UnitY, model.Forward) < 1e-5f, $"axis {model.Forward}");
        Assert.NotEmpty(model.SceneObject.GetComponentsInChildren<MeshRenderer>());

        // Angle in degrees that one RotateWhir call turns the model, from the dot product of its
        // Right vector before and after. The clamp matters because rounding can push the product
        // just past 1, where Acos gives NaN. The angle has no sign, so the direction of the spin
        // isn't checked.
        float Turned(float power)
        {
            VQGlbOptions.WhirPower = power;
            var before = model.Right;
            player.RotateWhir();
            Assert.True(Vector3.Distance(Vector3.UnitY, model.Forward) < 1e-4f);
            return MathF.Acos(Math.Clamp(Vector3.Dot(before, model.Right), -1f, 1f)) * 180f / MathF.PI;
        }
        // Power × step × a flutter of 0.8 to 1.2 degrees per step.
        Assert.InRange(Turned(100f), 1.6f - 1e-3f, 2.4f + 1e-3f);
        // 400 × 0.02 is 8 degrees, and the flutter spreads that from 6.4 to 9.6.
        Assert.InRange(Turned(400f), 6.4f - 1e-3f, 9.6f + 1e-3f);
    }

    /// <summary>
    /// The bounds are fractions of the starting drift of 10: with no steering 0 to 2 may remain,
    /// with half steering 0.5 to 3, and with full steering exactly 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(0.5f, 0.05f, 0.3f)]
    [InlineData(1f, 1f, 1f)]
    public void A_sideways_drift_dies_within_a_second_of_letting_go_and_steering_keeps_it(float steering, float leastLeft, float mostLeft)
    {
        var player = VQGlbOptions.CurPlayer!;
        var body = player.rb!;
        body.Velocity = new Vector3(10f, 0f, 20f);
        player.m_Input = new Vector2(steering, 0f);
        // One second's worth of fixed steps, for example 50 at 0.02 s.
        var steps = (int)MathF.Round(1f / Time.FixedDeltaTime);
        for (var k = 0; k < steps; k++)
            player.MoveWhir();
        Assert.InRange(body.Velocity.X, 10f * leastLeft, 10f * mostLeft);
        // Forward speed must come through unchanged, so the damping acts on the sideways part
        // alone.
        Assert.Equal(20f, body.Velocity.Z, 3);
    }
}
