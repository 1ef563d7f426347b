namespace Spindrop.Engine.Tests.Physics;

public class StaticIndexTests
{
    [Fact]
    public void Queries_after_statics_come_and_go_find_exactly_the_overlapping_ones_in_id_order()
    {
        var grid = new StaticGrid(4f);
        using var host = new HeadlessHost();
        var world = host.World();
        var rng = new Random(9);
        var live = new List<ColliderProxy>();
        var id = 0;
        for (var round = 0; round < 40; round++)
        {
            // Tiles, walls, small pickups and now and then one larger than the grid keeps in cells.
            for (var k = 0; k < 30; k++)
            {
                var size = rng.Next(8) switch
                {
                    0 => new Vector3(200f, 1f, 200f),
                    < 4 => new Vector3(10f, 1f, 10f),
                    < 6 => new Vector3(10f, 4f, 1f),
                    _ => new Vector3(0.5f + (float)rng.NextDouble()),
                };
                var centre = new Vector3(rng.Next(-60, 60), rng.Next(-10, 10), rng.Next(-60, 60));
                var o = new SceneObject(host.Scene, "Static");
                var p = new ColliderProxy(world, o.AddComponent<BoxCollider>(), 1_000_000 + id++) { Aabb = new Bounds(centre, size * 0.5f) };
                grid.Insert(p);
                live.Add(p);
            }
            // A layer leaves: a run of them goes at once, so whole cells empty and are filled again.
            var leave = rng.Next(live.Count / 2);
            foreach (var p in live.Take(leave).ToList())
            {
                grid.Remove(p);
                live.Remove(p);
            }
            for (var q = 0; q < 20; q++)
            {
                // Off the whole numbers: a box only touching the query on a cell border is left out by design.
                var min = new Vector3(rng.Next(-70, 70), rng.Next(-12, 12), rng.Next(-70, 70)) + new Vector3(0.37f);
                var max = min + new Vector3(rng.Next(0, 30), rng.Next(0, 5), rng.Next(0, 30));
                var found = new List<ColliderProxy>();
                grid.Query(min, max, found);
                var expected = live.Where(p => p.Aabb.Min.X <= max.X && p.Aabb.Max.X >= min.X && p.Aabb.Min.Y <= max.Y
                    && p.Aabb.Max.Y >= min.Y && p.Aabb.Min.Z <= max.Z && p.Aabb.Max.Z >= min.Z).OrderBy(p => p.Id).ToList();
                Assert.Equal(expected, found);
            }
        }
    }

    public static TheoryData<string, Vector3, Vector3> Arrivals => new()
    {
        // A tile beside it, in cells of its own or shared; a small block on its edge; a slab larger than the grid's cells hold.
        { "tile", new Vector3(10, -0.5f, 0), new Vector3(10, 1, 10) },
        { "block", new Vector3(5.5f, -0.5f, 4f), new Vector3(1, 1, 1) },
        { "slab", new Vector3(105, -0.5f, 0), new Vector3(200, 1, 200) },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_static_arriving_or_leaving_beside_a_box_changes_the_neighbours_it_knows(string what, Vector3 position, Vector3 size)
    {
        using var host = new HeadlessHost();
        var world = host.World();
        var tile = host.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Tile");
        host.Step();
        var before = world.NeighboursOf(tile.Proxy!);
        Assert.Empty(before.List);

        var other = host.StaticBox(position, size, what);
        host.Step();
        var after = world.NeighboursOf(tile.Proxy!);
        Assert.Contains(other.Proxy!, after.List);
        // Flush against the +x face.
        Assert.NotEqual(0, after.FaceMask & (1 << 1));

        other.Enabled = false;
        host.Step();
        var gone = world.NeighboursOf(tile.Proxy!);
        Assert.Empty(gone.List);
        Assert.Equal(0, gone.FaceMask);
    }
}
