namespace Spindrop.Game;

/// <summary>
/// Makes a bonus look alive: its visible children bob up and down and their glow swells and fades in the bonus's
/// own colour. Only the children's looks move; the object that carries the collider stays where the course put
/// it, so the whirl meets the bonus exactly where it would without this.
/// </summary>
public class VQ_BonusGlow : Component
{
    /// <summary>Height of the bob above and below the rest position, scene units.</summary>
    public float BobHeight = 0.25f;
    /// <summary>Bobs per second.</summary>
    public float BobRate = 0.6f;
    /// <summary>Glow pulses per second.</summary>
    public float GlowRate = 0.9f;
    /// <summary>How much of the surface colour the glow adds at its height (0 to 1).</summary>
    public float GlowStrength = 0.45f;

    /// <summary>
    /// Steps between no glow and full glow. The renderer merges surfaces whose materials are equal: a few set
    /// levels keep every bonus of a kind in a handful of draws instead of one draw per bonus.
    /// </summary>
    public const int GlowLevels = 6;

    private (Transform Part, Vector3 AtRest)[] _parts = [];
    private (Material Material, Color Emission)[] _glows = [];
    private float _clock;
    private float _phase;

    protected override void Start()
    {
        var parts = new List<(Transform, Vector3)>();
        var glows = new List<(Material, Color)>();
        foreach (var child in Transform.Children)
        {
            parts.Add((child, child.LocalPosition));
            foreach (var renderer in child.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                // Each bonus owns its materials, so one bonus's glow never shows on another kind that shares them.
                var own = new Material[renderer.Materials.Length];
                for (var i = 0; i < own.Length; i++)
                {
                    own[i] = renderer.Materials[i].Clone();
                    glows.Add((own[i], own[i].Emission));
                }
                renderer.Materials = own;
            }
        }
        _parts = [.. parts];
        _glows = [.. glows];
        // Neighbours bob out of step: the phase comes from where the bonus stands, never from the game's random
        // draws, which lay out the course.
        var p = Transform.Position;
        _phase = Fraction((p.X * 0.137f) + (p.Z * 0.071f));
    }

    protected override void Update()
    {
        // Real frame time: the bonuses stay alive behind the panels, when the game itself stands still.
        _clock += Math.Clamp(Time.UnscaledDeltaTime, 0f, 0.1f);
        Pose(_clock);
    }

    /// <summary>Puts the looks where they are <paramref name="seconds"/> into the animation.</summary>
    public void Pose(float seconds)
    {
        var bob = MathF.Sin(MathF.Tau * ((seconds * BobRate) + _phase)) * BobHeight;
        foreach (var (part, atRest) in _parts)
        {
            if (!part.SceneObject.IsDestroyed)
                part.LocalPosition = atRest + new Vector3(0f, bob, 0f);
        }
        var glow = GlowAt(seconds * GlowRate + _phase) * GlowStrength;
        foreach (var (material, emission) in _glows)
        {
            var c = material.Color;
            material.Emission = new Color(
                MathF.Min(1f, emission.R + (c.R * glow)),
                MathF.Min(1f, emission.G + (c.G * glow)),
                MathF.Min(1f, emission.B + (c.B * glow)),
                emission.A);
        }
    }

    /// <summary>The glow at a point of its cycle, 0 to 1, in <see cref="GlowLevels"/> steps.</summary>
    public static float GlowAt(float cycles)
    {
        var wave = 0.5f - (0.5f * MathF.Cos(MathF.Tau * Fraction(cycles)));
        return MathF.Round(wave * (GlowLevels - 1)) / (GlowLevels - 1);
    }

    private static float Fraction(float x) => x - MathF.Floor(x);
}
