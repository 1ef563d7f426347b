/*
 * Runs the gun tower in a stepped scene and checks how it finds a target, leads it, allows for the
 * bullet's drop, turns and fires. The usual path is to build the tower from its template, make a
 * target, assign it to Enemy, step the host frame by frame, and then read the tower's public
 * fields or the bullets in the scene. Changed tower fields are set before the first step, so that
 * the whole run works with them.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Towers;

public class TowerControllerTests : GameTest
{
    /// <summary>
    /// The fixture content supplies the template numbers the tests rely on, such as a bullet speed
    /// of 40 and a vision radius of 30, so a change there moves the expected values.
    /// </summary>
    public TowerControllerTests()
        : base(seed: 5, contentRoot: FixtureContent)
    {
    }

    /// <summary>Counts the bullets that touch its object.</summary>
    private sealed class BulletProbe : Component
    {
        public int Hits;

        protected override void OnContactBegin(Contact contact)
        {
            if (contact.Other.GetComponent<VQ_ItemBullet>() is not null)
                Hits++;
        }
    }

    private TowerController Tower(Vector3 at)
    {
        var obj = Host.Resources.Load<ObjectTemplate>("Prefabs/GunTower")!.Instantiate(Host.Scene, at, Quaternion.Identity);
        return obj.GetComponent<TowerController>()!;
    }

    /// <summary>
    /// Gravity is off so that the target keeps its height and a constant velocity, which the
    /// expected speeds and aim points depend on.
    /// </summary>
    private SceneObject Target(Vector3 at, Vector3 velocity, bool kinematic = false)
    {
        var obj = new SceneObject(Host.Scene, "Whirl");
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 1f;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        body.IsKinematic = kinematic;
        return obj;
    }

    /// <summary>
    /// Instances carry the template's name with "(Clone)" added; destroyed ones are left out in
    /// case the scene still lists them.
    /// </summary>
    private SceneObject[] Bullets(string name = "Shot(Clone)") => [.. Host.Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed)];

    [Fact]
    public void A_tower_leads_a_crossing_whirl_and_its_first_bullet_hits_at_muzzle_speed()
    {
        var tower = Tower(Vector3.Zero);
        var whirl = Target(new Vector3(-12, 1, 22), new Vector3(8, 0, 0));
        var probe = whirl.AddComponent<BulletProbe>();
        tower.Enemy = whirl;

        SceneObject? first = null;
        for (var frame = 0; frame < 150 && first is null; frame++)
        {
            Host.Step();
            first = Bullets().FirstOrDefault();
        }
        Assert.NotNull(first);
        var body = first.GetComponent<RigidBody>()!;
        Assert.Equal(tower.TbulletSpeed, body.Velocity.Length(), 1);
        Assert.Equal(40f, tower.TbulletSpeed);
        // The shot went ahead of the whirl, not at it: the aim point leads it by its speed times the flight time.
        Assert.True(tower.targetingPosition.X > whirl.Transform.Position.X + 2f, $"aim {tower.targetingPosition}, whirl {whirl.Transform.Position}");
        Assert.Equal(8f, tower.targetSpeed.X, 1);

        // At about 25 units and 40 units a second the flight takes some 0.6 s, or about 31 steps
        // of 0.02 s, so 60 steps leave room.
        for (var frame = 0; frame < 60 && probe.Hits == 0; frame++)
            Host.Step();
        Assert.Equal(1, probe.Hits);
    }

    [Fact]
    public void The_aim_for_a_still_target_30_units_off_allows_for_the_drop_and_fires_once_a_second()
    {
        var tower = Tower(Vector3.Zero);
        var muzzle = tower.towerShootGun!.Position;
        // Held still, so the bullets that hit it do not move it.
        var whirl = Target(muzzle + new Vector3(0, 0, 30), Vector3.Zero, kinematic: true);
        // A target at 30 fails the strict default radius, so the range is widened before the first
        // step.
        tower.visionRadius = 40f;
        tower.Enemy = whirl;
        var shots = new List<float>();
        var last = 0f;
        for (var frame = 0; frame < 180; frame++)
        {
            Host.Step();
            // fireTime stays 0 until the first shot and then holds the time of the latest one, so
            // a new value marks a shot.
            if (tower.fireTime != 0f && tower.fireTime != last)
                shots.Add(last = tower.fireTime);
        }

        Assert.Equal(Vector3.Zero, tower.targetSpeed);
        Assert.Equal(whirl.Transform.Position, tower.targetingPosition);
        // The first round gives t = 0.75 s and a drop of 2.76; the rounds settle where t · √(40² − drop²) = 30.
        Assert.Equal(0.7518, tower.timeToTarget, 3);
        // TbulletSpeedY holds the drop ½·g·t² and not a speed: for t = 0.7518 it is about 2.77.
        Assert.Equal(0.5 * 9.81 * tower.timeToTarget * tower.timeToTarget, tower.TbulletSpeedY, 3);
        Assert.Equal(30.0, tower.timeToTarget * tower.TbulletSpeedXZ, 2);
        // The gun lifts its aim above the target by drop × flight time.
        var m = tower.towerShootGun.Position;
        var f = tower.towerShootGun.Forward;
        var d = Vector3.Distance(m, tower.targetingPosition);
        // The lift is about 2.77 × 0.7518 = 2.08 over 30 units, a slope near 0.07, which is why
        // the next check can ask for more than 0.05.
        var up = tower.targetingPosition.Y - m.Y + (tower.TbulletSpeedY * tower.timeToTarget);
        Assert.True(f.Y > 0.05f);
        // The square root is the cosine of the gun's pitch, so d times it is the horizontal leg
        // and both sides are the same pitch angle.
        Assert.Equal(MathF.Atan2(up, d * MathF.Sqrt((f.X * f.X) + (f.Z * f.Z))), MathF.Asin(f.Y), 3);
        // 180 steps of 0.02 s make 3.6 s, part of which goes into turning, so one shot a second
        // leaves room for two to four.
        Assert.InRange(shots.Count, 2, 4);
        for (var k = 1; k < shots.Count; k++)
            Assert.True(shots[k] - shots[k - 1] >= tower.fireRate, $"shots at {string.Join(", ", shots)}");
    }

    [Fact]
    public void Head_and_gun_turn_no_faster_than_the_turning_speed()
    {
        var tower = Tower(Vector3.Zero);
        tower.Enemy = Target(new Vector3(25, 6, -5), Vector3.Zero);
        var head = tower.towerHead!;
        var gun = tower.towerGun!;
        var maxTurn = tower.rotationSpeed * 0.02f;
        for (var frame = 0; frame < 120; frame++)
        {
            var h = head.Rotation;
            var g = gun.Rotation;
            Host.Step();
            Assert.True(Rotation.Angle(h, head.Rotation) <= maxTurn + 0.01f, $"head turned {Rotation.Angle(h, head.Rotation)} in frame {frame}");
            // The gun rides on the head: its own turn is the part beyond the head's.
            var own = Rotation.Angle(head.Rotation * Quaternion.Inverse(h) * g, gun.Rotation);
            Assert.True(own <= maxTurn + 0.01f, $"gun turned {own} in frame {frame}");
        }
        // Aligned by now: the head looks along the ground line to the target.
        var to = tower.Enemy!.Transform.Position - head.Position;
        Assert.True(Rotation.Angle(Rotation.LookRotation(new Vector3(to.X, 0, to.Z)), head.Rotation) < 0.5f);
    }

    [Theory]
    [InlineData(29.99f, true)]
    [InlineData(30f, false)]
    public void The_vision_radius_is_strict(float distance, bool seen)
    {
        var tower = Tower(Vector3.Zero);
        tower.Enemy = Target(new Vector3(0, 0, distance), Vector3.Zero);
        // One step is enough both to pick the target and to store its position as the previous
        // one; out of range neither happens.
        Host.Step();
        Assert.Equal(seen, tower.target is not null);
        Assert.Equal(seen, tower.isSetprevTargetPosition);
    }

    [Fact]
    public void A_target_too_far_for_the_bullet_speed_is_neither_turned_to_nor_fired_at()
    {
        var tower = Tower(Vector3.Zero);
        tower.visionRadius = 200f;
        // At 10 units a second the 36 units take about 3.6 s, in which a bullet falls some 64.
        // That is more than the speed itself, so √(10² − drop²) has no real value and there is no
        // aim to turn to.
        tower.TbulletSpeed = 10f;
        tower.Enemy = Target(new Vector3(20, 1, 30), Vector3.Zero);
        var head = tower.towerHead!.Rotation;
        Host.Step(100);
        Assert.False(tower.isSetTargetingPosition);
        Assert.Equal(head, tower.towerHead.Rotation);
        Assert.Empty(Bullets());
    }

    [Fact]
    public void A_paused_game_leaves_the_tower_still_and_its_estimate_finite()
    {
        var tower = Tower(Vector3.Zero);
        tower.Enemy = Target(new Vector3(5, 1, 20), new Vector3(3, 0, 0));
        Host.Step(3);
        // With no time passing, a speed taken as movement over elapsed time would be 0/0, and the
        // bad value could carry on into later frames.
        Time.TimeScale = 0f;
        var head = tower.towerHead!.Rotation;
        Host.Step(20);
        Assert.Equal(head, tower.towerHead.Rotation);
        Time.TimeScale = 1f;
        Host.Step();
        Assert.True(float.IsFinite(tower.targetSpeed.X));
        Assert.Equal(3f, tower.targetSpeed.X, 1);
    }

    /// <summary>
    /// The last column says whether the tower still shoots: a missing head, gun or muzzle does not
    /// stop it, a missing bullet template does.
    /// </summary>
    public static TheoryData<string, string, bool> MissingParts => new()
    {
        { nameof(TowerController.towerHead), "head (towerHead)", true },
        { nameof(TowerController.towerGun), "gun (towerGun)", true },
        { nameof(TowerController.towerShootGun), "muzzle (towerShootGun)", true },
        { nameof(TowerController.Tbullet), "bullet template (Tbullet)", false },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_tower_without_a_part_logs_it_once_and_goes_on_without_it(string field, string part, bool fires)
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var whirl = Target(new Vector3(4, 1, 20), new Vector3(-2, 0, 0));
        // Two towers of one template lack the same part, so the single expected line shows that
        // the report is made per template and not per tower.
        foreach (var x in new[] { 0f, 40f })
        {
            var tower = Tower(new Vector3(x, 0, 0));
            typeof(TowerController).GetField(field)!.SetValue(tower, null);
            tower.Enemy = whirl;
        }
        var error = Record.Exception(() => Host.Step(150));

        Assert.Null(error);
        var line = Assert.Single(lines, l => l.Contains("GunTower", StringComparison.Ordinal));
        Assert.Equal($"tower template 'GunTower' has no {part}", line[..line.IndexOf(':')]);
        Assert.Equal(fires, Bullets().Length > 0);
    }

    [Fact]
    public void A_bullet_template_without_a_body_is_logged_once_and_the_tower_does_not_fire()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        var bodyless = Host.Resources.Load<ObjectTemplate>("Prefabs/BulletWithoutBody")!;
        var whirl = Target(new Vector3(0, 3.5f, 25), Vector3.Zero);
        var towers = new[] { Tower(Vector3.Zero), Tower(new Vector3(3, 0, 0)) };
        foreach (var t in towers)
        {
            t.Tbullet = bodyless;
            t.Enemy = whirl;
        }
        var error = Record.Exception(() => Host.Step(150));

        Assert.Null(error);
        var line = Assert.Single(lines, l => l.Contains("BulletWithoutBody", StringComparison.Ordinal));
        Assert.Contains("GunTower", line, StringComparison.Ordinal);
        Assert.Contains("rigid body", line, StringComparison.Ordinal);
        Host.Step();
        Assert.Empty(Bullets("BulletWithoutBody(Clone)"));
        // A refused shot leaves fireTime at 0, so it does not count as fired.
        Assert.All(towers, t => Assert.Equal(0f, t.fireTime));
    }

    [Fact]
    public void Without_a_watched_object_the_nearest_collider_in_range_is_the_target_and_never_the_tower_itself()
    {
        var tower = Tower(Vector3.Zero);
        var near = Target(new Vector3(0, 1, 12), Vector3.Zero);
        Target(new Vector3(0, 1, 20), Vector3.Zero);
        // Enemy is left null, so the tower searches by itself. This is the closest of the three
        // targets and would be picked if the search did not respect the ignored layer.
        var hidden = Target(new Vector3(0, 1, 5), Vector3.Zero);
        hidden.Layer = TowerController.IgnoredLayer;
        Host.Step();
        Assert.Same(near.Transform, tower.target);
    }
}
