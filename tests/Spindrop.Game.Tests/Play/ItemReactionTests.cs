/*
 * Checks how a VQ_Item answers contacts: wear and breaking, sounds, particle effects, collecting,
 * and also its patrol, turning and numbering. Most tests place an item out of the whirl's reach,
 * step the host once so that the item is set up, and then hand contacts straight to DoCollision.
 * What follows is read from the item, the scene's objects, the audio device and the VQGlbOptions
 * counters. Host frames last 0.02 s, so the step counts stand for times. Hit depends on the whirl
 * that Started stores, so Started has to run first.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Play;

public class ItemReactionTests : PlayFixture
{
    /// <summary>
    /// 441 samples at 44100 a second make a clip of 10 ms; the tests count or identify it and do
    /// not depend on its length.
    /// </summary>
    private static readonly AudioClip Clip = AudioClip.Create("Blip", new float[441], 1, 44100);

    /// <summary>
    /// Set by Started and read by Hit, so a test that hits an item has to call Started first.
    /// </summary>
    private VQ_PlayerBehaviour _whirl = null!;

    /// <summary>
    /// Without gravity the whirl stays at height 50 while frames run. Items at z = 3 are then out
    /// of reach of its radius of 1, and only contacts made by hand count.
    /// </summary>
    private VQ_PlayerBehaviour Started()
    {
        _whirl = Whirl(new Vector3(0f, 50f, 0f));
        _whirl.GetComponent<RigidBody>()!.UseGravity = false;
        return _whirl;
    }

    private AudioDevice Audio => (AudioDevice)Host.Audio;

    /// <summary>
    /// The impulse points along -z, so its length is the given number and its upward part is 0.
    /// That lets the same value serve as damage and as loudness without counting as a landing.
    /// </summary>
    private void Hit(VQ_Item item, float impulse) => item.DoCollision(Touch(_whirl, item, new Vector3(0f, 0f, -impulse)), item.Transform.Position);

    /// <summary>
    /// Each row holds the starting health, the impulses in order, and the number of the breaking
    /// hit counted from 1.
    /// </summary>
    public static TheoryData<float, float[], int> BreakCases => new()
    {
        // Health 10 worn by 4 and 6 stands at 0; the next touch, however light, breaks it.
        { 10f, [4f, 6f, 0.01f], 3 },
        { 0f, [0.01f], 1 },
        { 10f, [12f], 1 },
    };

    /// <summary>
    /// A hit breaks the item when it exceeds the health left or finds none; otherwise it is
    /// subtracted. With health 10, hits of 4 and 6 leave 6 and then 0, and the third breaks it. A
    /// single hit of 12 breaks it at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(BreakCases))]
    public void A_breakable_item_wears_down_and_breaks_paying_its_break_rewards_unmultiplied(float health, float[] hits, int breaksAt)
    {
        Started();
        var wall = Item("Wall", new Vector3(0f, 50f, 3f), new Vector3(10f, 4f, 1f), VQItemType.wall);
        wall.isBreaking = true;
        wall.breakingHealth = health;
        wall.AddScopeOnBreak = 25;
        wall.AddWhirPowerOnBreak = 10f;
        // Three charges would turn the break reward of 10 into 30 if they applied, so the expected
        // 10 shows that they do not.
        VQGlbOptions.WhirPowerCharg = 3;
        Host.Step(1);
        for (var k = 0; k < hits.Length; k++)
        {
            Hit(wall, hits[k]);
            Assert.Equal(k + 1 >= breaksAt, wall.SceneObject.IsDestroyed);
            if (k + 1 < breaksAt)
                Assert.True(wall.breakingHealth >= 0f);
        }
        // Health ends at exactly 0 even where the hit was larger than what was left, as with 12
        // against 10.
        Assert.Equal(0f, wall.breakingHealth);
        Assert.Equal((25, 10f), (VQGlbOptions.Scope, VQGlbOptions.WhirPower));
    }

    /// <summary>
    /// Health 12 falls to 11 and then to 8, and the hit of 20 exceeds that. The first hit of 1 lies
    /// under the sound threshold of 2 and stays silent, while the hit of 3 sounds.
    /// </summary>
    [Fact]
    public void Glass_shatters_instead_of_going_and_a_hit_it_holds_sounds_its_clink_above_the_threshold()
    {
        Started();
        var pane = Host.Resources.Load<ObjectTemplate>("Prefabs/Pane")!.Instantiate(Host.Scene, new Vector3(0f, 50f, 3f), Quaternion.Identity);
        var item = pane.GetComponent<VQ_Item>()!;
        item.isBreaking = true;
        item.breakingHealth = 12f;
        item.NoBreakingHealthAudioClip = 2f;
        item.NoBreakingAudioClip = Clip;
        Host.Step(1);
        Hit(item, 1f);
        Assert.Equal(0, item.AS!.OneShotCount);
        Hit(item, 3f);
        Assert.Equal(1, item.AS.OneShotCount);

        Hit(item, 20f);
        Assert.True(pane.GetComponent<VQ_GlassBreak>()!.isBroken);
        // The pane object has to outlive its breaking, unlike the wall, which is destroyed.
        Assert.False(pane.IsDestroyed);
    }

    /// <summary>
    /// The finish has a spark template of its own, so the null effect at the end shows that the
    /// finish ignores it and not that there was nothing to show.
    /// </summary>
    [Fact]
    public void Only_the_whirl_wins_at_the_finish_and_the_finish_shows_no_effect()
    {
        Started();
        var finish = Item("Finish", new Vector3(0f, 40f, 0f), new Vector3(10f, 1f, 10f), VQItemType.finish);
        finish.CollisionParticleSystemPrefab = Host.Resources.Load<ObjectTemplate>("Prefabs/Spark");
        // A bare collider with no whirl on it, passed through the Touch overload that takes any
        // collider.
        var bullet = new SceneObject("Bullet").AddComponent<SphereCollider>();
        Host.Step(1);

        finish.DoCollision(Touch(bullet, finish, Vector3.UnitY), Vector3.Zero);
        Assert.False(VQGlbOptions.isGameOver);

        finish.DoCollision(Touch(_whirl, finish, Vector3.UnitY), Vector3.Zero);
        Assert.True(VQGlbOptions.isGameOver);
        Assert.Equal(VQGameOverState.victory, VQGlbOptions.GameOverState);
        Assert.Null(finish.CollisionParticleSystem);
    }

    /// <summary>
    /// The one-time clip is dropped on the first touch even though nothing is heard, so switching
    /// the sound on later does not bring it back.
    /// </summary>
    [Fact]
    public void A_clip_without_a_source_gets_one_and_a_first_touch_with_sound_off_uses_the_one_time_clip_up_silently()
    {
        Started();
        var bonus = Item("Gem", new Vector3(0f, 50f, 3f), Vector3.One, VQItemType.bonus);
        bonus.CollisionAudioClipOne = Clip;
        bonus.CollisionAudioClip = Clip;
        // The source is added to the item during this step, because the item has clips but was
        // made without one.
        Host.Step(1);
        Assert.NotNull(bonus.AS);

        VQGlbOptions.isAudioPlay = false;
        Hit(bonus, 1f);
        Assert.Null(bonus.CollisionAudioClipOne);
        Assert.Equal(0, bonus.AS!.OneShotCount);

        VQGlbOptions.isAudioPlay = true;
        Hit(bonus, 1f);
        // From now on the every-touch clip plays.
        Assert.Equal(1, bonus.AS.OneShotCount);
        Assert.Same(Clip, Audio.Voices[^1].Clip);
    }

    /// <summary>
    /// The sideways impulse of 20 is far above the threshold of 5 in both rows. Only the upward
    /// part may decide, and exactly 5 already counts.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0)]
    [InlineData(5f, 1)]
    public void A_landing_sounds_and_raises_dust_only_from_its_upward_impulse_on(float up, int sounds)
    {
        Started();
        var floor = Item("Floor", new Vector3(0f, 49f, 0f), new Vector3(10f, 1f, 10f), VQItemType.floor);
        floor.LandingHealthAudioClip = 5f;
        floor.LandingAudioClip = Clip;
        floor.LandingParticleSystemPrefab = Host.Resources.Load<ObjectTemplate>("Prefabs/Spark");
        Host.Step(1);
        floor.DoCollision(Touch(_whirl, floor, new Vector3(0f, up, -20f)), new Vector3(1f, 49f, 0f));
        Assert.Equal(sounds, floor.AS!.OneShotCount);
        // Copies of the template are found by the start of their name, since the effect is not
        // reached through a field here.
        var dust = Host.Scene.Objects.Where(o => o.Name.StartsWith("Spark", StringComparison.Ordinal)).ToArray();
        Assert.Equal(sounds, dust.Length);
        if (dust.Length == 1)
        {
            Assert.True(dust[0].GetComponent<ParticleSystem>()!.IsPlaying);
            // 101 frames are 2.02 s, by which time the dust must have removed itself.
            Host.Step(101);
            Assert.True(dust[0].IsDestroyed);
        }
    }

    /// <summary>
    /// The effect lives about 0.7 s after the last contact: it is still there after 34 frames (0.68
    /// s) and gone after 36 (0.72 s). Each contact starts that time afresh, which is why 25 frames
    /// of touching do not use it up.
    /// </summary>
    [Fact]
    public void The_continuous_effect_goes_a_moment_after_the_last_contact_and_stops_the_contact_sound()
    {
        Started();
        var wall = Item("Wall", new Vector3(0f, 50f, 3f), new Vector3(10f, 4f, 1f), VQItemType.wall);
        wall.CollisionParticleSystemPrefab = Host.Resources.Load<ObjectTemplate>("Prefabs/Spark");
        // Three seconds of sound outlast the 61 or so frames of this test, so silence at the end
        // means the clip was stopped and did not simply run out.
        wall.CollisionAudioClip = AudioClip.Create("Scrape", new float[44100 * 3], 1, 44100);
        Host.Step(1);

        var at = new Vector3(1f, 50f, 2.5f);
        wall.DoCollision(Touch(_whirl, wall, Vector3.UnitZ), at);
        var effect = wall.CollisionParticleSystem!;
        Assert.Equal(at, effect.Transform.Position);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(wall.AS!.IsPlaying);
        // Contacts go on for 0.5 s: the same effect is refreshed.
        for (var k = 0; k < 25; k++)
        {
            Host.Step(1);
            wall.DoCollision(Touch(_whirl, wall, Vector3.UnitZ), at);
        }
        Assert.Same(effect, wall.CollisionParticleSystem);
        Host.Step(34);
        Assert.False(effect.IsDestroyed);
        Host.Step(2);
        Assert.True(effect.IsDestroyed);
        Assert.Null(wall.CollisionParticleSystem);
        Assert.False(wall.AS.IsPlaying);
    }

    /// <summary>
    /// The first hit uses up the one-time template, so a second hit finds nothing to show. The
    /// second hit calls DoCollision directly and therefore reaches the item although its collider
    /// is already off.
    /// </summary>
    [Fact]
    public void The_one_time_effect_shows_once_and_a_collected_item_switches_its_collider_off_and_changes_its_look()
    {
        Started();
        var bonus = Item("Gem", new Vector3(0f, 50f, 3f), Vector3.One, VQItemType.bonus);
        bonus.CollisionParticleSystemPrefabOne = Host.Resources.Load<ObjectTemplate>("Prefabs/Spark");
        bonus.CollisionParticleSystemOneTime = 1f;
        bonus.isCollisionParticleSystemPivotOnPlayer = true;
        bonus.isDelCollaider = true;
        var renderer = bonus.SceneObject.AddComponent<MeshRenderer>();
        var used = new Material { Name = "Used" };
        bonus.UseMaterial = used;
        Host.Step(1);

        Hit(bonus, 1f);
        Assert.Null(bonus.CollisionParticleSystemPrefabOne);
        // The item keeps no reference to the burst, so the test has to look for it in the scene.
        Assert.Null(bonus.CollisionParticleSystemOne);
        var burst = Host.Scene.Objects.Single(o => o.Name.StartsWith("Spark", StringComparison.Ordinal));
        // It travels with the whirl.
        Assert.Same(_whirl.Transform, burst.Transform.Parent);
        Assert.False(bonus.GetComponent<Collider>()!.Enabled);
        Assert.Equal([used], renderer.Materials);

        Hit(bonus, 1f);
        Assert.Single(Host.Scene.Objects, o => o.Name.StartsWith("Spark", StringComparison.Ordinal));
        // The effect time was set to 1 s, and 51 frames are 1.02 s.
        Host.Step(51);
        Assert.True(burst.IsDestroyed);
    }

    /// <summary>
    /// curPatrolPos is the index of the point the item is heading for. Each frame closes
    /// patrolSpeed times the frame time of the remaining gap, here 2 percent, so steps shrink as
    /// the point gets nearer and the item never quite reaches it.
    /// </summary>
    [Fact]
    public void A_patrol_waits_its_delay_then_closes_a_share_of_the_gap_each_frame_and_goes_round()
    {
        var star = Item("Star", Vector3.Zero, Vector3.One, VQItemType.bonus);
        star.patrolSpeed = 1f;
        star.PatrolStartDeley = 2f;
        star.PatrolPositions = [Vector3.Zero, new Vector3(10f, 0f, 0f)];
        // 98 frames are 1.96 s, just short of the delay of 2 s.
        Host.Step(98);
        Assert.Equal(Vector3.Zero, star.Transform.Position);
        // Two seconds of frames of 0.02: the delay runs out about the hundredth, which moves already.
        Host.Step(3);
        Assert.Equal(1, star.curPatrolPos);
        Assert.True(star.Transform.Position.X > 0f);
        var x0 = star.Transform.Position.X;
        Host.Step(1);
        AssertNear(x0 + ((10f - x0) * 0.02f), star.Transform.Position.X, 1e-4f);

        // Holds the position from before each step, so after the loop it is where the switching
        // frame began. A frame starting at 9 can end at most at 9 + 1 × 0.02 = 9.02, so the range
        // up to 9.2 leaves room.
        var before = 0f;
        while (star.curPatrolPos == 1)
        {
            before = star.Transform.Position.X;
            Host.Step(1);
        }
        // Switched in the first frame that began within 1.0 of the far point, and moved back towards the first.
        Assert.InRange(before, 9f, 9.2f);
        Assert.True(star.Transform.Position.X < before);
    }

    /// <summary>
    /// 90 degrees a second over 50 frames of 0.02 s is 1.8 degrees a frame. The tolerance takes up
    /// the rounding of fifty small turns.
    /// </summary>
    [Fact]
    public void A_steady_turn_of_ninety_a_second_is_a_quarter_turn_about_the_item_s_own_y_in_a_second()
    {
        var tornado = Item("Tornado", Vector3.Zero, Vector3.One, VQItemType.bonus);
        tornado.ItemPowerRotate = new Vector3(0f, 90f, 0f);
        Host.Step(50);
        var f = tornado.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitX, f) < 1e-3f, $"forward {f}");
    }

    /// <summary>
    /// One point gives no path, so the item stays at the origin and does not head for x = 5. The
    /// message is tied to the template's name, and two bad copies still give a single line.
    /// </summary>
    [Fact]
    public void A_patrol_of_one_point_is_left_out_with_one_line_naming_the_template()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        SceneObject Bad()
        {
            var made = Host.Resources.Load<ObjectTemplate>("Prefabs/Wall")!.Instantiate(Host.Scene, Vector3.Zero, Quaternion.Identity);
            var item = made.GetComponent<VQ_Item>()!;
            item.patrolSpeed = 2f;
            item.PatrolPositions = [new Vector3(5f, 0f, 0f)];
            return made;
        }
        var obj = Bad();
        // A second copy of the same template adds no lines.
        Bad();
        Started();
        Host.Step(10);

        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Single(lines, l => l.Contains("Wall: a patrol needs two points", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero, negative and infinitely negative health all count as used up, so even an impulse of
    /// 0.01 breaks the wall and pays its 25 points. The log sink is opened before the wall is made,
    /// so a complaint at creation would be caught too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NegativeInfinity)]
    public void A_breakable_item_made_with_no_health_left_breaks_at_its_first_touch_and_says_nothing(float health)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var obj = Host.Resources.Load<ObjectTemplate>("Prefabs/Wall")!.Instantiate(Host.Scene, new Vector3(0f, 50f, 3f), Quaternion.Identity);
        var wall = obj.GetComponent<VQ_Item>()!;
        wall.isBreaking = true;
        wall.breakingHealth = health;
        wall.AddScopeOnBreak = 25;
        Started();
        Host.Step(1);
        Hit(wall, 0.01f);

        Assert.True(obj.IsDestroyed);
        Assert.Equal(25, VQGlbOptions.Scope);
        Assert.DoesNotContain(lines, l => l.Contains("breakingHealth", StringComparison.Ordinal));
    }

    /// <summary>
    /// The break settings come from the template here. The hit of 3 gives the clink and the hit of
    /// 20 the shatter.
    /// </summary>
    [Fact]
    public void The_shatter_sounds_at_the_effects_volume_like_every_other_item_sound()
    {
        VQGlbOptions.AudioVol = 0.5f;
        Started();
        var pane = Host.Resources.Load<ObjectTemplate>("Prefabs/Pane")!.Instantiate(Host.Scene, new Vector3(0f, 50f, 3f), Quaternion.Identity);
        var item = pane.GetComponent<VQ_Item>()!;
        var shatter = pane.GetComponent<VQ_GlassBreak>()!.breakingSound!;
        Host.Step(1);
        Hit(item, 3f);
        // The newest voice is last in the list, so the clink has to be taken before the next hit
        // adds the shatter.
        var clink = Audio.Voices[^1];
        Hit(item, 20f);

        var voice = Audio.Voices[^1];
        Assert.Same(shatter, voice.Clip);
        Assert.Equal((0.5f, 0.5f), (clink.Volume, voice.Volume));
    }

    /// <summary>
    /// An old number and a clone ending are cut off before the new number is added; digits inside
    /// the base name stay, as in Wall1. A name with neither ending is left as it is, but the object
    /// still takes the next number.
    /// </summary>
    [Theory]
    [InlineData("Whirl(Clone)", 4, "Whirl_ID5")]
    [InlineData("Whirl_ID5", 5, "Whirl_ID6")]
    [InlineData("Wall1_ID2(Clone)", 9, "Wall1_ID10")]
    [InlineData("Whirl", 1, "Whirl")]
    public void Numbering_names_the_object_after_its_number(string name, long counter, string expected)
    {
        var item = new SceneObject(name).AddComponent<VQ_Item>();
        VQ_Item.CounterItem = counter;
        item.resetNum();
        Assert.Equal((expected, counter + 1), (item.Name, item.numItem));

        // The model class has a counter of its own, which has to be set separately.
        var model = new SceneObject(name).AddComponent<VQ_PlayerItem>();
        VQ_PlayerItem.CounterItem = counter;
        model.resetNum();
        Assert.Equal((expected, counter + 1), (model.Name, model.numItem));
    }

    /// <summary>
    /// Each axis is position plus scale times pivot: 1 + 2 × 1 = 3, 2 + 3 × 1 = 5 and 3 + 4 × -1 =
    /// -1. Two frames are run so that numbering on every frame would give a number above 1.
    /// </summary>
    [Fact]
    public void The_model_s_centre_is_its_position_plus_the_scaled_pivot_and_it_numbers_itself_once()
    {
        VQ_PlayerItem.CounterItem = 0;
        var model = new SceneObject("Top(Clone)").AddComponent<VQ_PlayerItem>();
        model.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        model.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        model.pivot = new Vector3(1f, 1f, -1f);
        Host.Step(2);
        Assert.Equal(("Top_ID1", 1L), (model.Name, model.numItem));
        Assert.Same(model.SceneObject, model.matGameObject);
        Assert.Equal(new Vector3(3f, 5f, -1f), model.getCentrPositin());
    }
}
