using System.Numerics;
using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>One live particle; read and written with <see cref="ParticleSystem.GetParticles"/> and <see cref="ParticleSystem.SetParticles"/>.</summary>
public struct Particle
{
    /// <summary>Position in world units (in the system's local space when it simulates locally).</summary>
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Rotation in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public Color StartColor;

    /// <summary>Diameter in world units at birth.</summary>
    public float StartSize;

    /// <summary>Seconds the particle lives in all.</summary>
    public float StartLifetime;

    /// <summary>Seconds left; at 0 or below the particle dies.</summary>
    public float RemainingLifetime;
}

/// <summary>
/// A small particle system: particles born at a rate or in a burst inside a circle, flying outwards within a cone,
/// fading and shrinking over their life.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = new Particle[64];
    private int alive;
    private float elapsed, emitDebt;
    private bool playing, burstDone;
    private CosmeticRandom random;
    private static uint seedCounter = 1;

    internal static void ResetStatics() => seedCounter = 1;

    public ParticleSystem()
    {
        random = new CosmeticRandom(seedCounter++ * 2654435761u);
    }

    public Texture? Texture { get; set; }

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends.</summary>
    public bool Looping { get; set; } = true;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Run on unscaled time (effects on a paused screen).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles live in world space (they stay behind when the system moves) instead of moving with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public float StartLifetimeMin { get; set; } = 1f;

    public float StartLifetimeMax { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 1f;

    public float StartSpeedMax { get; set; } = 1f;

    public float StartSizeMin { get; set; } = 0.2f;

    public float StartSizeMax { get; set; } = 0.2f;

    /// <summary>Start rotation in radians, as effects that follow a heading set it.</summary>
    public float StartRotation { get; set; }

    /// <summary>Random extra start rotation in degrees, ±.</summary>
    public float StartRotationRandom { get; set; }

    public float AngularVelocity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Tint at the end of a particle's life (its alpha fades it).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Particles born per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles born at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>The most particles alive at once.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            maxParticles = value;
            if (alive > value)
                alive = value;
        }
    }

    private int maxParticles = 100;

    /// <summary>Particles are born within this radius of the system's position.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Direction of emission in degrees (0 = right, 90 = up).</summary>
    public float ShapeAngle { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees (360 = all around).</summary>
    public float ShapeSpread { get; set; } = 360f;

    /// <summary>Acceleration in units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    public bool IsPlaying => playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool AnyAlive => playing || alive > 0;

    public int ParticleCount => alive;

    public void Play()
    {
        if (playing)
            return;
        playing = true;
        elapsed = 0;
        emitDebt = 0;
        burstDone = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
            alive = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Births the given number of particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && alive < maxParticles; i++)
            spawn();
    }

    /// <summary>Copies the live particles into the buffer; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, alive);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles with the given ones (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        int n = Math.Min(source.Length, maxParticles);
        ensure(n);
        source[..n].CopyTo(particles);
        alive = n;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            playing = false;
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        playing = false;
        alive = 0;
    }

    protected internal override void Update()
    {
        var clock = GameObject.Runtime.Clock;
        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by the given seconds (the frame does this itself).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        var g = new Vector3(Gravity, 0);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                particles[i] = particles[--alive];
                continue;
            }

            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }

        if (!playing)
            return;
        if (!burstDone)
        {
            burstDone = true;
            Emit(BurstCount);
        }

        elapsed += dt;
        emitDebt += RateOverTime * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (alive < maxParticles)
                spawn();
        }

        if (elapsed >= Duration)
        {
            if (Looping)
            {
                elapsed -= Duration;
                burstDone = false;
            }
            else
                playing = false;
        }
    }

    private void spawn()
    {
        ensure(alive + 1);
        float dirDeg = ShapeAngle + (random.NextFloat() - 0.5f) * ShapeSpread;
        float rad = dirDeg * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float r = ShapeRadius * MathF.Sqrt(random.NextFloat());
        float a = random.NextFloat() * MathF.Tau;
        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var origin = SimulateInWorldSpace ? Transform.Position2D : Vector2.Zero;
        float life = random.Range(StartLifetimeMin, StartLifetimeMax);
        particles[alive++] = new Particle
        {
            Position = new Vector3(origin + offset, 0),
            Velocity = new Vector3(dir * random.Range(StartSpeedMin, StartSpeedMax), 0),
            Rotation = StartRotation * (180f / MathF.PI) + (random.NextFloat() * 2 - 1) * StartRotationRandom,
            AngularVelocity = AngularVelocity,
            StartColor = StartColor,
            StartSize = random.Range(StartSizeMin, StartSizeMax),
            StartLifetime = life,
            RemainingLifetime = life,
        };
    }

    private void ensure(int n)
    {
        if (n > particles.Length)
            Array.Resize(ref particles, Math.Max(n, particles.Length * 2));
    }

    protected internal override void Draw(in RenderContext context)
    {
        if (alive == 0)
            return;
        var m = SimulateInWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        var uv = new Vector4(0, 0, 1, 1);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.StartLifetime > 0 ? 1f - p.RemainingLifetime / p.StartLifetime : 1f;
            float size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t) * 0.5f;
            var color = p.StartColor * Color.Lerp(Color.White, EndColor, t);
            var c = Vector2.Transform(new Vector2(p.Position.X, p.Position.Y), m);
            float rad = p.Rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size;
            var ay = new Vector2(-ax.Y, ax.X);
            context.List.Quad(Texture, context.ToView(c - ax - ay), context.ToView(c + ax - ay), context.ToView(c + ax + ay), context.ToView(c - ax + ay), uv, color);
        }
    }
}
