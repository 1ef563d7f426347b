/*
 * Checks particle emission, ageing, stopping and restarting by running a scene without a display,
 * frame by frame. Each test makes a HeadlessHost, gets a quiet system from Make, sets only the
 * values it needs and calls Step, where one frame is 0.02 s of game time. The expected counts are
 * rate times elapsed time, so a change of the frame length would change them.
 */
namespace Spindrop.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Emission is off and the lifetime is 1 s, so particles appear only from the rate or burst a
    /// test sets itself.
    /// </summary>
    private static ParticleSystem Make(Engine.Scene scene, string name = "Effect")
    {
        var ps = new SceneObject(scene, name).AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Lifetime = 1f;
        return ps;
    }

    [Fact]
    public void A_burst_comes_out_at_start_then_the_rate_adds_particles_that_die_at_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = Make(host.Scene);
        ps.Burst = 30;
        ps.EmissionRate = 50f;
        ps.Lifetime = 0.5f;

        host.Step(); // start: the burst, then one frame of 0.02 s at 50/s
        // 30 from the burst plus 50 × 0.02 = 1 from the first frame.
        Assert.Equal(31, ps.ParticleCount);

        host.Step(24); // 0.5 s in: the burst has died, the rate keeps about 25 alive
        Assert.InRange(ps.ParticleCount, 23, 27);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Size_and_colour_follow_the_life_of_a_particle_and_it_flies_within_the_cone()
    {
        using var host = new HeadlessHost();
        var ps = Make(host.Scene);
        ps.Burst = 200;
        ps.Spread = 10f;
        ps.SpeedVariation = 0f;
        ps.Speed = 4f;
        ps.StartSize = 2f;
        ps.EndSize = 0f;
        ps.StartColor = new Color(1f, 0f, 0f, 1f);
        ps.EndColor = new Color(0f, 0f, 1f, 0f);
        host.Step();

        Assert.Equal(1f, ps.SizeAt(0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), ps.ColorAt(0.5f));
        foreach (var p in ps.Particles)
        {
            // With SpeedVariation at 0 the speed is exactly Speed, and Spread is measured from +y
            // to the edge of the cone, not across it.
            Assert.Equal(4f, p.Velocity.Length(), 3);
            Assert.True(MathX.Angle(p.Velocity, Vector3.UnitY) <= 10.01f);
        }
    }

    [Fact]
    public void Stop_with_children_stops_emitting_everywhere_and_lets_the_live_particles_finish()
    {
        using var host = new HeadlessHost();
        var parent = Make(host.Scene, "Parent");
        var child = Make(host.Scene, "Child");
        child.Transform.SetParent(parent.Transform);
        parent.EmissionRate = child.EmissionRate = 100f;
        host.Step(5);

        parent.Stop();
        var alive = child.ParticleCount;
        // The oldest particle is about 0.12 s old here, far from its 1 s lifetime, so an unchanged
        // count means that nothing was emitted.
        host.Step();

        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        Assert.Equal(alive, child.ParticleCount);
        // 60 frames are 1.2 s, longer than the lifetime.
        host.Step(60);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);

        parent.Play();
        Assert.True(child.IsEmitting);

        // Only the parent is cleared; the child was restarted by Play and must go on emitting.
        parent.Stop(withChildren: false, clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.IsEmitting);
    }

    [Fact]
    public void A_one_shot_system_emits_for_its_duration_and_is_done_when_its_last_particle_dies()
    {
        using var host = new HeadlessHost();
        var ps = Make(host.Scene);
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 100f;
        ps.Lifetime = 0.3f;

        // 0.22 s is past the duration but short of the 0.3 s lifetime, so all of the roughly 100 ×
        // 0.2 = 20 particles are still alive.
        host.Step(11);
        Assert.False(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 18, 21);
        host.Step(20);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_before_the_first_frame_does_not_burst_twice_and_a_paused_game_freezes_particles()
    {
        using var host = new HeadlessHost();
        var ps = Make(host.Scene);
        ps.Burst = 10;
        ps.Play();
        host.Step();
        Assert.Equal(10, ps.ParticleCount);

        host.Clock.TimeScale = 0f;
        var before = ps.Particles[0].Age;
        host.Step(5);
        Assert.Equal(before, ps.Particles[0].Age);
    }
}
