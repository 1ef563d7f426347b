namespace Spindrop.Game;

/// <summary>The whirl's state at one moment on one layer; a continued game returns to it.</summary>
public class VQ_ChekPoint
{
    public Vector3 position = Vector3.Zero;
    public Vector3 velocity = Vector3.Zero;
    /// <summary>Layer the checkpoint lies on; −1 = no checkpoint yet.</summary>
    public int numLayer = -1;
    public int Scope;
    public float WhirPower;
    public int WhirPowerCharg = 1;
    /// <summary>Recorded, never restored.</summary>
    public int NumLife;
    /// <summary>Seconds played in the level at that moment.</summary>
    public float PlayTime;

    /// <summary>Makes this checkpoint a copy of <paramref name="other"/>.</summary>
    public void copyFrom(VQ_ChekPoint other)
    {
        ArgumentNullException.ThrowIfNull(other);
        numLayer = other.numLayer;
        position = other.position;
        velocity = other.velocity;
        Scope = other.Scope;
        PlayTime = other.PlayTime;
        WhirPower = other.WhirPower;
        WhirPowerCharg = other.WhirPowerCharg;
        NumLife = other.NumLife;
    }

    /// <summary>Records the whirl at <paramref name="position"/> on layer <paramref name="layer"/> with the game's counters as they are now.</summary>
    public void recordNow(int layer, Vector3 position, Vector3 velocity)
    {
        numLayer = layer;
        this.position = position;
        this.velocity = velocity;
        Scope = VQGlbOptions.Scope;
        PlayTime = VQGlbOptions.PlayTime;
        WhirPower = VQGlbOptions.WhirPower;
        WhirPowerCharg = VQGlbOptions.WhirPowerCharg;
        NumLife = VQGlbOptions.NumLife;
    }
}
