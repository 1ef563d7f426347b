using Spindrop.Game;

namespace Spindrop.Game.Tests.Play;

/// <summary>A whirl made as the game makes it and plain course objects for it to meet, in the real physics world.</summary>
public abstract class PlayFixture : GameTest
{
    protected PlayFixture()
        : base(seed: 5, contentRoot: FixtureContent)
    {
        VQGlbOptions.isAudioPlay = true;
        VQGlbOptions.AudioVol = 1f;
        // The plain floors of these tests lie at 0; the whirl has fallen off only far below them.
        VQGlbOptions.finishLayerHight = -1000f;
    }

    protected static VQ_PlayerBehaviour Whirl(Vector3 at)
    {
        var obj = new SceneObject("Whirl");
        obj.Transform.Position = at;
        var shape = obj.AddComponent<SphereCollider>();
        shape.Radius = 1f;
        shape.Friction = 0f;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Drag = 0.2f;
        body.MaxAngularVelocity = 0f;
        var player = obj.AddComponent<VQ_PlayerBehaviour>();
        player.speed = new Vector3(900f, 0f, 900f);
        var model = new SceneObject("WhirlModel");
        model.Transform.SetParent(obj.Transform, false);
        player.WhirGObj = model;
        return player;
    }

    /// <summary>A row of floor tiles along +z from <paramref name="z0"/>, top face at y = 0.</summary>
    protected static void FloorStrip(int tiles, float drain = 0f, int layer = 0, float z0 = 0f, float y = 0f, int columns = 1)
    {
        for (var k = 0; k < tiles; k++)
        {
            for (var i = 0; i < columns; i++)
            {
                var x = 10f * (i - (columns / 2));
                var tile = Item($"Floor{k}", new Vector3(x, y, z0 + (10f * k)), new Vector3(10f, 1f, 10f), VQItemType.floor, center: new Vector3(0f, -0.5f, 0f));
                tile.AddWhirPower = drain;
                tile.numLayer = layer;
            }
        }
    }

    protected static VQ_Item Item(string name, Vector3 at, Vector3 size, VQItemType type, Vector3? center = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center ?? Vector3.Zero;
        var item = obj.AddComponent<VQ_Item>();
        item.itemType = type;
        return item;
    }

    /// <summary>A contact as the whirl's hook gets it: one point on <paramref name="item"/>, with that impulse on the whirl.</summary>
    protected static Contact Touch(VQ_PlayerBehaviour whirl, VQ_Item item, Vector3 impulse, Vector3? point = null) =>
        Touch(whirl.GetComponent<Collider>()!, item, impulse, point);

    protected static Contact Touch(Collider self, VQ_Item item, Vector3 impulse, Vector3? point = null)
    {
        var other = item.GetComponent<Collider>()!;
        return new Contact(self, other, [new ContactPoint(point ?? item.Transform.Position, Vector3.UnitY, other)], impulse, Vector3.Zero);
    }

    protected void Play()
    {
        VQGlbOptions.isGamePause = false;
        VQGlbOptions.isNewGame = false;
    }

    protected static void AssertNear(float expected, float actual, float tolerance, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");
}
