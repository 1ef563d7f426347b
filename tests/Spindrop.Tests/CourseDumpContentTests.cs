/*
 * Instantiates the game's prefabs in a headless host and checks what the game relies on in them:
 * components, meshes, sounds, effects, materials and the tower's parts. The constructor readies
 * the host for each test, and Make turns a path into a live object, so a test can read its
 * components directly. The catalogue test works on VQ_ItemLists instead and checks the rows built
 * from the prefab names.
 */
using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

// Hosts are ambient: the classes that make them run one after another.
[Collection("EngineHost")]
public class CourseContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own host and no objects
    /// from another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Both registrations must come before the first Make: one makes the game's component types
    /// known, the other its resources.
    /// </summary>
    public CourseContentTests()
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        GameAssets.Register(_host.Resources);
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A path that does not load fails here with its name, instead of as a null reference later in
    /// the calling test.
    /// </summary>
    private SceneObject Make(string path)
    {
        var template = _host.Resources.Load<ObjectTemplate>(path);
        Assert.True(template is not null, $"{path} does not load");
        return template.Instantiate(Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void Every_catalogue_template_loads_with_an_item_a_collider_and_something_to_see()
    {
        var lines = new List<string>();
        // Collects whatever is logged while the prefabs are made. The check at the end wants it
        // empty, so a prefab that loads but logs a complaint fails too.
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        // The finish floors and the bullet are not in the catalogue's list, so they are added by
        // hand.
        foreach (var name in GameScene.PrefabNames.Append("FloorFinish1").Append("FloorFinish2").Append("Bullet"))
        {
            var obj = Make("Prefabs/" + name);
            Assert.True(obj.GetComponent<VQ_Item>() is not null, name);
            Assert.True(obj.GetComponent<Collider>() is not null, name);
            Assert.True(obj.GetComponentsInChildren<MeshRenderer>().Length > 0, name);
            Assert.All(obj.GetComponentsInChildren<MeshFilter>(), f => Assert.NotNull(f.Mesh));
        }
        Assert.Empty(lines);
    }

    [Fact]
    public void Every_reaction_of_the_course_has_its_effect_and_its_sound()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        VQ_Item Item(string name) => Make("Prefabs/" + name).GetComponent<VQ_Item>()!;

        foreach (var floor in new[] { "Floor1", "Floor2", "Floor3", "Floor4", "Floor5" })
        {
            var item = Item(floor);
            Assert.True(item.LandingHealthAudioClip > 1f, floor);
            Assert.NotNull(item.LandingAudioClip);
            Assert.NotNull(item.LandingParticleSystemPrefab);
        }
        foreach (var wall in new[] { "Wall1", "Wall2", "Wall3", "Wall4", "Wall5" })
        {
            var item = Item(wall);
            Assert.Equal("WallThud", item.CollisionAudioClipOne?.Name);
            Assert.NotNull(item.CollisionParticleSystemPrefab);
        }
        // Each bonus bursts in its own colour with its own chime, carried by the burst.
        var chimes = new HashSet<string>();
        var colours = new HashSet<Color>();
        foreach (var bonus in new[] { "Diamond1", "Diamond2", "Aple", "Oktaider", "Serdze", "Star1", "Star2" })
        {
            // The effect is itself a template, so it has to be instantiated before its colour and
            // its sound can be read.
            var burst = Item(bonus).CollisionParticleSystemPrefabOne!.Instantiate(Vector3.Zero, Quaternion.Identity);
            colours.Add(burst.GetComponent<ParticleSystem>()!.StartColor);
            var source = burst.GetComponent<AudioSource>()!;
            // The sound must start by itself with the burst.
            Assert.True(source.PlayOnAwake, bonus);
            chimes.Add(source.Clip!.Name);
        }
        Assert.Equal(7, colours.Count);
        // Seven bonuses with seven colours but six chime names: exactly two of them share a chime.
        Assert.Equal(6, chimes.Count);
        var tornado = Item("Tornado");
        Assert.True(tornado.isCollisionParticleSystemPivotOnPlayer);
        Assert.NotNull(tornado.CollisionAudioClipOne);
        Assert.Empty(lines);
    }

    [Fact]
    public void The_catalogue_has_every_row_the_generator_looks_up()
    {
        var cat = new VQ_ItemLists();
        cat.initObjItemList(GameScene.PrefabNames);

        Assert.Equal(GameScene.PrefabNames.Length, cat.ItemLists.Count);
        for (var n = 1; n <= 5; n++)
        {
            Assert.NotEqual(-1, cat.getItemIndex(VQItemType.floor, n));
            // An index of -1 means that no row was found; for a wall it would make this lookup
            // throw.
            Assert.False(cat.ItemLists[cat.getItemIndex(VQItemType.wall, n)].isBreaking);
        }
        // All five floors must be rows that add no power, through either of the two fields.
        Assert.Equal(5, cat.ItemLists.Count(r => r.itemType == VQItemType.floor && r.AddWhirPower <= 0 && r.AddWhirPowerOne <= 0));
        // Walls 1 to 5 were found unbreakable above, so these two are other wall rows.
        Assert.Equal(2, cat.ItemLists.Count(r => r.itemType == VQItemType.wall && r.isBreaking));
        foreach (var (kind, count) in new[] { (VQBonusType.Diamond, 2), (VQBonusType.Star, 2), (VQBonusType.Aple, 1),
            (VQBonusType.Oktaider, 1), (VQBonusType.Serdze, 1), (VQBonusType.Tornado, 1), (VQBonusType.Tower, 1) })
        {
            // Numbers start at 1 within each kind, so a kind with two variants is looked up as 1
            // and 2.
            for (var n = 1; n <= count; n++)
                Assert.NotEqual(-1, cat.getItemBonusIndex(kind, n));
        }
    }

    [Theory]
    [InlineData("Diamond1", 75f)]
    [InlineData("Diamond2", 180f)]
    [InlineData("Aple", 120f)]
    [InlineData("Oktaider", 250f)]
    public void Power_bonuses_pay_what_the_bonus_field_counts_them_as(string name, float power)
    {
        Assert.Equal(power, Make("Prefabs/" + name).GetComponent<VQ_Item>()!.AddWhirPowerOne);
    }

    [Fact]
    public void Each_floor_kind_carries_a_pattern_of_its_own_and_bonuses_and_towers_cast_a_shadow()
    {
        // A floor can have several renderers; Max reduces their patterns to one value per floor,
        // and the five values must all differ.
        var floors = Enumerable.Range(1, 5).Select(i => Make("Prefabs/Floor" + i).GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!.Pattern).Max()).ToList();
        Assert.DoesNotContain(SurfacePattern.None, floors);
        Assert.Equal(floors.Count, floors.Distinct().Count());
        // The pattern also fails on null, so a missing caster and one with a zero radius are both
        // caught.
        foreach (var name in new[] { "Tower", "Star1", "Diamond2", "Aple" })
            Assert.True(Make("Prefabs/" + name).GetComponent<ShadowCaster>() is { Radius: > 0f }, name);
    }

    [Fact]
    public void Walls_are_one_cell_edge_and_glass_is_see_through()
    {
        foreach (var name in new[] { "Wall1", "GlassWall1" })
            Assert.Equal(new Vector3(5f, 2f, 0.5f), Make("Prefabs/" + name).GetComponent<Collider>()!.Bounds.Extents);
        var glass = Make("Prefabs/GlassWall2").GetComponentInChildren<MeshRenderer>()!.Material!;
        Assert.True(glass.Transparent);
        // The transparent flag alone is not enough: the alpha must also be low enough to see
        // through and high enough to notice the pane.
        Assert.InRange(glass.Color.A, 0.3f, 0.4f);
        Assert.False(Make("Prefabs/Wall3").GetComponentInChildren<MeshRenderer>()!.Material!.Transparent);
    }

    [Fact]
    public void The_tower_has_a_turning_head_a_barrel_a_muzzle_and_a_bullet_with_a_body()
    {
        var tower = Make("Prefabs/Tower").GetComponent<TowerController>()!;
        Assert.Equal("Head", tower.towerHead!.Name);
        Assert.Equal("Gun", tower.towerGun!.Name);
        // The muzzle hangs on the gun and the gun on the head, so turning the head carries both
        // along.
        Assert.Same(tower.towerGun, tower.towerShootGun!.Parent);
        Assert.Same(tower.towerHead, tower.towerGun.Parent);
        var bullet = tower.Tbullet!.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(bullet.GetComponent<RigidBody>());
        Assert.Equal(VQItemType.bullet, bullet.GetComponent<VQ_Item>()!.itemType);
    }
}
