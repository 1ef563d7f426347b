/*
 * Compares scene objects that are recycled and made like new by ObjectTemplate.Reuse with ones
 * that are destroyed and instantiated afresh. A copy handed to Recycle leaves at the end of the
 * frame and only then lands in the recycled list, from where Reuse can bring it back with the
 * template's values. The tests cover the restored state, the copies that must be refused, and the
 * order in which colliders join the physics. Each instance owns one host, which Dispose releases.
 */
using Spindrop.Engine.Tests.Physics;

namespace Spindrop.Engine.Tests.Resources;

/// <summary>A copy recycled at the end of its frame and made like new again, against destroyed and new copies.</summary>
public sealed class ObjectReuseTests : IDisposable
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Resources", "Fixtures");

    private readonly HeadlessHost _host;
    private readonly List<SceneObject> _recycled = [];

    public ObjectReuseTests()
    {
        // Registers this assembly's component types before any template is loaded, so the fixture
        // components are known by then.
        ComponentTypes.Register(typeof(ObjectReuseTests).Assembly);
        _host = new HeadlessHost(new HostOptions { ContentRoot = Fixtures, InMemoryPreferences = true });
    }

    public void Dispose() => _host.Dispose();

    private ObjectTemplate Load(string path) => _host.Resources.Load<ObjectTemplate>(path)!;

    private PhysicsWorld World => (PhysicsWorld)_host.Physics;

    /// <summary>
    /// The callback does not run here but when the frame ends, so the list stays empty until the
    /// next step.
    /// </summary>
    private void Recycle(SceneObject obj) => _host.Scene.Recycle(obj, _recycled.Add);

    [Fact]
    public void A_recycled_copy_leaves_at_the_end_of_its_frame_and_comes_back_as_a_new_copy_would()
    {
        var tile = Load("Prefabs/Tile");
        var copy = tile.Instantiate(new Vector3(5, 0, 5), Quaternion.Identity);
        // Components are fetched before recycling, so the checks further down look at the very
        // same instances and not at replacements.
        var own = copy.GetComponent<FixtureTile>()!;
        var collider = copy.GetComponent<BoxCollider>()!;
        var materials = copy.GetComponent<MeshRenderer>()!.Materials;
        // Play changes it all.
        copy.Name = "Tile_ID7";
        copy.Tag = "Untagged";
        copy.Transform.Rotate(Vector3.UnitY, 90f);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.Find("Top")!.LocalPosition = new Vector3(3, 3, 3);
        copy.Transform.Find("Hidden")!.SceneObject.SetActive(true);
        collider.Friction = 0.9f;
        collider.Enabled = false;
        collider.Enabled = true;
        collider.IsTrigger = true;
        own.Clip = null;
        own.Power = 0f;
        own.Hits = 5;
        // Taken after all the changes in play, as the base for the two collider counts below.
        var colliders = World.ColliderCount;

        Recycle(copy);
        // Until the frame ends it counts as destroyed and still holds its collider, as a destroyed copy does.
        Assert.True(copy.IsDestroyed);
        Assert.Equal(colliders, World.ColliderCount);
        Assert.Empty(_recycled);
        _host.Step();
        Assert.Equal([copy], _recycled);
        Assert.False(copy.IsDestroyed);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(colliders - 1, World.ColliderCount);
        // Recycling switches the component off once but never runs its OnDestroy, since the object
        // is going to be used again.
        Assert.Equal((1, 0), (own.Disables, own.Destroys));

        Assert.True(tile.Reuse(copy, new Vector3(20, 1, 0), Quaternion.Identity));

        // A new copy at the same place serves as the yardstick, so most expectations come from the
        // template itself.
        var fresh = tile.Instantiate(new Vector3(20, 1, 0), Quaternion.Identity);
        Assert.Equal((fresh.Name, fresh.Tag, fresh.Layer), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(fresh.Transform.LocalToWorldMatrix, copy.Transform.LocalToWorldMatrix);
        Assert.Equal(fresh.Transform.Find("Top")!.LocalPosition, copy.Transform.Find("Top")!.LocalPosition);
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal((0.1f, false, true, new Vector3(10, 1, 10)), (collider.Friction, collider.IsTrigger, collider.Enabled, collider.Size));
        Assert.NotNull(collider.Proxy);
        // One collider left with the recycling, one returned with Reuse and one came with the
        // fresh copy: colliders - 1 + 1 + 1.
        Assert.Equal(colliders + 1, World.ColliderCount);
        // Clip and Power are back at the template's values, while Hits is cleared by the
        // component's own OnReuse.
        Assert.Equal(("thud", 3f, 0), (own.Clip, own.Power, own.Hits));
        // Woken once, switched on twice; its materials stay its own.
        Assert.Equal((1, 2), (own.Awakes, own.Enables));
        Assert.Same(materials, copy.GetComponent<MeshRenderer>()!.Materials);
    }

    public static TheoryData<string> NotReusable => ["a child added in play", "a component that cannot reuse", "a template of such components", "still switched on", "another template's copy"];

    [Theory]
    [MemberData(nameof(NotReusable))]
    public void A_copy_that_cannot_be_made_like_new_is_refused_and_left_as_it_is(string why)
    {
        var tile = Load("Prefabs/Tile");
        var template = why == "a template of such components" ? Load("Prefabs/Tower") : tile;
        var copy = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        switch (why)
        {
            case "a child added in play":
                new SceneObject(_host.Scene, "Spark").Transform.SetParent(copy.Transform, worldPositionStays: false);
                break;
            case "a component that cannot reuse":
                copy.AddComponent<FixtureGun>();
                break;
        }
        // The copy that is still switched on skips recycling, so Reuse meets it active in the
        // scene.
        if (why != "still switched on")
        {
            Recycle(copy);
            _host.Step();
        }
        // Only one case asks a different template than the one that made the copy.
        var by = why == "another template's copy" ? Load("Prefabs/Tower") : template;

        // A copy in play can be recycled, but not made like new until it is switched off.
        Assert.Equal(why == "still switched on", by.CanReuse(copy));
        Assert.False(by.Reuse(copy, Vector3.One, Quaternion.Identity));
        // The copy was made at the origin and Reuse was asked for (1, 1, 1), so a refusal must not
        // have moved it.
        Assert.NotEqual(Vector3.One, copy.Transform.Position);
    }

    [Fact]
    public void Recycled_and_reused_tiles_join_the_physics_in_the_order_destroyed_and_new_ones_would()
    {
        // The same clearing and building, once with new copies and once with reused ones: the colliders must get
        // the same ids and the same places among the statics, since the step visits them in that order.
        static List<(int Id, int Static, Vector3 At)> Run(ObjectReuseTests t, bool reuse)
        {
            var tile = t.Load("Prefabs/Tile");
            var layer = Enumerable.Range(0, 6).Select(i => tile.Instantiate(new Vector3(i * 10, 0, 0), Quaternion.Identity)).ToList();
            var blocker = t._host.StaticBox(new Vector3(0, -20, 0), Vector3.One);
            t._host.Step();
            // Destroyed before the tiles leave: the statics' places depend on the order they go in.
            t._host.Scene.Destroy(blocker.SceneObject);
            // Tiles 0, 2 and 4 leave, which opens gaps among those that stay.
            foreach (var obj in layer.Where((_, i) => i % 2 == 0))
            {
                if (reuse)
                    t.Recycle(obj);
                else
                    t._host.Scene.Destroy(obj);
            }
            t._host.Step();
            var made = new List<SceneObject>();
            for (var i = 0; i < 4; i++)
            {
                var at = new Vector3(i * 10, 0, 30);
                // Takes the most recently recycled tile first. Three are waiting and four are
                // needed, so the fourth pass finds the list empty and instantiates a new one.
                var obj = reuse && t._recycled.Count > 0 ? t._recycled[^1] : null;
                if (obj is not null)
                {
                    t._recycled.RemoveAt(t._recycled.Count - 1);
                    Assert.True(tile.Reuse(obj, at, Quaternion.Identity));
                }
                made.Add(obj ?? tile.Instantiate(at, Quaternion.Identity));
            }
            t._host.Step();
            // A reused tile is in both lists, hence Distinct; without reuse, the destroyed ones
            // are filtered out instead. Either way seven remain: 6 + 4 - 3.
            return [.. layer.Concat(made).Where(o => !o.IsDestroyed && o.ActiveInHierarchy).Distinct()
                .Select(o => o.GetComponent<BoxCollider>()!.Proxy!).OrderBy(p => p.Id).Select(p => (p.Id, p.StaticIndex, p.Transform.Position))];
        }

        var fresh = Run(this, reuse: false);
        // A second instance brings its own host and physics world, so its ids do not continue from
        // the first run.
        using var other = new ObjectReuseTests();
        Assert.Equal(fresh, Run(other, reuse: true));
        // Every recycled tile was taken back.
        Assert.Empty(other._recycled);
    }
}
