/*
 * Fills checkpoints through reflection and checks that copyFrom and recordNow carry over each
 * public instance field. Distinct builds both sides, the source with salt 0 and the target with
 * salt 100, so a field that is left out keeps a target value and fails the comparison.
 */
using System.Reflection;
using Spindrop.Game;

namespace Spindrop.Game.Tests.Play;

/// <summary>A checkpoint field added later must not be left behind by the copy or the recording.</summary>
public class CheckpointCopyTests : GameTest
{
    private static readonly FieldInfo[] Fields = typeof(VQ_ChekPoint).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>A checkpoint whose every field holds a value of its own, none of them the default.</summary>
    private static VQ_ChekPoint Distinct(int salt)
    {
        var point = new VQ_ChekPoint();
        for (var i = 0; i < Fields.Length; i++)
        {
            // Salt 0 gives 2, 3, 4 and so on by field index, so two fields of one type also differ
            // and a swapped pair shows up.
            var n = salt + i + 2;
            object value = Fields[i].FieldType switch
            {
                var t when t == typeof(int) => n,
                var t when t == typeof(float) => n + 0.5f,
                var t when t == typeof(Vector3) => new Vector3(n, n + 1, n + 2),
                var t => throw new InvalidOperationException($"no test value for a field of type {t}"),
            };
            Fields[i].SetValue(point, value);
        }
        return point;
    }

    [Fact]
    public void A_copy_takes_every_field()
    {
        var from = Distinct(0);
        var to = Distinct(100);
        to.copyFrom(from);
        Assert.All(Fields, f => Assert.Equal(f.GetValue(from), f.GetValue(to)));
    }

    [Fact]
    public void A_recording_sets_every_field_from_the_whirl_and_the_game_counters()
    {
        // recordNow gets only layer, position and velocity as arguments; the other five values
        // have to stand in VQGlbOptions before it is called.
        var now = Distinct(0);
        (VQGlbOptions.Scope, VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.NumLife, VQGlbOptions.PlayTime) =
            (now.Scope, now.WhirPower, now.WhirPowerCharg, now.NumLife, now.PlayTime);
        var recorded = Distinct(100);
        recorded.recordNow(now.numLayer, now.position, now.velocity);
        Assert.All(Fields, f => Assert.Equal(f.GetValue(now), f.GetValue(recorded)));
    }
}
