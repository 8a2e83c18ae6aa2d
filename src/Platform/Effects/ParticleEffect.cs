using System.Numerics;
using Platform.Animation;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Effects;

/// <summary>
/// A particle effect, simulated after the camera director on game time and drawn as camera-facing quads by every
/// camera that draws its layer. Stopping ends emission and lets live particles finish; the stop action runs once the
/// effect has stopped and no particle is left, so a template can destroy itself. Each emitter draws from its own
/// random stream, seeded from the engine's source when created, so a seeded run repeats. The quality level scales
/// emission and the maximum count. An inactive emitter neither simulates nor draws.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float Gravity = -9.81f;

    public float Duration = 5f;
    public bool Looping = true;
    public float StartDelay;

    public ValueRange Lifetime = 1f;
    public ValueRange Speed = 2f;
    public ValueRange Size = 0.2f;
    public ColorRange StartColor = ColorF.White;
    public float GravityFactor;

    /// <summary>Particles per second while the effect runs.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();

    public EmitterShape Shape = EmitterShape.Point;
    /// <summary>The box's size, or the sphere's radius in X.</summary>
    public Vector3 ShapeSize = Vector3.One;
    public float ConeAngle = 25f;
    public SimulationSpace Space = SimulationSpace.Local;
    public int MaxParticles = 200;

    /// <summary>Size multiplier over a particle's life (0..1); none keeps the start size.</summary>
    public KeyframeCurve? SizeOverLife;
    /// <summary>Multiplies the start colour, blended from the first to the second over a particle's life.</summary>
    public ColorF LifeColorStart = ColorF.White;
    public ColorF LifeColorEnd = ColorF.White;
    public ParticleBlend Blend = ParticleBlend.Alpha;
    /// <summary>A texture for each quad; none draws a soft round dot.</summary>
    public Texture? Sprite;

    public bool PlayOnActivation = true;
    public StopAction StopAction = StopAction.None;
    /// <summary>Off: the effect's clock runs but no particle is born.</summary>
    public bool EmissionEnabled = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private RandomSource _random = new(0);
    private double _time;
    private double _owed;
    private bool _running;
    private bool _stopPending;

    public int AliveCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>From play until it has stopped (by a call or at its end) and its last particle died.</summary>
    public bool IsPlaying => _running || _count > 0;

    /// <summary>Whether new particles may still be born.</summary>
    public bool IsEmitting => _running;

    public void Play()
    {
        _time = 0f;
        _owed = 0f;
        _running = true;
        _stopPending = true;
    }

    public void Stop() => _running = false;

    public void Clear() => _count = 0;

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        Space == SimulationSpace.World ? particle.Position : Transform.LocalToWorldPoint(particle.Position);

    public float CurrentSize(in Particle particle) => particle.StartSize * (SizeOverLife?.Evaluate(particle.Life) ?? 1f);

    public ColorF CurrentColor(in Particle particle) => particle.StartColor * ColorF.Lerp(LifeColorStart, LifeColorEnd, particle.Life);

    internal void Simulate(float deltaTime, float density)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        Age(deltaTime);
        if (_running)
        {
            Emit(deltaTime, density);
        }

        if (!_running && _count == 0 && _stopPending)
        {
            _stopPending = false;
            switch (StopAction)
            {
                case StopAction.Deactivate:
                    Owner.Active = false;
                    break;
                case StopAction.Destroy:
                    Owner.Destroy();
                    break;
            }
        }
    }

    private void Age(float deltaTime)
    {
        var pull = new Vector3(0f, Gravity * GravityFactor * deltaTime, 0f);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Particle p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += pull;
            p.Position += p.Velocity * deltaTime;
        }
    }

    private void Emit(float deltaTime, float density)
    {
        float from = (float)(_time - StartDelay);
        _time += deltaTime;
        float to = (float)(_time - StartDelay);
        if (to <= 0f)
        {
            return;
        }

        float duration = MathF.Max(1e-4f, Duration);
        float start = MathF.Max(from, 0f);
        float end = Looping ? to : MathF.Min(to, duration);
        if (EmissionEnabled && end > start)
        {
            _owed += (double)RateOverTime * density * (end - start);
            // A hair of slack, so that a whole number of particles owed after many small steps is not one short.
            int whole = (int)(_owed + 1e-4);
            _owed -= whole;
            Spawn(whole, density);
        }

        if (EmissionEnabled)
        {
            FireBursts(from, to, duration, density);
        }

        if (!Looping && to >= duration)
        {
            _running = false;
        }
    }

    private void FireBursts(float from, float to, float duration, float density)
    {
        if (Bursts.Count == 0)
        {
            return;
        }

        int firstLoop = Looping ? (int)MathF.Floor(MathF.Max(from, 0f) / duration) : 0;
        int lastLoop = Looping ? (int)MathF.Floor(to / duration) : 0;
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            foreach (ParticleBurst burst in Bursts)
            {
                float at = burst.Time + loop * duration;
                if (at >= from && at < to && (Looping || burst.Time < duration))
                {
                    Spawn((int)MathF.Round(burst.Count * density), density);
                }
            }
        }
    }

    private void Spawn(int count, float density)
    {
        int cap = Math.Max(1, (int)(MaxParticles * density));
        if (_particles.Length < cap)
        {
            Array.Resize(ref _particles, cap);
        }

        for (int i = 0; i < count && _count < cap; i++)
        {
            (Vector3 position, Vector3 direction) = ShapePoint();
            float speed = Speed.Draw(_random);
            if (Space == SimulationSpace.World)
            {
                position = Transform.LocalToWorldPoint(position);
                direction = Transform.LocalToWorldDirection(direction);
            }

            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = direction * speed,
                Lifetime = MathF.Max(1e-3f, Lifetime.Draw(_random)),
                StartSize = Size.Draw(_random),
                StartColor = StartColor.Draw(_random),
            };
        }
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
            {
                Vector3 p = _random.InsideUnitSphere();
                return (p * ShapeSize.X, VectorMath.SafeNormalize(p) is { } d && d != Vector3.Zero ? d : Vector3.UnitY);
            }

            case EmitterShape.Cone:
            {
                float spread = MathF.Tan(ConeAngle * MathF.PI / 180f);
                Vector2 disc = _random.InsideUnitCircle() * spread;
                return (Vector3.Zero, Vector3.Normalize(new Vector3(disc.X, disc.Y, 1f)));
            }

            case EmitterShape.Box:
            {
                var p = new Vector3(_random.Range(-0.5f, 0.5f), _random.Range(-0.5f, 0.5f), _random.Range(-0.5f, 0.5f)) * ShapeSize;
                return (p, Vector3.UnitZ);
            }

            default:
                return (Vector3.Zero, _random.OnUnitSphere());
        }
    }

    protected internal override void OnCreate() => _random = new RandomSource(RandomSource.Shared.Range(int.MinValue, int.MaxValue));

    protected internal override void OnEnabled()
    {
        World.Effects.Add(this);
        if (PlayOnActivation && !_running)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => World.Effects.Remove(this);
}
