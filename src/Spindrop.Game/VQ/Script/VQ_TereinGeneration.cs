namespace Spindrop.Game;

/// <summary>
/// Builds the course. At start it fills the item catalogue, sets the level record and lays the whole level out;
/// during play it keeps the layers around the player's checkpoint built and clears those left behind, at most one
/// small slice per frame. It also carries the game-flow operations the panels call.
/// </summary>
public class VQ_TereinGeneration : Component
{
    /// <summary>The level record; made when the component starts.</summary>
    public VQ_Level VQLvl = new();
    /// <summary>
    /// Catalogue template names, without the "Prefabs/" folder. Their order numbers the rows, and the lookups count on
    /// it: the same seed lays out other templates from a reordered list.
    /// </summary>
    public string[] PrefabNames = [];
    /// <summary>Layer k at index k; the finish layer at index <c>VQLvl.numLayer</c>.</summary>
    public List<VQ_Layer> Layers = [];
    /// <summary>
    /// Work units (about one course object each) done per frame when a level is laid out, continued or cleared;
    /// 0 does it all at once. The counters (and on a continue the whirl) are settled at the call; the old level's
    /// objects go, then the maps, the whirl's place at the start and the new objects follow, in the order a layout at
    /// once has them, so the course and the random draws come out the same.
    /// </summary>
    public int WorkPerFrame;

    /// <summary>
    /// The first level stands complete before the first frame (true), or is made over the first frames as any level
    /// change is (false; Play pressed meanwhile waits for it behind the panel's bar).
    /// </summary>
    public bool FirstLevelAtOnce = true;

    private readonly VQ_SteppedWork _work = new();

    /// <summary>The cleared layers' objects, kept for the next layers to reuse.</summary>
    public VQ_CoursePool Pool { get; } = new();

    /// <summary>Objects of a level change are still being made or destroyed; streaming waits until they are done.</summary>
    public bool isBuilding => _work.Pending;

    /// <summary>How far the current change has come, 0 to 1 (1 when nothing is under way).</summary>
    public float buildProgress => _work.Progress;

    /// <summary>
    /// Configuration: the least power a continue gives back. A checkpoint taken with the power nearly spent would
    /// bring the whirl back only to lose it again at once, life after life; a life bought is a spin that can go on.
    /// </summary>
    public float ContinueMinPower;

    private static int CheckpointLayer => VQGlbOptions.CurPlayer?.ChekPoint.numLayer ?? -1;

    protected override void Start()
    {
        VQGlbOptions.TerGen = this;
        VQGlbOptions.VQItemLists.initObjItemList(PrefabNames);
        VQLvl = new VQ_Level();
        loadLevel();
        if (FirstLevelAtOnce)
            finishBuilding();
    }

    protected override void Update()
    {
        if (_work.Pending)
        {
            runWork(WorkPerFrame <= 0 ? int.MaxValue : WorkPerFrame);
            // The panel's bar moves while the game is paused: every frame of the change is drawn.
            Scene.Host.RequestFrames();
            collectWhatLivesOn(during: true);
            return;
        }
        collectWhatLivesOn(during: false);
        if (!VQGlbOptions.isStartCoroutineReBuild)
            reBuildLayer();
    }

    /// <summary>Bytes a change may allocate before its new objects are moved on to the old generation.</summary>
    private const long CollectEvery = 1 << 18;

    // What had been allocated at the last collection, and how many collections there had been then.
    private long _allocatedAtCollect;
    private int _collections = -1;

    /// <summary>
    /// What a change makes (colliders' physics records, new maps, the objects the kept ones did not cover) lives on.
    /// Left to the young generation, several changes' worth piles up until one collection copies it all in a frame
    /// (16 MB, 17 ms); collected whenever a quarter megabyte has come since the last collection, it moves on a
    /// little at a time. Between changes this only notes the collections that happen, so the first frame of a change
    /// takes what play and the Play frame left.
    /// </summary>
    private void collectWhatLivesOn(bool during)
    {
        var now = GC.GetTotalAllocatedBytes(false);
        var collections = GC.CollectionCount(0);
        if (collections != _collections || now < _allocatedAtCollect)
            (_collections, _allocatedAtCollect) = (collections, now);
        if (!during || now - _allocatedAtCollect < CollectEvery)
            return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        (_collections, _allocatedAtCollect) = (GC.CollectionCount(0), GC.GetTotalAllocatedBytes(false));
    }

    /// <summary>Does what is left of a level change now.</summary>
    public void finishBuilding()
    {
        while (_work.Pending)
        {
            if (!runWork(int.MaxValue))
                return;
        }
    }

    /// <summary>One frame's share of a level change; false when a failing step stopped it (it is tried again later).</summary>
    private bool runWork(int budget)
    {
        var progressed = _work.Run(budget);
        // The new statics enter the collision index in the frame that made them, not all in the first step of play.
        Scene.Physics.IndexPendingStatics();
        return progressed;
    }

    /// <summary>With no frame budget, a change is done within the call that asked for it.</summary>
    private void settle()
    {
        if (WorkPerFrame <= 0)
            finishBuilding();
    }

    /// <summary>Queues the making of <paramref name="layer"/>'s objects.</summary>
    private void queueLayerObj(VQ_Layer layer) =>
        _work.Add(VQ_SteppedWork.Kind.Build, layer.objectCount() * VQ_Layer.ObjectWork, (ref int budget) => layer.makeLayerObjSome(ref budget));

    /// <summary>Sets the finish's fall height now and queues its tiles.</summary>
    private void queueFinish(VQ_Layer finish)
    {
        finish.beginFinish();
        var lvl = VQLvl;
        _work.Add(VQ_SteppedWork.Kind.Build, finish.mapW * finish.mapZ * VQ_Layer.ObjectWork, (ref int budget) => finish.makeFinishSome(lvl, ref budget));
    }

    /// <summary>The seed the current course was laid out from: with its level, the course's code.</summary>
    public int CourseSeed { get; private set; }

    /// <summary>The code of the course laid out now.</summary>
    public string CourseCode => VQCourseCode.Format(VQLvl.levelNum, CourseSeed);

    /// <summary>
    /// Lays out the current level as the course of <paramref name="seed"/>: the random source starts afresh from it, so
    /// a level and a seed give one course, whatever was played before.
    /// </summary>
    public void layCourse(int seed)
    {
        Rand.Source.Reseed(seed);
        CourseSeed = seed;
        VQLvl.setLevel(Math.Max(1, VQGlbOptions.GameLevel));
        genarateLevel();
    }

    /// <summary>Lays out a new course of the current level, its seed drawn from the run's random source.</summary>
    public void layNewCourse() => layCourse((int)Rand.Source.NextUInt());

    /// <summary>Sets the level record for the stored level (level 1 with its start values when none is stored) and lays it out.</summary>
    public void loadLevel()
    {
        // The first course is the run's seed's: it is laid out from the seed's start, as a code replays it.
        CourseSeed = Rand.Source.Seed;
        Rand.Source.Reseed(CourseSeed);
        // A negative level can only come from damaged storage; treat it like no stored game.
        if (VQGlbOptions.GameLevel > 0)
        {
            VQLvl.setLevel(VQGlbOptions.GameLevel);
        }
        else
        {
            VQLvl.setLevel(1);
            VQGlbOptions.StartLevelScope = VQLvl.AddScope;
            VQGlbOptions.StartLevelScopeSum = VQLvl.AddScope;
            VQGlbOptions.StartLevelWhirPower = VQLvl.AddWhirPower;
            VQGlbOptions.StartLevelWhirPowerCharg = VQLvl.AddWhirPowerCharg;
            VQGlbOptions.StartLevelNumLife = VQLvl.AddNumLife;
            VQGlbOptions.GameLevel = 1;
        }
        genarateLevel();
    }

    /// <summary>Lays the current level out: every layer's map, the first layers' objects, the finish; puts the whirl at the start.</summary>
    public void genarateLevel()
    {
        VQGlbOptions.Scope = VQGlbOptions.StartLevelScope;
        VQGlbOptions.ScopeSum = VQGlbOptions.StartLevelScopeSum;
        VQGlbOptions.WhirPower = VQGlbOptions.StartLevelWhirPower;
        VQGlbOptions.WhirPowerCharg = VQGlbOptions.StartLevelWhirPowerCharg;
        VQGlbOptions.NumLife = VQGlbOptions.StartLevelNumLife;

        var sky = Rand.Range(1, VQLvl.skyBoxColectionCount + 1);
        setSky(VQLvl.skyBoxColectionName + sky.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Layer by layer, then the finish, as steps: made at once, or a layer's map a step behind the panel (the maps
        // hold a good part of what a level allocates). Every random draw of the layout is in the maps and the finish,
        // in this order; the objects, which draw none, are queued behind all of them.
        var run = new LayoutRun { Built = VQGlbOptions.LayerNumCreate };
        for (var k = 0; k < VQLvl.numLayer; k++)
        {
            var n = k;
            _work.Add(VQ_SteppedWork.Kind.Build, MapWork, (ref int budget) =>
            {
                layLayer(run, n);
                budget -= MapWork;
                return true;
            });
        }
        _work.Add(VQ_SteppedWork.Kind.Build, MapWork, (ref int budget) =>
        {
            layFinish(run);
            budget -= MapWork;
            return true;
        });
        settle();
    }

    /// <summary>Work units of laying one layer's map out.</summary>
    private const int MapWork = 100;

    /// <summary>Where the layout has got to: the last exit, the height and length so far, the last layer built.</summary>
    private sealed class LayoutRun
    {
        public int Left;
        public int Right = 1;
        public int IoWight = 3;
        public int Shift;
        public float Y;
        public float Z;
        public int Built;
    }

    /// <summary>Lays layer <paramref name="k"/> out under the last one and queues its objects if the layout builds it.</summary>
    private void layLayer(LayoutRun run, int k)
    {
        var layer = new VQ_Layer();
        run.Y += getDeltaHight(VQLvl);
        layer.numLayer = k;
        layer.init(VQLvl);
        if (k == 0)
        {
            layer.setOutputX(VQLvl.levelNum, out run.Left, out run.Right);
            run.IoWight = layer.IOwight;
        }
        else
        {
            layer.IOwight = run.IoWight;
            // Left alone, a narrower layer can lie wholly beside the exit above it: the whirl would drop into the void.
            shiftLayer(layer, run.Shift + run.Left, run.Shift + run.Right, out run.Left, out run.Right);
        }
        layer.startPositin = new Vector3(layer.shiftX * VQGlbOptions.GlbScale.X, run.Y, run.Z);
        run.Shift = layer.shiftX;
        layer.inputLeftX = run.Left;
        layer.inputRightX = run.Right;
        layer.makeMap(VQLvl);
        run.Left = layer.outputLeftX;
        run.Right = layer.outputRightX;
        // The layers the layout builds: those it finds while the last one built is below the look-ahead.
        if (run.Built < VQGlbOptions.LayerNumForLook)
        {
            queueLayerObj(layer);
            run.Built = k;
        }
        Layers.Add(layer);
        run.Z = layer.startPositin.Z + layer.leng;
    }

    /// <summary>After the last layer: the whirl to the start, and the finish one step further down.</summary>
    private void layFinish(LayoutRun run)
    {
        var first = Layers[0];
        var x = (first.inputLeftX + ((first.inputRightX - first.inputLeftX) * 0.5f)) * VQGlbOptions.GlbScale.X;
        placeWhirl(new Vector3(x, 0f, first.startPositin.Z * 0.5f), Vector3.Zero);

        var finishY = run.Y + getDeltaHight(VQLvl);
        var finish = new VQ_Layer();
        Layers.Add(finish);
        finish.init(VQLvl);
        // The last exit must lie over the finish as well.
        shiftLayer(finish, run.Shift + run.Left, run.Shift + run.Right, out _, out _);
        finish.startPositin = new Vector3(finish.shiftX * VQGlbOptions.GlbScale.X, finishY, run.Z);
        queueFinish(finish);
    }

    /// <summary>Advances to the next level and takes its start snapshot; the caller lays it out.</summary>
    public void newLevel()
    {
        clearLevel(true);
        // The last level number is a dead end rather than an overflow into negative levels.
        if (VQGlbOptions.GameLevel < int.MaxValue)
            VQGlbOptions.GameLevel++;
        VQLvl.setLevel(VQGlbOptions.GameLevel);
        VQGlbOptions.StartLevelScopeSum = VQGlbOptions.AddScore(VQGlbOptions.StartLevelScopeSum, VQGlbOptions.Scope);
        VQGlbOptions.StartLevelScope = VQLvl.AddScope;
        VQGlbOptions.StartLevelWhirPower = VQGlbOptions.WhirPower + VQLvl.AddWhirPower;
        VQGlbOptions.StartLevelWhirPowerCharg = VQGlbOptions.WhirPowerCharg + VQLvl.AddWhirPowerCharg;
        VQGlbOptions.StartLevelNumLife = VQGlbOptions.NumLife + VQLvl.AddNumLife;
    }

    /// <summary>Removes every layer's objects; with <paramref name="isMapClear"/> the layers themselves go too.</summary>
    public void clearLevel(bool isMapClear)
    {
        // Whatever was still to be made is not made: the layers are cleared below, with what they have so far.
        _work.Drop(VQ_SteppedWork.Kind.Build);
        var leaving = new List<List<SceneObject?>>(Layers.Count);
        var count = 0;
        foreach (var layer in Layers)
        {
            var objects = layer.takeObjects(isMapClear);
            leaving.Add(objects);
            count += objects.Count;
        }
        if (isMapClear)
            Layers.Clear();
        VQGlbOptions.LayerNumCreate = -1;
        VQGlbOptions.LayerNumDel = -1;
        if (count > 0)
        {
            int list = 0, next = 0;
            _work.Add(VQ_SteppedWork.Kind.Teardown, count * VQ_Layer.ObjectWork, (ref int budget) =>
            {
                for (; list < leaving.Count; list++, next = 0)
                {
                    if (!VQ_Layer.destroySome(leaving[list], ref next, ref budget))
                        return false;
                }
                return true;
            });
        }
        settle();
    }

    /// <summary>Continue from the checkpoint at the cost of a life (true), or put the whirl back at the start (false).</summary>
    public void ResetLevel(bool isContinue)
    {
        var player = VQGlbOptions.CurPlayer;
        if (!isContinue)
        {
            var s = Layers.Count > 0 ? Layers[0].startPositin : Vector3.Zero;
            placeWhirl(new Vector3(s.X * 0.5f, 0f, s.Z * 0.5f), Vector3.Zero);
            return;
        }

        clearLevel(false);
        buildLevelObj(CheckpointLayer);
        VQGlbOptions.NumLife--;
        if (player is null)
            return;
        var cp = player.ChekPoint;
        // The checkpoint's velocity is the whirl's as it last touched the layer, often at its edge: given back, it
        // carried the whirl off the course before the player could steer. It comes back standing, with floor round it.
        var at = cp.position;
        if (cp.numLayer >= 0 && cp.numLayer < VQLvl.numLayer && cp.numLayer < Layers.Count)
            at = Layers[cp.numLayer].standingPoint(at, player.GetComponent<SphereCollider>()?.Radius ?? 0f);
        player.restoreStanding(at);
        VQGlbOptions.Scope = cp.Scope;
        VQGlbOptions.PlayTime = cp.PlayTime;
        VQGlbOptions.WhirPower = MathF.Max(cp.WhirPower, ContinueMinPower);
        VQGlbOptions.WhirPowerCharg = cp.WhirPowerCharg;
        // The running record starts again where the whirl now is: left on the layer of the loss, the first touch
        // of the checkpoint's layer would confirm a checkpoint on a layer the whirl has not reached.
        player.PrevChekPoint.recordNow(cp.numLayer, cp.position, cp.velocity);
    }

    /// <summary>Builds the objects of the layers from <paramref name="startLayer"/> on at once, and the finish anew.</summary>
    public void buildLevelObj(int startLayer)
    {
        // Continue needs a confirmed checkpoint; a negative layer would index before the first layer.
        startLayer = Math.Max(0, startLayer);
        var built = VQGlbOptions.LayerNumCreate;
        for (var k = startLayer; k < VQLvl.numLayer; k++)
        {
            if (built < startLayer + VQGlbOptions.LayerNumForLook && !Layers[k].isMake)
            {
                queueLayerObj(Layers[k]);
                built = k;
            }
        }
        VQGlbOptions.LayerNumDel = startLayer - 1;
        var finish = Layers[VQLvl.numLayer];
        finish.init(VQLvl);
        // A new draw can change the finish's width: put it under the last exit again.
        if (VQLvl.numLayer > 0)
        {
            var last = Layers[VQLvl.numLayer - 1];
            shiftLayer(finish, last.shiftX + last.outputLeftX, last.shiftX + last.outputRightX, out _, out _);
            finish.startPositin = new Vector3(finish.shiftX * VQGlbOptions.GlbScale.X, finish.startPositin.Y, finish.startPositin.Z);
        }
        queueFinish(finish);
        settle();
    }

    /// <summary>Shifts <paramref name="layer"/> under the world exit columns and gives that exit in the layer's own columns.</summary>
    private static void shiftLayer(VQ_Layer layer, int exitLeft, int exitRight, out int left, out int right)
    {
        layer.shiftX = VQ_Layer.shiftUnder(exitLeft, exitRight, layer.mapW);
        left = Math.Max(0, exitLeft - layer.shiftX);
        right = Math.Min(Math.Max(0, layer.mapW - 1), exitRight - layer.shiftX);
    }

    /// <summary>The height step down to the next layer (negative).</summary>
    private static float getDeltaHight(VQ_Level lvl)
    {
        if (lvl.MinDeltaHight == lvl.MaxDeltaHight)
            return -lvl.MinDeltaHight;
        return -Rand.Range((int)lvl.MinDeltaHight, (int)lvl.MaxDeltaHight + 1);
    }

    /// <summary>One streaming step: a building slice ahead of the checkpoint, else a clearing slice behind it.</summary>
    private void reBuildLayer()
    {
        var n = VQLvl.numLayer;
        var cp = CheckpointLayer;
        var build = VQGlbOptions.LayerNumCreate + 1;
        if (build < n && build <= cp + VQGlbOptions.LayerNumForLook)
        {
            if (build < Layers.Count)
                Layers[build].makeLayerObjCoroutine(VQLvl);
            return;
        }
        var del = VQGlbOptions.LayerNumDel + 1;
        if (del < n && del < cp - 1 && del < Layers.Count)
            Layers[del].clearCoroutine();
    }

    private void placeWhirl(Vector3 position, Vector3 velocity)
    {
        var whirl = VQGlbOptions.CurPlayerGObj;
        if (whirl is null)
            return;
        if (whirl.GetComponent<RigidBody>() is { } body)
            body.Velocity = velocity;
        whirl.Transform.Position = position;
    }

    private void setSky(string path)
    {
        var material = Scene.Host.Resources.Load<Material>(path);
        // A scene without the player's camera (tests, the course dump) simply shows no sky.
        if (VQGlbOptions.CurPlayer?.CameraPlayer?.GetComponent<Camera>() is { } camera)
            camera.SkyMaterial = material;
    }
}
