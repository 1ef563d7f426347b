namespace Spindrop.Game;

/// <summary>
/// The whirl's controller on its physics body. It registers itself as the current player when it starts and owns
/// the two checkpoint records that the generator streams by and a continued game returns to.
/// </summary>
public class VQ_PlayerBehaviour : Component
{
    /// <summary>The visual model that is spun.</summary>
    public SceneObject? WhirGObj;
    /// <summary>Steering gains: x sideways, z forward; y unused.</summary>
    public Vector3 speed;
    /// <summary>The camera that travels with the whirl; its sky is set per level.</summary>
    public SceneObject? CameraPlayer;
    public SceneObject? LightPlayer;
    public Collider? curCollider;
    /// <summary>Steering input of the current physics step: x sideways, y forward.</summary>
    public Vector2 m_Input;
    public RigidBody? rb;
    /// <summary>The confirmed checkpoint: where a continued game returns to.</summary>
    public VQ_ChekPoint ChekPoint = new();
    /// <summary>The running record of the whirl's state on the layer it touches now.</summary>
    public VQ_ChekPoint PrevChekPoint = new();

    protected override void Start()
    {
        curCollider = GetComponent<Collider>();
        rb = GetComponent<RigidBody>();
        VQGlbOptions.CurPlayerGObj = SceneObject;
        VQGlbOptions.CurPlayer = this;
    }
}
