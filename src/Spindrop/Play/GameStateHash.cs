/*
 * Folds the game's current state into one 64-bit FNV-1a value, so two runs can be compared by a
 * single printed line. The state is read live from VQGlbOptions, so the result depends on the
 * moment of the call; Program prints it before the quit hooks run.
 */
using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Play;

/// <summary>A hash of where the game stands: counters, outcome, checkpoint, the whirl's place and motion, the layers built.</summary>
internal static class GameStateHash
{
    public static string Line() => "hash " + Compute().ToString("x16", CultureInfo.InvariantCulture);

    public static ulong Compute()
    {
        var h = 14695981039346656037UL;
        void Add(long v)
        {
            for (var i = 0; i < 8; i++)
            {
                // Takes the low byte first, eight per value whatever its source type: -1 feeds
                // eight 0xFF bytes.
                h ^= (byte)(v >> (8 * i));
                h *= 1099511628211UL;
            }
        }
        // Hashes the exact bits, so even a last-digit drift shows, and 0 and -0 differ.
        void AddF(float f) => Add(BitConverter.SingleToInt32Bits(f));
        void AddV(Vector3 v)
        {
            AddF(v.X);
            AddF(v.Y);
            AddF(v.Z);
        }

        // Order counts: swapping two of these calls changes the hash for the same state.
        Add(VQGlbOptions.GameLevel);
        Add((long)VQGlbOptions.GameOverState);
        Add(VQGlbOptions.isGameOver ? 1 : 0);
        Add(VQGlbOptions.Scope);
        AddF(VQGlbOptions.WhirPower);
        Add(VQGlbOptions.WhirPowerCharg);
        Add(VQGlbOptions.NumLife);
        AddF(VQGlbOptions.PlayTime);
        Add(VQGlbOptions.LayerNumCreate);
        Add(VQGlbOptions.LayerNumDel);
        if (VQGlbOptions.CurPlayer is { } player)
        {
            Add(player.ChekPoint.numLayer);
            AddV(player.ChekPoint.position);
            Add(player.PrevChekPoint.numLayer);
        }
        // A missing object or body adds nothing to the hash, not zeros.
        if (VQGlbOptions.CurPlayerGObj is { } whirl)
        {
            AddV(whirl.Transform.Position);
            if (whirl.GetComponent<RigidBody>() is { } body)
                AddV(body.Velocity);
        }
        return h;
    }
}
