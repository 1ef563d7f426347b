using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>The looks that keep the course alive (bonuses that bob and glow, a tower's flash, glass that sparkles) on the real templates.</summary>
[Collection("EngineHost")]
public class ItemLifeContentTests : TemplateContentTest
{
    [Theory]
    [InlineData("Diamond1")]
    [InlineData("Diamond2")]
    [InlineData("Aple")]
    [InlineData("Oktaider")]
    [InlineData("Serdze")]
    [InlineData("Star1")]
    [InlineData("Star2")]
    [InlineData("Tornado")]
    public void A_bonus_bobs_and_glows_in_its_looks_while_its_collider_stays_where_the_course_put_it(string name)
    {
        var at = new Vector3(3f, 0.6f, 7f);
        var bonus = Make("Prefabs/" + name, at);
        var other = Make("Prefabs/" + name, at + new Vector3(40f, 0f, 0f));
        _host.Step();
        var glow = bonus.GetComponent<VQ_BonusGlow>();
        Assert.NotNull(glow);
        var look = bonus.Transform.Children[0];
        var renderer = look.SceneObject.GetComponentInChildren<MeshRenderer>()!;
        var heights = new HashSet<float>();
        var glows = new HashSet<Color>();
        for (var frame = 0; frame < 150; frame++)
        {
            _host.Step();
            heights.Add(look.LocalPosition.Y);
            glows.Add(renderer.Material!.Emission);
            Assert.Equal(at, bonus.Transform.Position);
            Assert.Equal(at, bonus.GetComponent<Collider>()!.Transform.Position);
        }
        Assert.True(heights.Max() - heights.Min() > 0.3f, $"bobbed {heights.Min()} to {heights.Max()}");
        // A few set levels of glow, so equal bonuses keep sharing their draws.
        Assert.InRange(glows.Count, 3, VQ_BonusGlow.GlowLevels);
        // Each bonus has materials of its own: the other's glow is not written into this one's.
        Assert.NotSame(renderer.Material, other.Transform.Children[0].SceneObject.GetComponentInChildren<MeshRenderer>()!.Material);
    }

    [Fact]
    public void The_glow_runs_from_none_to_full_in_its_set_steps()
    {
        Assert.Equal(0f, VQ_BonusGlow.GlowAt(0f));
        Assert.Equal(1f, VQ_BonusGlow.GlowAt(0.5f));
        Assert.Equal(0f, VQ_BonusGlow.GlowAt(3f));
        var levels = Enumerable.Range(0, 1000).Select(i => VQ_BonusGlow.GlowAt(i / 1000f)).Distinct().Count();
        Assert.Equal(VQ_BonusGlow.GlowLevels, levels);
    }

    [Fact]
    public void A_tower_flashes_at_its_muzzle_when_it_fires_and_not_before()
    {
        var tower = Make("Prefabs/Tower", Vector3.Zero).GetComponent<TowerController>()!;
        _host.Step();
        var flash = tower.muzzleFlash;
        Assert.NotNull(flash);
        Assert.Same(tower.towerShootGun, flash.Transform);
        var systems = flash.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(2, systems.Length);
        _host.Step(5);
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));

        tower.Fire();
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0));
        // A blink: gone well inside the second between two shots.
        _host.Step(25);
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));
    }

    [Fact]
    public void Splinters_sparkle_where_they_mirror_the_light_into_the_camera()
    {
        var cam = new SceneObject(_host.Scene, "Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -20f);
        var sun = new SceneObject(_host.Scene, "Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Rotation.Euler(new Vector3(130f, 0f, 0f));
        var pane = Make("Prefabs/GlassWall1", new Vector3(0, 2, 0));
        _host.Step();
        pane.GetComponent<VQ_GlassBreak>()!.breakWindow();
        _host.Step();
        var glint = _host.Scene.FindObjectOfType<VQ_SplinterGlint>();
        Assert.NotNull(glint);
        for (var frame = 0; frame < 90; frame++)
            _host.Step();
        // The tumbling pieces turn through the mirror angle now and then: some sparkle, far from all of them at once.
        Assert.InRange(glint.SparkleCount, 1, 1000);
        // The sparkles are gone with their time; the pane's object stays where it stood.
        _host.Step(100);
        Assert.True(glint.IsDestroyed);
        Assert.Equal(new Vector3(0, 2, 0), pane.Transform.Position);
    }

    [Theory]
    // Light from behind the camera on a face turned to both: the mirror angle.
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f, 0f, 0f, -1f, true)]
    // Either side of a splinter shines.
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, -1f, true)]
    // Edge on to the halfway direction: no sparkle.
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, -1f, false)]
    // Light from above, eye ahead: the face must tilt half-way between them.
    [InlineData(0f, 1f, -1f, 0f, 1f, 0f, 0f, 0f, -1f, true)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f, 0f, 0f, -1f, false)]
    // No light direction at all: nothing to mirror.
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f, 0f, 0f, -1f, false)]
    public void A_face_sparkles_only_near_the_mirror_angle(float fx, float fy, float fz, float lx, float ly, float lz, float ex, float ey, float ez, bool sparkles) =>
        Assert.Equal(sparkles, VQ_SplinterGlint.Mirrors(new Vector3(fx, fy, fz), new Vector3(lx, ly, lz), new Vector3(ex, ey, ez), 0.93f));
}
