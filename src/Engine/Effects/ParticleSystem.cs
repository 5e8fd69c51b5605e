using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Effects;

/// <summary>
/// Emits and simulates small camera-facing sprites: a burst when played, a steady rate while
/// emitting, gravity and drag, colour and size eased toward their end values over each particle's
/// life. Particles live in a fixed buffer sized by <see cref="MaxParticles"/>, so playing never
/// allocates. The desktop draws all systems of a blend mode in one instanced call; screen-space
/// systems are drawn over the interface.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    private static int nextSeed = 1;

    private readonly List<ParticleSystem> subSystems = new();
    private readonly RandomSource random;
    private Particle[] particles = new Particle[32];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool hasSubSystems;
    private bool isRegistered;

    static ParticleSystem()
    {
        Runtime.AddResetHandler(static () => nextSeed = 1);
    }

    public ParticleSystem()
    {
        random = new RandomSource(nextSeed++);
    }

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int size = Math.Clamp(value, 1, 4096);
            if (size != particles.Length)
            {
                Array.Resize(ref particles, size);
                count = Math.Min(count, size);
            }
        }
    }

    /// <summary>Seconds of one emission cycle; without looping, emission ends after it.</summary>
    public float Duration { get; set; } = 1f;

    public bool IsLooping { get; set; }

    /// <summary>Starts on its own when switched on; effect templates leave it off and play it themselves.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the steady rate and the burst emit at all.</summary>
    public bool IsEmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once when played.</summary>
    public int BurstCount { get; set; }

    public float StartLifetimeMin { get; set; } = 1f;

    public float StartLifetimeMax { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 1f;

    public float StartSizeMin { get; set; } = 0.2f;

    public float StartSizeMax { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Second start colour; each particle takes a random mix of the two.</summary>
    public Color StartColorAlt { get; set; } = Color.White;

    public bool HasRandomColor { get; set; }

    /// <summary>Colour multiplier a particle reaches when it dies (alpha 0 fades it out).</summary>
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Size multiplier a particle reaches when it dies.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>1 falls like a stone, 0 floats; negative rises.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the disc or ring the particles start on.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Time multiplier of the simulation; 0 freezes it.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Runs on the real frame time, also while the game is paused (interface effects).</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Where a screen-space system emits from, in pixels from the top left.</summary>
    public Vector2 ScreenPosition { get; set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || count > 0;

    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    /// <summary>The live particles, in the system's space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The longest lifetime a new particle may get.</summary>
    public float MaxStartLifetime => MathF.Max(StartLifetimeMin, StartLifetimeMax);

    /// <summary>Starts a new cycle: the burst now, then the steady rate. Plays the systems below too.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            List<ParticleSystem> children = SubSystems();
            for (int i = 0; i < children.Count; i++)
            {
                children[i].PlaySelf();
            }
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too, else they finish.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            List<ParticleSystem> children = SubSystems();
            for (int i = 0; i < children.Count; i++)
            {
                children[i].StopSelf(clear);
            }
        }
    }

    /// <summary>Removes the live particles; emission goes on.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles now.</summary>
    public void Emit(int amount)
    {
        for (int i = 0; i < amount && count < particles.Length; i++)
        {
            SpawnParticle();
        }
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds before the simulation speed.</summary>
    public void Simulate(float deltaTime)
    {
        float dt = deltaTime * SimulationSpeed;
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        Age(dt);
        if (!IsEmitting)
        {
            return;
        }

        if (IsEmissionEnabled && RateOverTime > 0f)
        {
            emitDebt += RateOverTime * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                if (count < particles.Length)
                {
                    SpawnParticle();
                }
            }
        }

        cycleTime += dt;
        if (cycleTime >= Duration)
        {
            if (IsLooping)
            {
                cycleTime -= MathF.Max(Duration, 1e-3f);
                EmitBurst();
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    /// <summary>A live particle's colour now.</summary>
    public Color ColorOf(in Particle particle)
    {
        float t = particle.NormalizedAge;
        Color start = particle.StartColor;
        Color end = EndColor;
        return new Color(
            start.r * (1f + ((end.r - 1f) * t)),
            start.g * (1f + ((end.g - 1f) * t)),
            start.b * (1f + ((end.b - 1f) * t)),
            start.a * (1f + ((end.a - 1f) * t)));
    }

    /// <summary>A live particle's size now.</summary>
    public float SizeOf(in Particle particle) => particle.StartSize * (1f + ((EndSize - 1f) * particle.NormalizedAge));

    /// <summary>A live particle's world position (its own for world space, carried by the emitter for local).</summary>
    public Vector3 WorldPositionOf(in Particle particle) =>
        SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(particle.Position) : particle.Position;

    protected internal override void OnEnable()
    {
        EffectSystem.Instance.Add(this);
        isRegistered = true;
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        if (isRegistered)
        {
            EffectSystem.Instance.Remove(this);
            isRegistered = false;
        }

        IsEmitting = false;
        count = 0;
    }

    private void PlaySelf()
    {
        IsEmitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        EmitBurst();
    }

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        if (clear)
        {
            count = 0;
        }
    }

    private List<ParticleSystem> SubSystems()
    {
        if (!hasSubSystems)
        {
            // Gathered once: an effect's tree does not change after it is built.
            GetComponentsInChildren(true, subSystems);
            subSystems.Remove(this);
            hasSubSystems = true;
        }

        return subSystems;
    }

    private void EmitBurst()
    {
        if (IsEmissionEnabled && BurstCount > 0)
        {
            Emit(BurstCount);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSpace.Screen)
        {
            // Pixels, y down: gravity pulls toward larger y.
            gravity = new Vector3(0f, Gravity * 100f * GravityModifier * dt, 0f);
        }

        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void SpawnParticle()
    {
        Vector3 direction;
        Vector3 offset = Vector3.Zero;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float angle = random.NextValue() * MathF.Tau;
                float radius = ShapeRadius * MathF.Sqrt(random.NextValue());
                offset = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                float tilt = ConeAngle * (MathF.PI / 180f) * random.NextValue();
                direction = new Vector3(MathF.Cos(angle) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(angle) * MathF.Sin(tilt));
                break;
            }

            case ParticleShape.Ring:
            {
                float angle = random.NextValue() * MathF.Tau;
                direction = new Vector3(MathF.Cos(angle), 0.15f, MathF.Sin(angle));
                offset = new Vector3(direction.X, 0f, direction.Z) * ShapeRadius;
                break;
            }

            default:
            {
                direction = RandomDirection();
                offset = direction * (ShapeRadius * random.NextValue());
                break;
            }
        }

        float speed = Between(StartSpeedMin, StartSpeedMax);
        Vector3 position;
        Vector3 velocity;
        switch (SimulationSpace)
        {
            case ParticleSpace.World:
                position = Transform.TransformPoint(offset);
                velocity = Transform.TransformDirection(direction) * speed;
                break;
            case ParticleSpace.Screen:
                // The shape's up is the screen's up (y down in pixels).
                position = new Vector3(ScreenPosition.X + offset.X, ScreenPosition.Y - offset.Z, 0f);
                velocity = new Vector3(direction.X, -direction.Y, 0f) * speed;
                if (Shape != ParticleShape.Cone)
                {
                    velocity = new Vector3(direction.X, direction.Z, 0f) * speed;
                }

                break;
            default:
                position = offset;
                velocity = direction * speed;
                break;
        }

        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, Between(StartLifetimeMin, StartLifetimeMax)),
            StartSize = Between(StartSizeMin, StartSizeMax),
            StartColor = HasRandomColor ? Color.Lerp(StartColor, StartColorAlt, random.NextValue()) : StartColor,
        };
    }

    private Vector3 RandomDirection()
    {
        float z = (random.NextValue() * 2f) - 1f;
        float angle = random.NextValue() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    private float Between(float min, float max) => min + ((max - min) * random.NextValue());
}
