/*
 * Checks how JSON templates, meshes and materials are loaded from the fixture folder, and how a
 * template is copied into a scene. The constructor gives each test its own host and collects log
 * lines in _log, so tests can demand silence or exactly one line. Most copying tests go through
 * LoadTemplate and Instantiate, then inspect the fixture components, whose Awake methods write to
 * the static WakeLog. Tests of bad input call the host's Load directly, because LoadTemplate
 * throws on null.
 */
namespace Spindrop.Engine.Tests.Resources;

public sealed class ObjectTemplateTests : IDisposable
{
    /// <summary>
    /// The fixtures are read from the build output, so a new file must be copied there before a
    /// test can load it.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Resources", "Fixtures");

    private readonly HeadlessHost _host;
    private readonly List<(LogLevel Level, string Line)> _log = [];
    private readonly IDisposable _sink;

    /// <summary>
    /// xUnit makes a new instance for each test, but WakeLog is static and has to be emptied here.
    /// The component types are registered before any template names them, and the sink is added
    /// after the host exists, so lines logged while the host is being made are not collected.
    /// </summary>
    public ObjectTemplateTests()
    {
        ComponentTypes.Register(typeof(ObjectTemplateTests).Assembly);
        WakeLog.Order.Clear();
        _host = new HeadlessHost(new HostOptions { ContentRoot = Fixtures, InMemoryPreferences = true });
        _sink = Log.AddSink((level, line) => _log.Add((level, line)));
    }

    /// <summary>
    /// The sink goes first, so nothing logged while the host shuts down reaches _log.
    /// </summary>
    public void Dispose()
    {
        _sink.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Puts the collected log into the exception, so a broken fixture shows its own error instead
    /// of a later null reference.
    /// </summary>
    private ObjectTemplate LoadTemplate(string path) =>
        _host.Resources.Load<ObjectTemplate>(path) ?? throw new InvalidOperationException($"{path} did not load: {string.Join(" | ", _log)}");

    [Fact]
    public void Nested_template_copies_its_tree_with_values_references_and_resources()
    {
        var template = LoadTemplate("Prefabs/Tower");
        var rotation = Rotation.Euler(0, 90, 0);

        var tower = template.Instantiate(new Vector3(10, 0, 5), rotation);

        Assert.Empty(_log);
        Assert.Equal("Tower(Clone)", tower.Name);
        Assert.Equal("Tower", tower.Tag);
        Assert.Equal(8, tower.Layer);
        AssertNear(new Vector3(10, 0, 5), tower.Transform.Position);
        Assert.True(Rotation.Angle(rotation, tower.Transform.Rotation) < 0.01f);
        // Instantiate is given no scale, so this one comes from the template.
        AssertNear(new Vector3(2, 2, 2), tower.Transform.LocalScale);

        // Children keep their local poses under the scaled, turned root: yaw 90 + 90 takes the gun's +z to −z.
        var head = tower.Transform.Find("Head")!;
        var gun = tower.Transform.Find("Head/Gun")!;
        // The head is 4 above the root in the world, which is a local height of 2 times the root's
        // scale of 2.
        AssertNear(new Vector3(10, 4, 5), head.Position);
        AssertNear(new Vector3(10, 4, 3), gun.Position);

        var t = tower.GetComponent<FixtureTower>()!;
        // References inside the template must point at this copy's own objects, which is why they
        // are compared by identity with what Find returns.
        Assert.Same(head, t.towerHead);
        Assert.Same(gun.SceneObject.GetComponent<FixtureGun>(), t.towerGun);
        Assert.Same(tower, t.Root);
        Assert.Equal([head, gun], t.Waypoints);
        // A reference to another template is a shared resource and is not copied.
        Assert.Same(_host.Resources.Load<ObjectTemplate>("Prefabs/Bullet"), t.Tbullet);
        Assert.Equal(90f, t.rotationSpeed);
        Assert.Equal(Kind.Tower, t.ItemType);
        Assert.Equal(new Vector2(1.5f, -2f), t.Offset);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, t.Aim));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), t.Tint);
        Assert.Equal([1, 2, 3], t.Levels);
        Assert.Equal(["a", "b"], t.Names);
        Assert.Equal(12.5f, t.Settings.Range);
        Assert.Equal([4], t.Settings.Levels);
        // Limits is a struct without its own Equals, so this compares field by field.
        Assert.Equal(new Limits { Min = -1, Max = 1 }, t.Limits);
        Assert.Equal(7, t.MaybeCount);
        Assert.Equal(3f, gun.SceneObject.GetComponent<FixtureGun>()!.Power);

        Assert.Same(_host.Resources.Load<Mesh>("Meshes/Box"), tower.GetComponent<MeshFilter>()!.Mesh);
        var materials = tower.GetComponent<MeshRenderer>()!.Materials;
        // The last two hex digits are the alpha: 80 is 128 / 255, about 0.5.
        Assert.Equal(Color.ParseHex("#6a8caf80"), materials[0].Color);
        Assert.True(materials[0].Transparent);
        var glass = _host.Resources.Load<Material>("Materials/Glass")!;
        // The second material is the one loaded by path, so the same instance is expected. The
        // first belongs to the copy, as the test of shared resources shows.
        Assert.Same(glass, materials[1]);
        Assert.Equal(new Color(0.8f, 0.9f, 1f, 0.3f), glass.Color);
        Assert.Equal(Color.ParseHex("#102030"), glass.Emission);

        // Awake saw the configured values and ran in template order; the inactive child stays asleep.
        Assert.Equal(90f, t.SpeedAtAwake);
        // The gun's own Awake comes later in the order below, so the reference was set before any
        // of these components woke.
        Assert.Same(t.towerGun, t.GunAtAwake);
        Assert.Equal(["Tower(Clone).FixtureTower", "Tower(Clone).FixtureMarker", "Gun.FixtureGun"], WakeLog.Order);
        var hidden = tower.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hidden.ActiveInHierarchy);
        Assert.False(hidden.GetComponent<FixtureGun>()!.Woke);
    }

    [Fact]
    public void Copies_share_resources_but_no_mutable_values()
    {
        var template = LoadTemplate("Prefabs/Tower");
        var a = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var b = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var ta = a.GetComponent<FixtureTower>()!;
        var tb = b.GetComponent<FixtureTower>()!;

        // Changes one copy in its array, list, nested object, references and own material; the
        // other copy must show none of it.
        ta.Levels[0] = 99;
        ta.Names.Add("c");
        ta.Settings.Levels[0] = 99;
        ta.Waypoints[0] = a.Transform;
        a.GetComponent<MeshRenderer>()!.Materials[0].Color = Color.Black;

        Assert.Equal([1, 2, 3], tb.Levels);
        Assert.Equal(["a", "b"], tb.Names);
        Assert.NotSame(ta.Settings, tb.Settings);
        Assert.Equal([4], tb.Settings.Levels);
        Assert.Same(b.Transform.Find("Head"), tb.Waypoints[0]);
        Assert.Same(b.Transform.Find("Head/Gun")!.SceneObject.GetComponent<FixtureGun>(), tb.towerGun);
        Assert.Equal(Color.ParseHex("#6a8caf80"), b.GetComponent<MeshRenderer>()!.Materials[0].Color);
        // The material and mesh that come from resources stay shared, so a change to them would
        // show in both copies.
        Assert.Same(a.GetComponent<MeshRenderer>()!.Materials[1], b.GetComponent<MeshRenderer>()!.Materials[1]);
        Assert.Same(a.GetComponent<MeshFilter>()!.Mesh, b.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void A_copy_under_a_parent_takes_a_world_pose_and_an_inactive_root_wakes_when_switched_on()
    {
        var parent = new SceneObject("Parent");
        // The parent is moved and turned, so a pose wrongly taken as local would end up somewhere
        // else.
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);

        var copy = LoadTemplate("Prefabs/Asleep").Instantiate(new Vector3(5, 1, 1), Quaternion.Identity, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        AssertNear(new Vector3(5, 1, 1), copy.Transform.Position);
        Assert.True(Rotation.Angle(Quaternion.Identity, copy.Transform.Rotation) < 0.01f);
        var tower = copy.GetComponent<FixtureTower>()!;
        Assert.False(copy.ActiveSelf);
        // Awake has to wait for as long as the root is inactive; SetActive then runs it with the
        // configured speed of 12.
        Assert.Empty(WakeLog.Order);

        copy.SetActive(true);

        Assert.Equal(12f, tower.SpeedAtAwake);
    }

    [Fact]
    public void A_value_refused_by_a_setter_while_copying_leaves_nothing_in_the_scene()
    {
        var template = LoadTemplate("Prefabs/RefusedValue");

        // This is the exception FixtureGun.Power throws for a negative value. It must reach the
        // caller unchanged, and the half-built copy must be gone.
        Assert.Throws<ArgumentOutOfRangeException>(() => template.Instantiate(Vector3.Zero, Quaternion.Identity));

        // Objects that are destroyed but still listed are allowed.
        Assert.DoesNotContain(_host.Scene.Objects, o => !o.IsDestroyed);
        Assert.Empty(WakeLog.Order);
    }

    [Fact]
    public void Loads_are_cached_by_path_and_a_template_may_name_itself_or_start_with_a_byte_order_mark()
    {
        var spawner = LoadTemplate("Prefabs/Spawner");

        Assert.Same(spawner, _host.Resources.Load<ObjectTemplate>("Prefabs/Spawner"));
        // The static Assets entry must share the host's cache, not load a second instance.
        Assert.Same(spawner, Assets.Load<ObjectTemplate>("Prefabs/Spawner"));
        // The template's Tbullet names the template itself, so loading has to end without
        // recursing and give back the same instance.
        Assert.Same(spawner, spawner.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<FixtureTower>()!.Tbullet);
        Assert.Same(_host.Resources.Load<Mesh>("Meshes/Box"), _host.Resources.Load<Mesh>("Meshes/Box"));
        // The path exists as a mesh, but asking for another type gives null, and the empty log
        // below shows that this is no error.
        Assert.Null(_host.Resources.Load<Material>("Meshes/Box"));
        Assert.Equal("Marked", _host.Resources.Load<ObjectTemplate>("Prefabs/ByteOrderMark")?.Name);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The last two paths differ from the existing Prefabs/Tower only by a detour through the
    /// parent folder or a leading slash. They must still load nothing, so paths are accepted only
    /// in their plain relative form.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/NoSuchTemplate")]
    [InlineData("NoSuchFolder/Tower")]
    [InlineData("Meshes/NoSuchMesh")]
    [InlineData("")]
    [InlineData("../Fixtures/Prefabs/Tower")]
    [InlineData("/Prefabs/Tower")]
    public void A_path_that_does_not_exist_loads_null_silently(string path)
    {
        Assert.Null(_host.Resources.Load<ObjectTemplate>(path));
        Assert.Null(_host.Resources.Load<Mesh>(path));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each case gives the file, the place in it and part of the message. Field names are
    /// case-sensitive, as rotationspeed shows, and where the JSON cannot be parsed a line number
    /// stands in for the field.
    /// </summary>
    [Theory]
    [InlineData("Broken/UnknownComponentType", "components[1].type", "unknown component type 'NoSuchComponent'")]
    [InlineData("Broken/UnknownField", "components[0].fields.rotationspeed", "did you mean 'rotationSpeed'")]
    [InlineData("Broken/BadVector", "children[0].components[0].fields.Offset", "expected [x, y], got an array of 3")]
    [InlineData("Broken/BadRefPath", "components[0].fields.towerGun", "bad $ref 'Head/Barrel'")]
    [InlineData("Broken/BadRefComponent", "components[0].fields.towerGun", "'Head' has no FixtureGun component")]
    [InlineData("Broken/WrongValueType", "components[0].fields.rotationSpeed", "wrong value type: expected a number (float), got the string \"fast\"")]
    [InlineData("Broken/UnknownEnumName", "components[0].fields.ItemType", "'Towr' is not a Kind (Plain, Tower)")]
    [InlineData("Broken/LayerOutOfRange", "layer", "0 to 31")]
    [InlineData("Broken/InvalidJson", "line 3", "invalid JSON")]
    public void A_malformed_template_loads_null_and_logs_one_line_naming_file_field_and_fault(string path, string field, string fault)
    {
        Assert.Null(_host.Resources.Load<ObjectTemplate>(path));
        // The second load must fail without logging again; Assert.Single below would see a
        // repeated line.
        Assert.Null(_host.Resources.Load<ObjectTemplate>(path));

        var (level, line) = Assert.Single(_log);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"{path}.json: {field}", line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_malformed_material_file_loads_null_with_one_line()
    {
        Assert.Null(_host.Resources.Load<Material>("Broken/MaterialUnknownField"));

        var (_, line) = Assert.Single(_log);
        Assert.StartsWith("Broken/MaterialUnknownField.json: Colour: unknown field", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_resource_warns_once_and_the_template_still_loads()
    {
        var copy = LoadTemplate("Prefabs/MissingResource").Instantiate(Vector3.Zero, Quaternion.Identity);

        var tower = copy.GetComponent<FixtureTower>()!;
        Assert.Null(tower.Tbullet);
        Assert.Equal(5f, tower.rotationSpeed);
        // A missing reference is only a warning: the field stays null and the other values are
        // still copied.
        var (level, line) = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("Prefabs/MissingResource.json: components[0].fields.Tbullet", line, StringComparison.Ordinal);
        Assert.Contains("'Prefabs/Nope'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Providers_make_resources_by_prefix_and_fall_through_when_they_give_nothing()
    {
        var calls = 0;
        // Asked for before the provider exists, so the later success also proves that this miss
        // does not stick.
        Assert.Null(_host.Resources.Load<Material>("Skies/Sky_1"));
        // The provider receives the full path with its prefix, and null means that it has nothing
        // to give.
        _host.Resources.AddProvider("Skies", (path, type) =>
        {
            calls++;
            return path == "Skies/Sky_1" && type == typeof(Material) ? new Material { Sky = "Sky_1" } : null;
        });

        var sky = _host.Resources.Load<Material>("Skies/Sky_1");

        Assert.Equal("Sky_1", sky!.Sky);
        Assert.Same(sky, _host.Resources.Load<Material>("Skies/Sky_1"));
        Assert.Null(_host.Resources.Load<Material>("Skies/Other"));
        // One call for the first load of Sky_1 and one for Other; the repeated load of Sky_1 comes
        // from the cache.
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Allows for the rounding that rotations and scales leave in positions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
