namespace Spindrop.Game;

/// <summary>
/// Glass splinters catching the light as they tumble: a splinter that turns to mirror the light into the camera
/// gives a short sparkle where it is. Carried by an object of its own, with the sparkle's particle system; the
/// pane's break makes it and it goes when its time is up.
/// </summary>
public class VQ_SplinterGlint : Component
{
    /// <summary>The splinters watched; a destroyed one is passed over.</summary>
    public IReadOnlyList<SceneObject> Splinters = [];
    /// <summary>Seconds after the break that sparkles may come.</summary>
    public float Duration = 1.6f;
    /// <summary>How near a splinter must come to the mirror angle to sparkle: the cosine between its face and the halfway direction.</summary>
    public float Sharpness = 0.93f;
    /// <summary>Seconds a splinter rests after a sparkle before it can give another.</summary>
    public float Rest = 0.25f;

    /// <summary>The sparkle's look: small, white, added light, gone in a blink.</summary>
    public static void Configure(ParticleSystem sparkle)
    {
        ArgumentNullException.ThrowIfNull(sparkle);
        sparkle.MakeOneShot();
        sparkle.SetFlight(lifetime: 0.18f, speed: 0.4f, spread: 180f);
        sparkle.SetLook(0.7f, 0.05f, new Color(1f, 1f, 1f, 1f), new Color(0.7f, 0.9f, 1f, 0f), additive: true);
    }

    private ParticleSystem? _sparkle;
    private float[] _restUntil = [];
    private float _age;

    /// <summary>Sparkles given so far.</summary>
    public int SparkleCount { get; private set; }

    protected override void Start() => _sparkle = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || _sparkle is null || _age > Duration)
            return;
        _age += dt;
        var world = RenderWorld.Of(Scene);
        if (world.MainLight is not { } light || world.MainCamera is not { } camera)
            return;
        if (_restUntil.Length != Splinters.Count)
            Array.Resize(ref _restUntil, Splinters.Count);
        var toLight = -light.Direction;
        var eye = camera.Transform.Position;
        for (var i = 0; i < Splinters.Count; i++)
        {
            var s = Splinters[i];
            if (s.IsDestroyed || _restUntil[i] > _age)
                continue;
            var at = s.Transform.Position;
            if (!Mirrors(s.Transform.Forward, toLight, eye - at, Sharpness))
                continue;
            _restUntil[i] = _age + Rest;
            Transform.Position = at;
            _sparkle.Emit(1);
            SparkleCount++;
        }
    }

    /// <summary>
    /// True when a face with normal <paramref name="face"/> (either side) sends light coming from
    /// <paramref name="toLight"/> towards <paramref name="toEye"/>, within <paramref name="sharpness"/>.
    /// </summary>
    public static bool Mirrors(Vector3 face, Vector3 toLight, Vector3 toEye, float sharpness)
    {
        var half = MathX.NormalizedOrZero(MathX.NormalizedOrZero(toLight) + MathX.NormalizedOrZero(toEye));
        var n = MathX.NormalizedOrZero(face);
        return half != Vector3.Zero && MathF.Abs(Vector3.Dot(n, half)) >= sharpness;
    }
}
