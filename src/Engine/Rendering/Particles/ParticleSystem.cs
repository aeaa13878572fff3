using System.Numerics;

namespace Engine;

/// <summary>
/// Emits particles from its object's position, in bursts and at a steady rate, over emission cycles of
/// <see cref="duration"/> seconds. Particles fly in world space under gravity, their colour and size
/// changing over their life, and die after their lifetime. Simulated in the render phase on scaled time;
/// hosts draw <see cref="particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;

    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(5f);
    public FloatRange startSize = new(0.2f);
    public Color startColor = Color.white;

    /// <summary>When not empty, each particle's start colour is one of these, picked at random.</summary>
    public Color[] startColors = Array.Empty<Color>();

    /// <summary>Multiplier of the particle's colour at birth and at death, blended over its life.</summary>
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = Color.white;

    /// <summary>Multiplier of the particle's size at birth and at death, blended over its life.</summary>
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd = 1f;

    /// <summary>Share of the world's gravity (9.81 m/s² down) that pulls the particles.</summary>
    public float gravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public ParticleShape shape = ParticleShape.Cone;
    public float shapeAngle = 25f;
    /// <summary>Particles start anywhere within this distance of the emitter.</summary>
    public float shapeRadius;

    public int maxParticles = 1000;

    /// <summary>Seed of the system's own random numbers; 0 picks one per system, in creation order.</summary>
    public int randomSeed;

    private Particle[] m_particles = Array.Empty<Particle>();
    private int m_count;
    private bool m_playing;
    private bool m_emitting;
    private float m_time;
    private float m_rateDebt;
    private Random? m_random;

    public bool isPlaying => m_playing;
    public bool isEmitting => m_emitting;
    public bool isStopped => !m_playing && m_count == 0;
    public int particleCount => m_count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => m_time;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => m_particles.AsSpan(0, m_count);

    private Random Rng => m_random ??= new Random(randomSeed != 0 ? randomSeed : RenderWorld.Current.NextParticleSeed());

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing goes on.</summary>
    public void Play()
    {
        if (m_playing && m_emitting) return;
        m_playing = true;
        m_emitting = true;
        m_time = 0f;
        m_rateDebt = 0f;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_playing = false;
        m_emitting = false;
        if (clear) m_count = 0;
    }

    public void Clear() => m_count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void Awake()
    {
        RenderWorld.Current.ParticleSystems.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDestroy() => RenderWorld.TryCurrent?.ParticleSystems.Remove(this);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves the particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Integrate(dt);
        if (m_emitting) AdvanceEmission(dt);
        if (m_playing && !m_emitting && m_count == 0) m_playing = false;
    }

    private void Integrate(float dt)
    {
        var pull = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                m_particles[i] = m_particles[m_count - 1];
                m_count--;
                i--;
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
            Refresh(ref p);
        }
    }

    private void AdvanceEmission(float dt)
    {
        float cycle = MathF.Max(duration, 1e-3f);
        float from = m_time;
        float to = m_time + dt;
        m_rateDebt += rateOverTime * dt;
        int steady = (int)m_rateDebt;
        m_rateDebt -= steady;
        for (int i = 0; i < steady; i++) Spawn();

        while (to >= cycle)
        {
            FireBursts(from, cycle);
            if (!looping)
            {
                m_emitting = false;
                m_time = cycle;
                return;
            }
            to -= cycle;
            from = 0f;
            FireBursts(-1f, 0f); // the next cycle's bursts at its very start
        }
        FireBursts(from, to);
        m_time = to;
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    private void FireBursts(float from, float to)
    {
        foreach (var b in bursts)
            if (b.time > from && b.time <= to)
                for (int i = 0; i < b.count; i++) Spawn();
    }

    private void Spawn()
    {
        if (m_count >= maxParticles) return;
        if (m_count == m_particles.Length) Array.Resize(ref m_particles, Math.Min(maxParticles, Math.Max(16, m_count * 2)));
        var rng = Rng;
        var t = transform;
        var up = t.up;
        var dir = Direction(rng, up, t.rotation);
        var start = t.position;
        if (shapeRadius > 0f) start += RandomInSphere(rng) * shapeRadius;
        var colour = startColors.Length > 0 ? startColors[rng.Next(startColors.Length)] : startColor;
        ref var p = ref m_particles[m_count++];
        p = new Particle
        {
            position = start,
            velocity = dir * startSpeed.Pick(rng),
            age = 0f,
            lifetime = MathF.Max(startLifetime.Pick(rng), 1e-4f),
            m_startColor = colour,
            m_startSize = startSize.Pick(rng),
        };
        Refresh(ref p);
    }

    private Vector3 Direction(Random rng, Vector3 up, Quaternion rotation)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
                return RandomOnSphere(rng);
            case ParticleShape.Hemisphere:
            {
                var d = RandomOnSphere(rng);
                return Vector3.Dot(d, up) < 0f ? -d : d;
            }
            default:
            {
                // uniform over the cap of the cone around local up
                float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * MathEx.Deg2Rad);
                float cos = 1f - (float)rng.NextDouble() * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float phi = (float)rng.NextDouble() * 2f * MathF.PI;
                var local = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                return Vector3.Transform(local, rotation);
            }
        }
    }

    private static Vector3 RandomOnSphere(Random rng)
    {
        float z = (float)rng.NextDouble() * 2f - 1f;
        float phi = (float)rng.NextDouble() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static Vector3 RandomInSphere(Random rng) => RandomOnSphere(rng) * MathF.Cbrt((float)rng.NextDouble());

    private void Refresh(ref Particle p)
    {
        float k = p.NormalizedAge;
        p.color = p.m_startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, k);
        p.size = p.m_startSize * MathEx.LerpUnclamped(sizeOverLifetimeStart, sizeOverLifetimeEnd, k);
    }
}
