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
    /// <summary>Catalogue template names, without the "Prefabs/" folder.</summary>
    public string[] PrefabNames = [];
    /// <summary>Layer k at index k; the finish layer at index <c>VQLvl.numLayer</c>.</summary>
    public List<VQ_Layer> Layers = [];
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
    }

    protected override void Update()
    {
        if (!VQGlbOptions.isStartCoroutineReBuild)
            reBuildLayer();
    }

    /// <summary>Sets the level record for the stored level (level 1 with its start values when none is stored) and lays it out.</summary>
    public void loadLevel()
    {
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

        int left = 0, right = 1, ioWight = 3, shift = 0;
        float y = 0f, z = 0f;
        for (var k = 0; k < VQLvl.numLayer; k++)
        {
            var layer = new VQ_Layer();
            y += getDeltaHight(VQLvl);
            layer.numLayer = k;
            layer.init(VQLvl);
            if (k == 0)
            {
                layer.setOutputX(VQLvl.levelNum, out left, out right);
                ioWight = layer.IOwight;
            }
            else
            {
                layer.IOwight = ioWight;
                // Left alone, a narrower layer can lie wholly beside the exit above it: the whirl would drop into the void.
                shiftLayer(layer, shift + left, shift + right, out left, out right);
            }
            layer.startPositin = new Vector3(layer.shiftX * VQGlbOptions.GlbScale.X, y, z);
            shift = layer.shiftX;
            layer.inputLeftX = left;
            layer.inputRightX = right;
            layer.makeMap(VQLvl);
            left = layer.outputLeftX;
            right = layer.outputRightX;
            if (VQGlbOptions.LayerNumCreate < VQGlbOptions.LayerNumForLook)
                layer.makeLayerObj(VQLvl);
            Layers.Add(layer);
            z = layer.startPositin.Z + layer.leng;
        }

        var first = Layers[0];
        var x = (first.inputLeftX + ((first.inputRightX - first.inputLeftX) * 0.5f)) * VQGlbOptions.GlbScale.X;
        placeWhirl(new Vector3(x, 0f, first.startPositin.Z * 0.5f), Vector3.Zero);

        var finishY = y + getDeltaHight(VQLvl);
        var finish = new VQ_Layer();
        Layers.Add(finish);
        finish.init(VQLvl);
        // The last exit must lie over the finish as well.
        shiftLayer(finish, shift + left, shift + right, out _, out _);
        finish.startPositin = new Vector3(finish.shiftX * VQGlbOptions.GlbScale.X, finishY, z);
        finish.makeFinish(VQLvl);
    }

    /// <summary>Advances to the next level and takes its start snapshot; the caller lays it out.</summary>
    public void newLevel()
    {
        clearLevel(true);
        // The last level number is a dead end rather than an overflow into negative levels.
        if (VQGlbOptions.GameLevel < int.MaxValue)
            VQGlbOptions.GameLevel++;
        VQLvl.setLevel(VQGlbOptions.GameLevel);
        VQGlbOptions.StartLevelScopeSum += VQGlbOptions.Scope;
        VQGlbOptions.StartLevelScope = VQLvl.AddScope;
        VQGlbOptions.StartLevelWhirPower = VQGlbOptions.WhirPower + VQLvl.AddWhirPower;
        VQGlbOptions.StartLevelWhirPowerCharg = VQGlbOptions.WhirPowerCharg + VQLvl.AddWhirPowerCharg;
        VQGlbOptions.StartLevelNumLife = VQGlbOptions.NumLife + VQLvl.AddNumLife;
    }

    /// <summary>Removes every layer's objects; with <paramref name="isMapClear"/> the layers themselves go too.</summary>
    public void clearLevel(bool isMapClear)
    {
        foreach (var layer in Layers)
            layer.clear(isMapClear);
        if (isMapClear)
            Layers.Clear();
        VQGlbOptions.LayerNumCreate = -1;
        VQGlbOptions.LayerNumDel = -1;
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
        placeWhirl(cp.position, cp.velocity);
        VQGlbOptions.Scope = cp.Scope;
        VQGlbOptions.PlayTime = cp.PlayTime;
        VQGlbOptions.WhirPower = MathF.Max(cp.WhirPower, ContinueMinPower);
        VQGlbOptions.WhirPowerCharg = cp.WhirPowerCharg;
        var prev = player.PrevChekPoint;
        // The running record starts again where the whirl now is: left on the layer of the loss, the first touch
        // of the checkpoint's layer would confirm a checkpoint on a layer the whirl has not reached.
        prev.numLayer = cp.numLayer;
        prev.velocity = cp.velocity;
        prev.position = cp.position;
        prev.Scope = cp.Scope;
        prev.PlayTime = cp.PlayTime;
        prev.WhirPower = VQGlbOptions.WhirPower;
        prev.WhirPowerCharg = cp.WhirPowerCharg;
    }

    /// <summary>Builds the objects of the layers from <paramref name="startLayer"/> on at once, and the finish anew.</summary>
    public void buildLevelObj(int startLayer)
    {
        // Continue needs a confirmed checkpoint; a negative layer would index before the first layer.
        startLayer = Math.Max(0, startLayer);
        for (var k = startLayer; k < VQLvl.numLayer; k++)
        {
            if (VQGlbOptions.LayerNumCreate < startLayer + VQGlbOptions.LayerNumForLook)
                Layers[k].makeLayerObj(VQLvl);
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
        finish.makeFinish(VQLvl);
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
