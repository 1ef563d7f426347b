/*
 * Checks the whirl's behaviour: its movement and speed cap, the booking of rewards and drains,
 * checkpoints, the ways a game ends, and steering input. Some tests let the physics world produce
 * the contacts, while others call SetCollisionInfo with contacts made by hand to fix their order
 * and content. Results are read from the whirl, its body and the shared VQGlbOptions counters.
 * Tests that need a running game call Play, which clears the pause and new-game flags. Steering
 * tests feed a ManualInputDevice, step the host so the change falls in one frame, and then call
 * GetInput.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Play;

public class PlayerBehaviourTests : PlayFixture
{
    /// <summary>
    /// The cap is the root of 15 times the power, but of no less than 1000. Powers 0 and 60 (15 ×
    /// 60 = 900) therefore share the cap of about 31.6, while 200 gives the root of 3000, about
    /// 54.8.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void Pushed_forward_on_a_real_floor_the_whirl_gains_speed_up_to_the_cap_of_its_power_and_no_further(float power)
    {
        // 60 tiles reach to z = 595. 500 frames are 10 s, and at the highest cap of about 55 the
        // whirl covers less than 550, so it cannot run off the end.
        FloorStrip(60);
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        var input = new ManualInputDevice();
        Host.Input = input;
        VQGlbOptions.WhirPower = power;
        Play();
        input.Press(Key.Up);
        var body = whirl.GetComponent<RigidBody>()!;
        var cap = MathF.Sqrt(MathF.Max(15f * power, 1000f));
        // One step may start below the cap and end above it by one step's push (900 × 0.02 × 0.02).
        var overshoot = 900f * 0.02f * 0.02f;
        var top = 0f;
        for (var frame = 0; frame < 500; frame++)
        {
            Host.Step();
            top = MathF.Max(top, body.Velocity.Z);
            Assert.True(body.Velocity.Z <= cap + overshoot + 1e-3f, $"frame {frame}: {body.Velocity.Z} above the cap {cap}");
        }
        Assert.True(top >= cap - 0.5f, $"reached only {top} of {cap}");
        // Resting on the floor, the whirl's centre is at its radius, 1.
        Assert.True(whirl.Transform.Position.Y > 0.5f, "the whirl left the floor");
    }

    /// <summary>
    /// The first half runs with power 0 and expects no spin; the second raises the power and
    /// expects a turn after a single frame.
    /// </summary>
    [Fact]
    public void Without_input_nothing_pushes_and_without_power_the_model_does_not_spin()
    {
        FloorStrip(3);
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        Host.Input = new ManualInputDevice();
        VQGlbOptions.WhirPower = 0f;
        Play();
        Host.Step(50);
        Assert.Equal(Vector2.Zero, whirl.m_Input);
        Assert.True(whirl.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        Assert.Equal(Quaternion.Identity, whirl.WhirGObj!.Transform.LocalRotation);

        VQGlbOptions.WhirPower = 100f;
        Host.Step(1);
        // 100 degrees a second times a flutter of 0.8 to 1.2, about the model's own z axis.
        var turned = whirl.WhirGObj.Transform.LocalRotation;
        // One frame turns the model by 1.6 to 2.4 degrees. The flutter makes the exact angle
        // unknown, so only the axis is checked: x and y parts of 0 mean a turn purely about z.
        Assert.True(MathF.Abs(turned.X) < 1e-6f && MathF.Abs(turned.Y) < 1e-6f && turned.Z != 0f);
    }

    /// <summary>
    /// Ten steps at -0.5 take 5. With three charges a multiplied drain would take 15, so charges
    /// must not apply to losses.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_draining_floor_takes_its_power_in_every_contact_step_whatever_the_charges(int charges)
    {
        FloorStrip(2, drain: -0.5f);
        Whirl(new Vector3(0f, 1f, 0f));
        VQGlbOptions.WhirPower = 100f;
        VQGlbOptions.WhirPowerCharg = charges;
        Play();
        // Puts the whirl in contact with the floor before the starting value is read, so that just
        // the following ten steps are measured.
        Host.Step(1);
        var before = VQGlbOptions.WhirPower;
        Host.Step(10);
        // Ten frames of one physics step each, the whirl resting on the floor all along.
        AssertNear(before - 5f, VQGlbOptions.WhirPower, 1e-3f);
    }

    /// <summary>
    /// The whirl lies still for 200 frames, or 4 s, before the measured 100 frames. A sleeping body
    /// would stop reporting contacts and the drain of 50 would come out short. Power 1000 is far
    /// more than the 150 used, so it cannot hit zero and hide this.
    /// </summary>
    [Fact]
    public void A_whirl_at_rest_keeps_draining_long_after_a_body_at_rest_would_sleep()
    {
        FloorStrip(2, drain: -0.5f);
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        VQGlbOptions.WhirPower = 1000f;
        Play();
        Host.Step(200);
        var before = VQGlbOptions.WhirPower;
        Host.Step(100);
        Assert.False(whirl.GetComponent<RigidBody>()!.IsSleeping);
        AssertNear(before - 50f, VQGlbOptions.WhirPower, 1e-3f);
    }

    /// <summary>
    /// The reward of 75 is multiplied by two charges and gives 150, while score and lives are
    /// booked as they stand. Contact goes on over several steps, so a reward booked twice would
    /// show.
    /// </summary>
    [Fact]
    public void A_bonus_rolled_into_pays_once_and_goes()
    {
        FloorStrip(4);
        var bonus = Item("Gem", new Vector3(0f, 1f, 15f), new Vector3(1.4f, 1.4f, 1.4f), VQItemType.bonus);
        bonus.bonusType = VQBonusType.Diamond;
        bonus.AddWhirPowerOne = 75f;
        bonus.AddScopeOne = 10;
        bonus.AddNumLifeOne = 1;
        bonus.isBreaking = true;
        bonus.isDelCollaider = true;
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        VQGlbOptions.WhirPower = 50f;
        VQGlbOptions.WhirPowerCharg = 2;
        Play();
        Host.Step(1);
        // At 12 units a second, 2 s would cover 24 without drag, enough to pass the gem at 15 even
        // when slowed.
        whirl.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 12f);
        Host.Step(100);

        Assert.True(bonus.SceneObject.IsDestroyed);
        Assert.Equal((10, 1), (VQGlbOptions.Scope, VQGlbOptions.NumLife));
        AssertNear(50f + 150f, VQGlbOptions.WhirPower, 1e-3f);
        // Blocked, the whirl would stop at 13.3, a radius before the gem's face.
        Assert.True(whirl.Transform.Position.Z > 14.5f, $"the bonus stopped the whirl at {whirl.Transform.Position.Z}");
    }

    /// <summary>
    /// The first bullet brings the power from 30 to 10. The second would bring it to -10, but it
    /// stops at 0 and the game is lost.
    /// </summary>
    [Fact]
    public void A_bullet_costs_power_but_never_moves_a_checkpoint_and_one_that_empties_the_power_ends_the_game()
    {
        // Five columns make the floor 50 wide, so a whirl knocked sideways still has floor under
        // it.
        FloorStrip(3, layer: 2, columns: 5);
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        VQGlbOptions.WhirPower = 30f;
        Play();
        Host.Step(5);
        // Floor contact has filled the running record with layer 2. The checkpoint keeps -1, its
        // value while none has been reached.
        Assert.Equal((2, -1), (whirl.PrevChekPoint.numLayer, whirl.ChekPoint.numLayer));

        // Makes a bullet that flies towards the middle from whichever side it starts on. Its layer
        // 7 differs from the floor's 2, so a bullet wrongly taken for course progress would change
        // the record.
        VQ_Item Fire(float x)
        {
            var bullet = Item("Bullet", new Vector3(x, 1f, 0f), Vector3.One, VQItemType.bullet);
            bullet.Transform.Position = new Vector3(x, 1f, 0f);
            bullet.numLayer = 7;
            bullet.AddWhirPowerOne = -20f;
            bullet.SceneObject.AddComponent<RigidBody>().Mass = 0.2f;
            bullet.SceneObject.GetComponent<RigidBody>()!.UseGravity = false;
            bullet.SceneObject.GetComponent<RigidBody>()!.Velocity = new Vector3(x < 0f ? 40f : -40f, 0f, 0f);
            bullet.SceneObject.AddComponent<VQ_ItemBullet>();
            return bullet;
        }

        Fire(-8f);
        Host.Step(30);
        AssertNear(10f, VQGlbOptions.WhirPower, 1e-3f);
        Assert.False(VQGlbOptions.isGameOver);

        Fire(8f);
        Host.Step(30);
        Assert.Equal(0f, VQGlbOptions.WhirPower);
        Assert.True(VQGlbOptions.isGameOver);
        Assert.Equal(VQGameOverState.lose, VQGlbOptions.GameOverState);
        Assert.Equal((2, -1), (whirl.PrevChekPoint.numLayer, whirl.ChekPoint.numLayer));
    }

    /// <summary>
    /// The charge is added first and the power is multiplied by the new count: 1 + 1 = 2 charges,
    /// then 10 × 2 = 20. The other order would give 10.
    /// </summary>
    [Fact]
    public void Rewards_are_booked_charges_first_and_the_running_record_becomes_the_checkpoint_on_the_next_layer()
    {
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        Host.Step(1);
        VQGlbOptions.TerGen = new VQ_TereinGeneration();
        // The finish layer of the level is needed for PartEnd, the share of the way in percent:
        // layer 3 of 5 gives 60.
        VQGlbOptions.TerGen.VQLvl.numLayer = 5;
        var bonus = Item("Gem", new Vector3(0f, 1f, 5f), Vector3.One, VQItemType.bonus);
        bonus.numLayer = 2;
        bonus.AddWhirPowerOne = 10f;
        bonus.AddWhirPowerChargOne = 1;
        bonus.AddScope = 3;

        whirl.SetCollisionInfo(Touch(whirl, bonus, Vector3.Zero));
        Assert.Equal((20f, 2, 3), (VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.Scope));
        Assert.Equal((0f, 0), (bonus.AddWhirPowerOne, bonus.AddWhirPowerChargOne));
        // Only the running record: a fall now could not be continued.
        Assert.Equal((2, -1), (whirl.PrevChekPoint.numLayer, whirl.ChekPoint.numLayer));

        // The one-time rewards are now 0, so the second touch adds only the steady 3 points.
        whirl.SetCollisionInfo(Touch(whirl, bonus, Vector3.Zero));
        Assert.Equal((20f, 2, 6), (VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.Scope));
        Assert.Equal(-1, whirl.ChekPoint.numLayer);

        // A contact on a new layer first moves the running record of layer 2, with its latest
        // score of 6, into the checkpoint, and then starts a record for layer 3.
        var next = Item("Floor", new Vector3(0f, -30f, 100f), Vector3.One, VQItemType.floor);
        next.numLayer = 3;
        whirl.SetCollisionInfo(Touch(whirl, next, Vector3.Zero));
        Assert.Equal((2, 6, 20f, 2), (whirl.ChekPoint.numLayer, whirl.ChekPoint.Scope, whirl.ChekPoint.WhirPower, whirl.ChekPoint.WhirPowerCharg));
        Assert.Equal(3, whirl.PrevChekPoint.numLayer);
        AssertNear(60f, VQGlbOptions.PartEnd, 1e-4f);
    }

    /// <summary>
    /// The time bonus is 600 - 100 = 500 points, and the second finish tile must not add it again.
    /// The floor then drains 10 from a power of 5, which would lose a game still running but must
    /// not replace the victory.
    /// </summary>
    [Fact]
    public void One_contact_step_on_two_finish_tiles_and_then_a_drain_below_nothing_stays_a_victory_paid_once()
    {
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        // These items stand about 100 away from the whirl, so the step below makes no contacts of
        // its own.
        var finishes = new[] { Item("Finish1", new Vector3(95f, 0f, 0f), new Vector3(10f, 1f, 10f), VQItemType.finish),
            Item("Finish2", new Vector3(105f, 0f, 0f), new Vector3(10f, 1f, 10f), VQItemType.finish) };
        var floor = Item("Floor", new Vector3(100f, 0f, 10f), new Vector3(10f, 1f, 10f), VQItemType.floor);
        floor.AddWhirPower = -10f;
        Host.Step(1);
        VQGlbOptions.TerGen = new VQ_TereinGeneration();
        VQGlbOptions.TerGen.VQLvl.normaPlayTime = 600f;
        (VQGlbOptions.Scope, VQGlbOptions.PlayTime, VQGlbOptions.WhirPower) = (0, 100f, 5f);
        Play();

        foreach (var finish in finishes)
            whirl.SetCollisionInfo(Touch(whirl, finish, Vector3.Zero));
        whirl.SetCollisionInfo(Touch(whirl, floor, Vector3.Zero));

        Assert.Equal((VQGameOverState.victory, 500), (VQGlbOptions.GameOverState, VQGlbOptions.Scope));
    }

    /// <summary>
    /// The steady, one-time and break scores are summed with the old score in a wider range, and
    /// only the total is limited. The last row shows it: 10 + 2147483647 - 2147483648 = 9, whereas
    /// limiting after each addition would give -1.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, 0, 0, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, 0, 0, int.MinValue)]
    [InlineData(0, int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 0, 0, 5, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue)]
    [InlineData(10, int.MaxValue, int.MinValue, 0, 9)]
    public void A_score_booked_past_the_ends_of_its_range_stops_there(int score, int steady, int once, int onBreak, int expected)
    {
        var whirl = Whirl(new Vector3(0f, 1f, 0f));
        // Health 0 makes the single touch break the wall even without an impulse, so the break
        // score is booked in the same contact as the other two.
        var wall = Item("Wall", new Vector3(100f, 0f, 0f), new Vector3(10f, 4f, 1f), VQItemType.wall);
        (wall.AddScope, wall.AddScopeOne, wall.AddScopeOnBreak) = (steady, once, onBreak);
        (wall.isBreaking, wall.breakingHealth) = (true, 0f);
        Host.Step(1);
        VQGlbOptions.Scope = score;

        whirl.SetCollisionInfo(Touch(whirl, wall, Vector3.Zero));

        Assert.Equal(expected, VQGlbOptions.Scope);
    }

    /// <summary>
    /// The first contact has a point but no item, the second an item but no point. Neither may pay,
    /// use up the one-time score of 5 or touch the running record.
    /// </summary>
    [Fact]
    public void Contacts_without_a_point_or_an_item_are_ignored()
    {
        var whirl = Whirl(Vector3.Zero);
        Host.Step(1);
        var self = whirl.GetComponent<Collider>()!;
        var plain = new SceneObject("Splinter").AddComponent<BoxCollider>();
        var bonus = Item("Gem", Vector3.One, Vector3.One, VQItemType.bonus);
        bonus.AddScopeOne = 5;

        whirl.SetCollisionInfo(new Contact(self, plain, [new ContactPoint(Vector3.Zero, Vector3.UnitY, plain)], Vector3.One, Vector3.Zero));
        whirl.SetCollisionInfo(new Contact(self, bonus.GetComponent<Collider>()!, [], Vector3.One, Vector3.Zero));

        Assert.Equal((0, 5, -1), (VQGlbOptions.Scope, bonus.AddScopeOne, whirl.PrevChekPoint.numLayer));
    }

    /// <summary>
    /// The limit itself still counts as being on the course. Gravity is off so that the whirl keeps
    /// the exact height during the step.
    /// </summary>
    [Theory]
    [InlineData(-150f, false)]
    [InlineData(-150.01f, true)]
    public void The_game_ends_only_below_the_finish_layer(float y, bool over)
    {
        var whirl = Whirl(new Vector3(0f, y, 0f));
        whirl.GetComponent<RigidBody>()!.UseGravity = false;
        VQGlbOptions.finishLayerHight = -150f;
        Play();
        Host.Step(1);
        Assert.Equal(over, VQGlbOptions.isGameOver);
        Assert.Equal(over, VQGlbOptions.IsGamePause);
    }

    /// <summary>
    /// The columns are the joystick setting, whether a touch screen is present, whether the mouse
    /// steers, and the expected input.
    /// </summary>
    public static TheoryData<VQJoystickViewType, bool, bool, Vector2> InputCases => new()
    {
        // A touch screen without the joystick: the still finger gives nothing, the keys are not read.
        { VQJoystickViewType.None, true, false, Vector2.Zero },
        // A desktop: the keys are read whatever the joystick setting.
        { VQJoystickViewType.None, false, false, new Vector2(1f, 0f) },
        { VQJoystickViewType.Left, true, false, new Vector2(1f, 0f) },
        // Mouse steering: 20 pixels to the right (2 units of "Mouse X") push to the left; the still "Mouse Y" leaves the key's 0.
        { VQJoystickViewType.Left, false, true, new Vector2(-2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void Steering_comes_from_the_axes_the_mouse_or_a_finger(VQJoystickViewType joystick, bool touchScreen, bool mouseSteering, Vector2 expected)
    {
        var input = new ManualInputDevice { TouchSupported = touchScreen };
        Host.Input = input;
        var whirl = Whirl(Vector3.Zero);
        VQGlbOptions.JoystickViewType = joystick;
        VQGlbOptions.isMouseLock = !mouseSteering;
        // The mouse and finger get a starting place one frame early, so that this placing is not
        // read later as a movement.
        input.MoveMouseTo(new Vector2(100f, 100f));
        if (touchScreen)
            input.BeginTouch(0, new Vector2(300f, 300f));
        Host.Step(1);
        input.Press(Key.Right);
        // The key's axis glides to 1 in a third of a second.
        Host.Step(20);
        // Moved just before the last step, because the mouse axis covers one frame's movement only
        // and GetInput reads that frame.
        if (mouseSteering)
            input.MoveMouseTo(new Vector2(120f, 100f));
        Host.Step(1);
        whirl.GetInput();
        Assert.Equal(expected, whirl.m_Input);
    }

    /// <summary>
    /// Claims the strip less than 200 pixels from the left edge, standing in for a button or panel
    /// on the screen.
    /// </summary>
    private sealed class Panel : IPointerClaimant
    {
        public bool ClaimsPointer(Vector2 pointerFromBottomLeft) => pointerFromBottomLeft.X < 200f;
    }

    /// <summary>
    /// Mouse and finger both start at x = 100, inside the panel. The unlocked mouse is the case in
    /// which a wrongly accepted touch would show, since accepting one sets isMouseLock.
    /// </summary>
    [Fact]
    public void A_pointer_on_a_screen_control_neither_steers_nor_switches_to_the_axes_but_the_keys_still_steer()
    {
        var input = new ManualInputDevice { TouchSupported = true };
        Host.Input = input;
        Host.PointerClaims.Add(new Panel());
        var whirl = Whirl(Vector3.Zero);
        VQGlbOptions.JoystickViewType = VQJoystickViewType.None;
        VQGlbOptions.isMouseLock = false;
        input.MoveMouseTo(new Vector2(100f, 100f));
        input.BeginTouch(0, new Vector2(100f, 100f));
        Host.Step(1);
        input.Press(MouseButton.Left);
        input.MoveTouch(0, new Vector2(50f, 100f));
        Host.Step(1);
        whirl.GetInput();
        Assert.Equal(Vector2.Zero, whirl.m_Input);
        Assert.False(VQGlbOptions.isMouseLock);

        // The same drag off the panel steers.
        input.EndTouch(0);
        // x = 400 lies outside the panel. The new finger needs a frame of its own before it moves,
        // so that its drag counts as a change between frames.
        input.MoveMouseTo(new Vector2(400f, 100f));
        input.BeginTouch(1, new Vector2(400f, 100f));
        Host.Step(1);
        input.MoveTouch(1, new Vector2(350f, 100f));
        Host.Step(1);
        whirl.GetInput();
        Assert.True(whirl.m_Input.X > 0f);
        Assert.True(VQGlbOptions.isMouseLock);
    }

    /// <summary>
    /// Input is the finger's speed divided by 500 with its sign turned round, so 500 and 1000
    /// pixels a second give 1 and 2.
    /// </summary>
    [Fact]
    public void A_finger_steers_against_its_drag_and_a_change_with_no_time_gives_no_push()
    {
        var input = new ManualInputDevice { TouchSupported = true };
        Host.Input = input;
        var whirl = Whirl(Vector3.Zero);
        VQGlbOptions.JoystickViewType = VQJoystickViewType.None;
        input.BeginTouch(0, new Vector2(300f, 300f));
        Host.Step(1);
        input.MoveTouch(0, new Vector2(250f, 200f));
        Host.Step(1, 0.1);
        whirl.GetInput();
        // 50 pixels left and 100 down in 0.1 s: 500 and 1000 pixels a second, against the drag.
        Assert.Equal(new Vector2(1f, 2f), whirl.m_Input);

        input.MoveTouch(0, new Vector2(260f, 200f));
        // With a frame time of 0 the speed would be a division by zero. The phase check below
        // proves that the finger did move, so the zero input comes from the missing time and not
        // from a still finger.
        Host.Step(1, 0.0);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        whirl.GetInput();
        Assert.Equal(Vector2.Zero, whirl.m_Input);
    }

    /// <summary>
    /// The time scale is set to 1 first, so the 0 found later must come from LoadGameOne. The
    /// height has to be exactly 10 after 50 frames, since even one physics step would lower it.
    /// </summary>
    [Fact]
    public void Loading_the_game_really_pauses_it_so_the_whirl_waits_in_the_air_for_Play()
    {
        var whirl = Whirl(new Vector3(0f, 10f, 0f));
        Time.TimeScale = 1f;
        VQGlbOptions.LoadGameOne();
        Host.Step(50);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(10f, whirl.Transform.Position.Y);
        Play();
        Host.Step(5);
        Assert.True(whirl.Transform.Position.Y < 10f);
    }

    /// <summary>
    /// The 25 frames before Play must add nothing; the 50 after it add 50 × 0.02 = 1 s.
    /// </summary>
    [Fact]
    public void Play_time_grows_by_the_step_only_while_playing()
    {
        Whirl(new Vector3(0f, 1f, 0f));
        Host.Step(25);
        Assert.Equal(0f, VQGlbOptions.PlayTime);
        Play();
        Host.Step(50);
        AssertNear(1f, VQGlbOptions.PlayTime, 1e-4f);
    }
}
