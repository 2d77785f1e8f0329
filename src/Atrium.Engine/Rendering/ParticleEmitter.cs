using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering;

/// <summary>
/// Emits particles along its object's up within a cone, at a rate chosen each frame between
/// the minimum and maximum emission, and moves them under gravity; drawn as small billboards.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> _particles = new();
    private Random _random = new(1);
    private float _owed;

    /// <summary>Particles per second, lower end: 10 by default. Below zero counts as zero, and the two ends may be given either way round.</summary>
    public float MinEmission { get; set; } = 10f;

    /// <summary>Particles per second, upper end: 10 by default.</summary>
    public float MaxEmission { get; set; } = 10f;

    public bool Emitting { get; set; } = true;
    public Color Color { get; set; } = new(0.85f, 0.92f, 1f, 0.8f);

    /// <summary>Billboard size in metres: 0.1 by default.</summary>
    public float Size { get; set; } = 0.1f;

    /// <summary>Metres per second along the emission direction: 3 by default.</summary>
    public float StartSpeed { get; set; } = 3f;

    /// <summary>Seconds a particle lives: 1.5 by default.</summary>
    public float Lifetime { get; set; } = 1.5f;

    /// <summary>Multiplies 9.81 m/s² downwards: 1 by default.</summary>
    public float Gravity { get; set; } = 1f;

    /// <summary>Half-angle of the emission cone around the object's up, in degrees: 8 by default.</summary>
    public float SpreadAngle { get; set; } = 8f;

    /// <summary>Live particles at most (2000 by default); births beyond it are skipped.</summary>
    public int MaxParticles { get; set; } = 2000;

    /// <summary>Seed of the emitter's own random numbers, for repeatable runs.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    public IReadOnlyList<Particle> Particles => _particles;

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    protected internal override void OnDisabled() => _particles.Clear();

    /// <summary>Advances the particles by dt seconds and emits new ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0, -9.81f * Gravity, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!Emitting) { _owed = 0; return; }
        float lo = MathF.Max(0f, MathF.Min(MinEmission, MaxEmission));
        float hi = MathF.Max(0f, MathF.Max(MinEmission, MaxEmission));
        float rate = lo + (float)_random.NextDouble() * (hi - lo);
        _owed += rate * dt;
        var origin = SceneObject.Position;
        var rotation = SceneObject.Rotation;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            if (_particles.Count >= MaxParticles) continue;
            var dir = Vector3.Transform(RandomInCone(), rotation);
            // Spread births over the frame so a jet looks continuous at low frame rates.
            float head = (float)_random.NextDouble() * dt;
            var v = dir * StartSpeed;
            _particles.Add(new Particle(origin + v * head, v + g * head, head, Lifetime));
        }
    }

    private Vector3 RandomInCone()
    {
        float spread = SpreadAngle * MathF.PI / 180f;
        float cosMax = MathF.Cos(spread);
        float cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)_random.NextDouble() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }
}
