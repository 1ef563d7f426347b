/*
 * Checks how the generator lays a level out as descending layers, builds and clears their objects
 * around the player's checkpoint, and carries score, power and lives into the next level or a
 * continue. Start makes the whirl and the generator and steps one frame, which lays out the stored
 * level. Tests then write the static VQGlbOptions counters or the checkpoint directly, and either
 * step frames to stream layers or call newLevel, genarateLevel, clearLevel or ResetLevel, whose
 * results are asserted without a frame between. The base class resets the game statics and the
 * seed is fixed, so random layouts repeat from run to run.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Generation;

public class TerrainGeneratorTests : GameTest
{
    /// <summary>Every row the generator asks for, in the shipped order, made of the fixture templates.</summary>
    internal static readonly string[] Names =
    [
        "Floor", "Floor", "Floor", "Floor", "Floor", "Wall", "Wall", "Wall", "Wall", "Wall", "Glass", "Glass",
        "Diamond", "Diamond", "Aple", "Oktaider", "Serdze", "Star", "Star", "Tornado", "Tower",
    ];

    public TerrainGeneratorTests()
        : base(seed: 7, contentRoot: FixtureContent)
    {
    }

    /// <summary>
    /// Usable only after Start has made the whirl.
    /// </summary>
    private VQ_PlayerBehaviour Player => VQGlbOptions.CurPlayer!;

    /// <summary>The whirl and the generator as the scene has them; one frame starts both and lays the stored level out.</summary>
    private VQ_TereinGeneration Start(int storedLevel)
    {
        new SceneObject("Whirl").AddComponent<VQ_PlayerBehaviour>();
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        gen.PrefabNames = Names;
        // Must be set before the step below, because that frame reads it to choose the level.
        VQGlbOptions.GameLevel = storedLevel;
        Host.Step();
        return gen;
    }

    /// <summary>Frames until the streaming work stops: counters and the layers' cursors unchanged for a few frames.</summary>
    private void StreamUntilSettled()
    {
        var layers = VQGlbOptions.TerGen!.Layers;
        (int, int, int) State() => (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel, layers.Sum(l => l.jCrt + l.iDel + l.gObjs.Count));
        // Work within a layer can leave both layer counters unchanged, so the state also sums the
        // layers' cursors and object counts. A change in any frame sets the count of quiet frames
        // back to 0; three in a row end the wait.
        for (var quiet = 0; quiet < 3;)
        {
            var before = State();
            Host.Step();
            quiet = before == State() ? quiet + 1 : 0;
        }
    }

    [Fact]
    public void Level_one_lays_five_layers_thirty_apart_then_the_finish_and_builds_the_first_four()
    {
        var gen = Start(storedLevel: 1);

        Assert.Same(gen, VQGlbOptions.TerGen);
        Assert.Equal(6, gen.Layers.Count);
        Assert.Equal([-30f, -60f, -90f, -120f, -150f, -180f], gen.Layers.Select(l => l.startPositin.Y));
        var z = 0f;
        for (var k = 0; k < 6; k++)
        {
            // Each layer begins in Z where the one before it ends, so the running sum of lengths
            // gives its start.
            Assert.Equal(z, gen.Layers[k].startPositin.Z);
            Assert.Equal(5, gen.Layers[k].mapW);
            z += gen.Layers[k].leng;
        }
        Assert.Equal(-1, gen.Layers[5].numLayer);
        // The counters hold the index of the last layer built and the last one cleared; −1 means
        // none has been cleared. Layer 4 therefore still waits, while the finish at index 5 is
        // built with the layout.
        Assert.Equal((3, -1), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
        Assert.Equal([true, true, true, true, false, true], gen.Layers.Select(l => l.isMake));
        Assert.Equal(-180f, VQGlbOptions.finishLayerHight);
        // Each layer's entrance is the previous layer's exit.
        for (var k = 1; k < 5; k++)
            Assert.Equal((gen.Layers[k - 1].outputLeftX, gen.Layers[k - 1].outputRightX), (gen.Layers[k].inputLeftX, gen.Layers[k].inputRightX));
        var first = gen.Layers[0];
        // The whirl starts over the middle of the first entrance, at 10 units a column: an
        // entrance from column 1 to 3 gives (1 + 1) × 10 = 20.
        var x = (first.inputLeftX + ((first.inputRightX - first.inputLeftX) * 0.5f)) * 10f;
        Assert.Equal(new Vector3(x, 0f, 0f), VQGlbOptions.CurPlayerGObj!.Transform.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    public void No_stored_level_starts_level_one_with_its_start_values(int stored)
    {
        // A leftover score that must give way to level one's start value of 0.
        VQGlbOptions.Scope = 999;
        var gen = Start(stored);

        Assert.Equal((1, 1), (VQGlbOptions.GameLevel, gen.VQLvl.levelNum));
        Assert.Equal((0, 0, 250f, 1, 4), (VQGlbOptions.Scope, VQGlbOptions.ScopeSum, VQGlbOptions.WhirPower,
            VQGlbOptions.WhirPowerCharg, VQGlbOptions.NumLife));
        // The snapshot must match the live counters, since a later replay of the level starts from
        // it.
        Assert.Equal((0, 0, 250f, 1, 4), (VQGlbOptions.StartLevelScope, VQGlbOptions.StartLevelScopeSum,
            VQGlbOptions.StartLevelWhirPower, VQGlbOptions.StartLevelWhirPowerCharg, VQGlbOptions.StartLevelNumLife));
    }

    [Fact]
    public void A_first_run_with_empty_storage_plays_level_one()
    {
        // Preferences are in memory and empty here, so the level handed to Start is whatever
        // loading gives when nothing is stored.
        VQGlbOptions.LoadGameOne();
        Start(VQGlbOptions.GameLevel);
        Assert.Equal((1, 4, 250f, 1, 0), (VQGlbOptions.GameLevel, VQGlbOptions.NumLife, VQGlbOptions.WhirPower,
            VQGlbOptions.WhirPowerCharg, VQGlbOptions.Scope));
    }

    [Fact]
    public void A_stored_level_plays_from_its_stored_snapshot()
    {
        // The snapshot is filled before Start, because laying out the level copies it into the
        // live counters.
        VQGlbOptions.StartLevelScopeSum = 1234;
        VQGlbOptions.StartLevelNumLife = 2;
        VQGlbOptions.StartLevelWhirPower = 400f;
        var gen = Start(storedLevel: 25);
        Assert.Equal(10, gen.VQLvl.numLayer);
        Assert.Equal(11, gen.Layers.Count);
        Assert.Equal((1234, 2, 400f), (VQGlbOptions.ScopeSum, VQGlbOptions.NumLife, VQGlbOptions.WhirPower));
        // Widths differ between layers here; each entrance is still the previous exit, counted in world columns.
        for (var k = 1; k < 10; k++)
        {
            // Exit and entrance columns count from each layer's own left edge, so shiftX must be
            // added before two layers can be compared.
            var (prev, next) = (gen.Layers[k - 1], gen.Layers[k]);
            Assert.Equal((prev.shiftX + prev.outputLeftX, prev.shiftX + prev.outputRightX), (next.shiftX + next.inputLeftX, next.shiftX + next.inputRightX));
        }
        // Makes sure the seed really gave differing widths; with equal widths the loop above would
        // prove less.
        Assert.True(gen.Layers.Take(10).Select(l => l.mapW).Distinct().Count() > 1);
    }

    /// <summary>
    /// With ten layers, checkpoint 5 builds up to 5 + 3 = 8 and clears up to 5 − 2 = 3, so the
    /// layer just behind, 4, stays. Checkpoint 8 would reach 11 but stops at the last index, 9. At
    /// −1 and 0 the four layers of the layout already suffice.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, -1)]
    [InlineData(0, 3, -1)]
    [InlineData(1, 4, -1)]
    [InlineData(5, 8, 3)]
    [InlineData(8, 9, 6)]
    public void Streaming_keeps_three_layers_ahead_built_and_clears_two_behind(int checkpoint, int built, int cleared)
    {
        var gen = Start(storedLevel: 25);
        Player.ChekPoint.numLayer = checkpoint;

        StreamUntilSettled();

        Assert.Equal((built, cleared), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
        for (var k = 0; k < 10; k++)
        {
            var shouldExist = k > cleared && k <= built;
            Assert.True(shouldExist == gen.Layers[k].isMake, $"layer {k}");
            Assert.True(shouldExist == gen.Layers[k].gObjs.Count > 0, $"layer {k} objects");
        }
        Assert.False(VQGlbOptions.isErr, VQGlbOptions.ErrMsg);
    }

    [Fact]
    public void At_most_one_slice_runs_per_frame()
    {
        var gen = Start(storedLevel: 25);
        // Checkpoint 1 brings layer 4 within reach (1 + 3), the first layer the layout left
        // unbuilt.
        Player.ChekPoint.numLayer = 1;
        var layer = gen.Layers[4];

        var frames = 0;
        while (!layer.isMake)
        {
            Host.Step();
            frames++;
            // One frame moves the build cursor on by five rows of the map and never past its end.
            Assert.Equal(Math.Min(frames * 5, layer.mapZ), layer.jCrt);
        }

        // Division rounded up: 12 rows take (12 + 4) / 5 = 3 frames.
        Assert.Equal((layer.mapZ + 4) / 5, frames);
        Assert.Equal(4, VQGlbOptions.LayerNumCreate);
    }

    [Fact]
    public void After_a_save_on_the_victory_screen_frames_run_no_slice_until_play_lays_the_next_level_out()
    {
        var gen = Start(storedLevel: 3);
        Player.ChekPoint.numLayer = 2;
        VQGlbOptions.Scope = 250;
        VQGlbOptions.StartLevelScopeSum = 1000;
        VQGlbOptions.gameOwer(true);
        // Read after the victory call, so that any bonus it added is part of the expected total.
        var scoreWithBonus = VQGlbOptions.Scope;

        VQGlbOptions.SaveGame();
        // The second save must not move on again: the level goes from 3 to 4 once, and the score
        // is added to the total once.
        VQGlbOptions.SaveGame();
        Host.Step(20);

        Assert.Empty(gen.Layers);
        Assert.Equal(4, VQGlbOptions.GameLevel);
        Assert.Equal(1000 + scoreWithBonus, VQGlbOptions.StartLevelScopeSum);
        Assert.Equal(4, Stored.GetInt("GameLevel"));
        // Template copies carry the (Clone) suffix. Those held by the pool for reuse are allowed;
        // another one still alive would be left over from the old level.
        Assert.DoesNotContain(Host.Scene.Objects, o => !o.IsDestroyed && !gen.Pool.holds(o) && o.Name.EndsWith("(Clone)", StringComparison.Ordinal));

        gen.genarateLevel();
        Assert.Equal(gen.VQLvl.numLayer + 1, gen.Layers.Count);
        Assert.Equal(1000 + scoreWithBonus, VQGlbOptions.ScopeSum);
    }

    [Fact]
    public void New_level_takes_the_next_snapshot_from_the_live_counters()
    {
        var gen = Start(storedLevel: 3);
        VQGlbOptions.Scope = 250;
        VQGlbOptions.StartLevelScopeSum = 1000;
        VQGlbOptions.WhirPower = 90f;
        VQGlbOptions.WhirPowerCharg = 2;
        VQGlbOptions.NumLife = 3;

        gen.newLevel();

        Assert.Equal(4, VQGlbOptions.GameLevel);
        // The total takes in the level's score, 1000 + 250 = 1250, and the level score restarts at
        // 0. Power gains 250 on the 90 left, giving 340; charges and lives carry over as they are.
        Assert.Equal((1250, 0, 340f, 2, 3), (VQGlbOptions.StartLevelScopeSum, VQGlbOptions.StartLevelScope,
            VQGlbOptions.StartLevelWhirPower, VQGlbOptions.StartLevelWhirPowerCharg, VQGlbOptions.StartLevelNumLife));
        Assert.Empty(gen.Layers);
        Assert.Equal((-1, -1), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
    }

    [Fact]
    public void The_score_total_carried_to_the_next_level_saturates_instead_of_wrapping()
    {
        var gen = Start(storedLevel: 3);
        // Adding 250 goes 150 past the largest int, where unchecked addition would turn the total
        // negative.
        VQGlbOptions.StartLevelScopeSum = int.MaxValue - 100;
        VQGlbOptions.Scope = 250;

        gen.newLevel();

        Assert.Equal(int.MaxValue, VQGlbOptions.StartLevelScopeSum);
    }

    [Fact]
    public void The_last_level_number_does_not_overflow()
    {
        var gen = Start(storedLevel: 3);
        VQGlbOptions.GameLevel = int.MaxValue;
        gen.newLevel();
        Assert.Equal(int.MaxValue, VQGlbOptions.GameLevel);
        // A layout at the largest level number must still give a layer count within bounds.
        gen.genarateLevel();
        Assert.InRange(gen.VQLvl.numLayer, 15, 28);
    }

    [Fact]
    public void Continue_rebuilds_from_the_checkpoint_layer_for_a_life()
    {
        var gen = Start(storedLevel: 25);
        // Taken before the continue, to show that it rebuilds objects on the same maps and draws
        // no new ones.
        var mapsBefore = gen.Layers.Take(10).Select(l => l.map).ToArray();
        var cp = Player.ChekPoint;
        cp.numLayer = 4;
        // A point on layer 4 with floor all round it: the whirl comes back exactly there.
        var on = gen.Layers[4];
        // The search runs over columns and rows 1 to size − 2, so the neighbours at −1 and +1 stay
        // inside the map. First throws if no cell has floor on all nine places.
        var (ci, cj) = Enumerable.Range(1, on.mapW - 2).SelectMany(i => Enumerable.Range(1, on.mapZ - 2).Select(j => (i, j)))
            .First(c => Enumerable.Range(-1, 3).All(di => Enumerable.Range(-1, 3).All(dj => on.hasFloor(c.i + di, c.j + dj))));
        // The offsets of 2 and −3 keep the point off the 10-unit grid, so snapping the whirl to a
        // cell would fail the exact comparison below.
        cp.position = on.startPositin + new Vector3((10f * ci) + 2f, 1.5f, (10f * cj) - 3f);
        cp.velocity = new Vector3(0f, 0f, 9f);
        cp.Scope = 321;
        cp.PlayTime = 88f;
        cp.WhirPower = 140f;
        cp.WhirPowerCharg = 2;
        Player.PrevChekPoint.numLayer = 5;
        VQGlbOptions.NumLife = 3;
        VQGlbOptions.ScopeSum = 5000;

        gen.ResetLevel(true);

        Assert.Equal([false, false, false, false, true, true, true, true, false, false], gen.Layers.Take(10).Select(l => l.isMake));
        // A continue clears everything before the checkpoint's layer, up to 4 − 1 = 3, one layer
        // more than streaming would, and builds 4 to 7.
        Assert.Equal((7, 3), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
        Assert.True(gen.Layers[10].isMake);
        Assert.Equal(mapsBefore, gen.Layers.Take(10).Select(l => l.map));
        // The continue costs one life, 3 to 2, and the level's values come back from the
        // checkpoint; the total of 5000 is left alone.
        Assert.Equal((2, 321, 88f, 140f, 2, 5000), (VQGlbOptions.NumLife, VQGlbOptions.Scope, VQGlbOptions.PlayTime,
            VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.ScopeSum));
        Assert.Equal(cp.position, VQGlbOptions.CurPlayerGObj!.Transform.Position);
        var prev = Player.PrevChekPoint;
        // The running record starts on the checkpoint's layer, not on the layer of the loss (5).
        Assert.Equal((4, cp.position, cp.velocity, 321, 88f, 140f, 2), (prev.numLayer, prev.position, prev.velocity, prev.Scope,
            prev.PlayTime, prev.WhirPower, prev.WhirPowerCharg));

        // Streaming goes on from there.
        StreamUntilSettled();
        // Streaming at checkpoint 4 asks for layers up to 7 built and up to 2 cleared; both are
        // already met, so nothing moves.
        Assert.Equal((7, 3), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
    }

    [Fact]
    public void A_life_bonus_once_taken_is_not_built_again_by_a_continue_so_continues_cannot_win_lives_back()
    {
        var gen = Start(storedLevel: 1);
        // Entries of gObjs can be null once an object is gone; the null-conditional call and
        // OfType drop them.
        static List<VQ_Item> Hearts(VQ_Layer layer) =>
            [.. layer.gObjs.Select(o => o?.GetComponent<VQ_Item>()).OfType<VQ_Item>().Where(i => i.bonusType == VQBonusType.Serdze)];
        // Level 1 lays a heart on every layer.
        var before = gen.Layers.Take(4).Select(l => Hearts(l).Count).ToArray();
        Assert.All(before, n => Assert.True(n >= 1));
        var heart = Hearts(gen.Layers[2])[0];
        // The contact is put together by hand, so the pickup needs no physics step; the whirl gets
        // a collider to act as its own side of it.
        var self = VQGlbOptions.CurPlayerGObj!.AddComponent<SphereCollider>();
        var other = heart.GetComponent<Collider>()!;
        VQGlbOptions.NumLife = 3;
        Player.SetCollisionInfo(new Contact(self, other, [new ContactPoint(heart.Transform.Position, Vector3.UnitY, other)], Vector3.Zero, Vector3.Zero));
        Assert.Equal(4, VQGlbOptions.NumLife);

        // Lost on layer 2 with the checkpoint on layer 1, three times over: each continue rebuilds layers 1 to 4.
        Player.ChekPoint.numLayer = 1;
        for (var n = 1; n <= 3; n++)
        {
            // Set again on each pass, because a continue puts the running record back on the
            // checkpoint's layer.
            Player.PrevChekPoint.numLayer = 2;
            gen.ResetLevel(true);
            Host.Step();
            // Each continue takes a life and none comes back: 3, 2, then 1.
            Assert.Equal(4 - n, VQGlbOptions.NumLife);
            // Only the layer of the taken heart is one short; its neighbours are rebuilt with
            // their full number.
            Assert.Equal(before[2] - 1, Hearts(gen.Layers[2]).Count);
            Assert.Equal(before[1], Hearts(gen.Layers[1]).Count);
            Assert.Equal(before[3], Hearts(gen.Layers[3]).Count);
        }
    }

    /// <summary>
    /// The larger of the two values is given: 3 against 100 gives 100, 140 stays 140, and a least
    /// of 0 leaves the saved 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 100f, 100f)]
    [InlineData(140f, 100f, 140f)]
    [InlineData(3f, 0f, 3f)]
    public void A_continue_gives_back_the_checkpoints_power_but_never_less_than_the_configured_least(float saved, float least, float given)
    {
        var gen = Start(storedLevel: 3);
        gen.ContinueMinPower = least;
        Player.ChekPoint.numLayer = 1;
        Player.ChekPoint.WhirPower = saved;
        VQGlbOptions.NumLife = 2;

        gen.ResetLevel(true);

        // The running record gets the raised power too, so it agrees with the live counter.
        Assert.Equal((given, given, 1), (VQGlbOptions.WhirPower, Player.PrevChekPoint.WhirPower, VQGlbOptions.NumLife));
    }

    [Fact]
    public void Reset_without_continue_only_puts_the_whirl_back()
    {
        var gen = Start(storedLevel: 1);
        VQGlbOptions.CurPlayerGObj!.Transform.Position = new Vector3(5f, -100f, 300f);
        VQGlbOptions.NumLife = 3;

        gen.ResetLevel(false);

        // Without a continue the whirl goes to the origin, no life is spent and the built layers
        // stay.
        Assert.Equal(Vector3.Zero, VQGlbOptions.CurPlayerGObj.Transform.Position);
        Assert.Equal(3, VQGlbOptions.NumLife);
        Assert.Equal(3, VQGlbOptions.LayerNumCreate);
    }

    [Fact]
    public void Play_after_a_loss_discards_the_layers_and_lays_the_level_out_from_its_snapshot()
    {
        var gen = Start(storedLevel: 0);
        // Kept so that the test can see the discarded layer emptied, its map size down to 0 × 0,
        // and a new object in its place.
        var old = gen.Layers[0];
        VQGlbOptions.NumLife = 0;
        VQGlbOptions.Scope = 70;

        // Clearing comes first, so that the layout starts from an empty list and ends with six
        // layers again, not twelve.
        gen.clearLevel(true);
        gen.genarateLevel();

        Assert.NotSame(old, gen.Layers[0]);
        Assert.Equal((0, 0), (old.mapW, old.mapZ));
        Assert.Equal(6, gen.Layers.Count);
        Assert.Equal((4, 0), (VQGlbOptions.NumLife, VQGlbOptions.Scope));
        Assert.Equal(3, VQGlbOptions.LayerNumCreate);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(13)]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(1310)]
    [InlineData(2000)]
    public void A_level_streams_from_first_to_last_layer_without_a_fault(int level)
    {
        var gen = Start(level);
        var n = gen.VQLvl.numLayer;

        for (var cp = 0; cp < n; cp++)
        {
            Player.ChekPoint.numLayer = cp;
            // Settling before the checkpoint moves on makes each step's counters exact: built up
            // to cp + 3 but not past the last layer, cleared up to cp − 2 but not below −1.
            StreamUntilSettled();
            Assert.False(VQGlbOptions.isErr, VQGlbOptions.ErrMsg);
            Assert.Equal((Math.Min(cp + 3, n - 1), Math.Max(-1, cp - 2)), (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel));
        }
        // The last checkpoint, n − 1, clears up to index n − 3, so the layers taken here must hold
        // no objects; the finish at index n is still built.
        Assert.All(gen.Layers.Take(n - 3), l => Assert.Empty(l.gObjs));
        Assert.True(gen.Layers[n].isMake);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(50, 7)]
    [InlineData(100, 3)]
    public void Every_exit_lies_over_the_next_layer_and_only_layers_beside_an_exit_are_shifted(int level, int seed)
    {
        // Reseeding has to come before Start, whose frame draws the layout from this source.
        Host.Random.Reseed(seed);
        var gen = Start(storedLevel: level);
        // The upper bound is inclusive, so the finish below the last layer is checked too.
        for (var k = 1; k <= gen.VQLvl.numLayer; k++)
        {
            var (prev, next) = (gen.Layers[k - 1], gen.Layers[k]);
            var (left, right) = (prev.shiftX + prev.outputLeftX, prev.shiftX + prev.outputRightX);
            Assert.Equal(next.shiftX * VQGlbOptions.GlbScale.X, next.startPositin.X);
            // Counts the columns shared by exit and layer, both ends included: exit 7 to 9 over a
            // layer on columns 4 to 9 gives 9 − 7 + 1 = 3.
            var over = Math.Min(right, next.shiftX + next.mapW - 1) - Math.Max(left, next.shiftX) + 1;
            // All of the exit lies over the layer where it fits; a wider exit covers the whole layer.
            Assert.Equal(Math.Min(right - left + 1, next.mapW), over);
            // The same count with the layer at shift 0. If that already reaches the most possible,
            // the shift must be 0; otherwise it must not be.
            var fitsUnshifted = Math.Min(right, next.mapW - 1) - Math.Max(left, 0) + 1 == Math.Min(right - left + 1, next.mapW);
            Assert.True(fitsUnshifted == (next.shiftX == 0), $"layer {k}: exit {left}..{right}, width {next.mapW}, shift {next.shiftX}");
        }
    }

    /// <summary>
    /// A layer 6 wide covers columns 0 to 5, so an exit at 7 to 9 needs a shift of 9 − 5 = 4, while
    /// 3 to 5 needs none. An exit at −3 to −1 pulls the layer left to −3. Exit 2 to 8 is wider than
    /// 4 columns, so the layer lines up with its left end, 2.
    /// </summary>
    [Theory]
    [InlineData(7, 9, 6, 4)]
    [InlineData(0, 2, 6, 0)]
    [InlineData(3, 5, 6, 0)]
    [InlineData(4, 6, 6, 1)]
    [InlineData(-3, -1, 5, -3)]
    [InlineData(2, 8, 4, 2)]
    public void The_shift_is_the_smallest_that_puts_the_exit_over_the_layer(int left, int right, int width, int shift) =>
        Assert.Equal(shift, VQ_Layer.shiftUnder(left, right, width));
}
