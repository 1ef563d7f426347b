using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>Continue in the game's own scene: the whirl's body, the course and the panels, stepped headless.</summary>
[Collection("EngineHost")]
public class ContinueRunTests : GameSceneTest
{
    private VQ_MidlePanelBehaviour Midle => _host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()!;

    private static VQ_PlayerBehaviour Player => VQGlbOptions.CurPlayer!;

    /// <summary>Presses a panel button and steps until the game runs.</summary>
    private void PressUntilRunning(Action press)
    {
        press();
        for (var n = 0; n < 500 && (VQGlbOptions.IsGamePause || Midle.isWaitingForCourse); n++)
            _host.Step();
        Assert.False(VQGlbOptions.IsGamePause);
    }

    public enum Where
    {
        /// <summary>On the floor, a third of a cell from its side edge.</summary>
        NearTheSide,
        /// <summary>Just past the side edge, over no tile.</summary>
        PastTheSide,
        /// <summary>On the last row of floor, at the drop to the next layer.</summary>
        AtTheExit,
        /// <summary>On the floor with floor all round.</summary>
        Inside,
    }

    [Theory]
    [InlineData(Where.NearTheSide)]
    [InlineData(Where.PastTheSide)]
    [InlineData(Where.AtTheExit)]
    [InlineData(Where.Inside)]
    public void A_continue_from_a_checkpoint_taken_at_speed_stands_the_whirl_on_its_layer_for_five_seconds(Where where)
    {
        PressUntilRunning(Midle.onButtonPlay);
        var layer = VQGlbOptions.TerGen!.Layers[1];
        var g = VQGlbOptions.GlbScale.X;
        var cells = Enumerable.Range(0, layer.mapW).SelectMany(c => Enumerable.Range(0, layer.mapZ).Select(r => (c, r))).ToList();
        var (i, j) = where switch
        {
            // A floor cell in the layer's middle rows whose +x neighbour has none: a drop to the side.
            Where.NearTheSide or Where.PastTheSide => cells.First(c => c.r >= 2 && c.r < layer.mapZ - 2
                && layer.hasFloor(c.c, c.r) && !layer.hasFloor(c.c + 1, c.r) && layer.hasFloor(c.c - 1, c.r)),
            Where.AtTheExit => cells.Where(c => layer.hasFloor(c.c, c.r)).MaxBy(c => (c.r, -Math.Abs((2 * c.c) - layer.mapW))),
            _ => cells.First(c => c.r >= 2 && Enumerable.Range(-1, 3).All(di => Enumerable.Range(-1, 3).All(dj => layer.hasFloor(c.c + di, c.r + dj)))),
        };
        var side = where switch { Where.NearTheSide => 0.3f * g, Where.PastTheSide => 0.7f * g, _ => 0f };
        var ahead = where == Where.AtTheExit ? 0.45f * g : 0f;
        var at = layer.startPositin + new Vector3((g * i) + side, GameScene.WhirlScale, (g * j) + ahead);
        // Heading at speed over the edge it is near (for the middle of the floor, just fast).
        var velocity = new Vector3(where == Where.AtTheExit ? 5f : 25f, 0f, 30f);
        Player.ChekPoint.recordNow(1, at, velocity);
        var stored = (Player.ChekPoint.position, Player.ChekPoint.velocity, Player.ChekPoint.numLayer);
        VQGlbOptions.NumLife = 3;
        VQGlbOptions.gameOwer(false);
        _host.Step();
        Assert.Equal(VQGameOverState.loseContinue, VQGlbOptions.GameOverState);

        PressUntilRunning(Midle.onButtonContinue);
        var start = Player.Transform.Position;
        Assert.True(Player.rb!.Velocity.Length() < 0.5f, $"moving at {Player.rb.Velocity}");
        // No input for 5 s: the whirl stands where it was put, on the layer, and the level goes on.
        for (var step = 0; step < 250; step++)
        {
            _host.Step();
            Assert.False(VQGlbOptions.isGameOver, $"lost after {step} steps from {start}");
        }
        var end = Player.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(start.X, 0f, start.Z), new Vector3(end.X, 0f, end.Z)) < 0.5f, $"travelled from {start} to {end}");
        Assert.InRange(end.Y, layer.startPositin.Y, layer.startPositin.Y + (2f * GameScene.WhirlScale));
        Assert.True(layer.edgeDistance(end) > 0f);
        Assert.Equal(2, VQGlbOptions.NumLife);
        // Standing still is the whirl's travel only: the top goes on spinning.
        var axis = Player.WhirGObj!.Transform.Right;
        _host.Step();
        Assert.True(Vector3.Dot(axis, Player.WhirGObj.Transform.Right) < 0.9999f);
        if (where == Where.Inside)
            Assert.True(Vector3.Distance(at, start) < 0.05f, $"put back at {start}, not {at}");
        else
            Assert.True(layer.edgeDistance(start) > g, $"put back {layer.edgeDistance(start)} from an edge");
        // The checkpoint itself is as it was stored.
        Assert.Equal(stored, (Player.ChekPoint.position, Player.ChekPoint.velocity, Player.ChekPoint.numLayer));
    }
}
