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
    /// <summary>How fast a sideways drift dies once the sideways steering is let go, per second (0 keeps it); half-way steering keeps half of it.</summary>
    public float sideGrip;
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

    /// <summary>Screen pixels of drag per second that make one unit of touch steering.</summary>
    private const float TouchPixelsPerUnit = 500f;

    protected override void Start()
    {
        curCollider = GetComponent<Collider>();
        rb = GetComponent<RigidBody>();
        VQGlbOptions.CurPlayerGObj = SceneObject;
        VQGlbOptions.CurPlayer = this;
    }

    protected override void FixedUpdate()
    {
        if (VQGlbOptions.IsGamePause)
            return;
        // A top at rest still spins, and the floor under it drains it every step it touches: a sleeping body would
        // report no lasting contact, and a player who stopped would keep their power for ever.
        rb?.WakeUp();
        GetInput();
        RotateWhir();
        MoveWhir();
        testGameOver();
        VQGlbOptions.PlayTime += Time.FixedDeltaTime;
    }

    protected override void OnContactBegin(Contact contact) => SetCollisionInfo(contact);

    protected override void OnContactContinue(Contact contact) => SetCollisionInfo(contact);

    /// <summary>
    /// Puts the whirl back at <paramref name="position"/> with no travel and no tumble. Its spin is the model's, driven
    /// by the power each step, so it goes on spinning where it stands as a top at rest does.
    /// </summary>
    public void restoreStanding(Vector3 position)
    {
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Transform.Position = position;
    }

    /// <summary>Reads this step's steering into <see cref="m_Input"/>: the named axes, or mouse movement, or a dragging finger.</summary>
    public void GetInput()
    {
        m_Input = Vector2.Zero;
        // A pointer on a screen control belongs to that control: it neither switches the steering mode nor steers.
        var pointerFree = !Input.PointerOverUi;
        if (pointerFree && Input.GetAction(InputAction.LockMouse))
            VQGlbOptions.isMouseLock = true;

        if (VQGlbOptions.JoystickViewType != VQJoystickViewType.None || !Input.TouchSupported)
        {
            var h = Input.GetAxis("Horizontal");
            var v = Input.GetAxis("Vertical");
            if (VQGlbOptions.isMouseLock || !pointerFree)
            {
                m_Input = new Vector2(h, v);
            }
            else
            {
                var mx = Input.GetAxis("Mouse X");
                var my = Input.GetAxis("Mouse Y");
                m_Input = new Vector2(mx != 0f ? -mx : h, my != 0f ? -my : v);
            }
        }

        if (VQGlbOptions.JoystickViewType == VQJoystickViewType.None && Input.TouchCount > 0 && pointerFree)
        {
            var touch = Input.GetTouch(0);
            // A change with no time since the last one carries no speed: it steers nothing rather than dividing by zero.
            if (touch.Phase == TouchPhase.Moved && touch.DeltaTime > 0f)
            {
                m_Input = new Vector2(
                    -touch.DeltaPosition.X / touch.DeltaTime / TouchPixelsPerUnit,
                    -touch.DeltaPosition.Y / touch.DeltaTime / TouchPixelsPerUnit);
            }
        }
    }

    /// <summary>Spins the model about its own z axis in proportion to the power, with a little flutter.</summary>
    public void RotateWhir()
    {
        if (WhirGObj is null)
            return;
        var r = Rand.Range(0.8f, 1.2f);
        WhirGObj.Transform.Rotate(Vector3.UnitZ, VQGlbOptions.WhirPower * Time.FixedDeltaTime * r);
    }

    /// <summary>Pushes the body sideways and forward; the forward push stops above the speed that the power allows.</summary>
    public void MoveWhir()
    {
        if (rb is null)
            return;
        var dt = Time.FixedDeltaTime;
        var grip = sideGrip * (1f - MathF.Min(MathF.Abs(m_Input.X), 1f)) * dt;
        if (grip > 0f)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X * MathF.Max(0f, 1f - grip), v.Y, v.Z);
        }
        if (m_Input.X == 0f && m_Input.Y == 0f)
            return;
        var vz = rb.Velocity.Z;
        var limit = MathF.Max(15f * VQGlbOptions.WhirPower, 1000f);
        var forward = vz * vz > limit ? 0f : m_Input.Y * speed.Z * dt;
        rb.AddForce(new Vector3(m_Input.X * speed.X * dt, 0f, forward), ForceMode.Acceleration);
    }

    /// <summary>Ends the game when the whirl has dropped below the finish layer.</summary>
    public void testGameOver()
    {
        if (Transform.Position.Y < VQGlbOptions.finishLayerHight)
            VQGlbOptions.gameOwer(false, VQLossCause.fell);
    }

    /// <summary>Power earned is multiplied by the charges; power lost is not.</summary>
    private static float Charged(float power) => power > 0f ? power * VQGlbOptions.WhirPowerCharg : power;

    /// <summary>One contact step of the whirl: the item reacts, its rewards are booked, the checkpoints follow the layers.</summary>
    public void SetCollisionInfo(Contact collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (collision.Points.Count == 0)
            return;
        var first = collision.Points[0];
        var item = first.OtherCollider.SceneObject.GetComponent<VQ_Item>();
        if (item is null)
            return;
        // An item that switches its collider off at the first touch (a bonus picked up) is passed through: the
        // solver has already stopped the whirl against it in this step, so that push is given back.
        var passThrough = item.isDelCollaider && item.GetComponent<Collider>() is { Enabled: true };
        item.DoCollision(collision, first.Point);
        if (passThrough && rb is { Mass: > 0f })
            rb.Velocity -= collision.Impulse / rb.Mass;

        var reward = item.takeReward();
        VQGlbOptions.Scope = VQGlbOptions.AddScore(VQGlbOptions.Scope, reward.Scope);
        VQGlbOptions.WhirPowerCharg += reward.WhirPowerCharg;
        VQGlbOptions.WhirPower += Charged(reward.WhirPower);
        VQGlbOptions.WhirPower += Charged(reward.WhirPowerOne);
        if (VQGlbOptions.WhirPower < 0f)
        {
            VQGlbOptions.WhirPower = 0f;
            VQGlbOptions.gameOwer(false, item.itemType == VQItemType.bullet ? VQLossCause.shot : VQLossCause.power);
        }
        VQGlbOptions.NumLife += reward.NumLife;
        // Lives outlast a continue, so a life bonus once taken stays taken: else every continue could win it back.
        if (reward.LifeOnce && VQGlbOptions.TerGen is { } gen && item.numLayer >= 0 && item.numLayer < gen.Layers.Count)
            gen.Layers[item.numLayer].forgetBonus(item);

        if (item.itemType == VQItemType.bullet)
            return;

        if (PrevChekPoint.numLayer != -1 && PrevChekPoint.numLayer != item.numLayer)
        {
            ChekPoint.copyFrom(PrevChekPoint);
            var layers = VQGlbOptions.TerGen?.VQLvl.numLayer ?? 0;
            if (layers > 0)
                VQGlbOptions.PartEnd = (ChekPoint.numLayer + 1) / (float)layers * 100f;
        }

        PrevChekPoint.recordNow(item.numLayer, Transform.Position, rb?.Velocity ?? Vector3.Zero);
    }
}
