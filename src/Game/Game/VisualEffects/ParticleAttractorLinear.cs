using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.VisualEffects;

/// <summary>Pulls the live particles of a system toward a target, a fraction of the distance each frame.</summary>
public class ParticleAttractorLinear : Component
{
    public ParticleSystem? particle;

    /// <summary>Fraction of the distance per second.</summary>
    public float speed = 5f;

    public bool activateAttractor;

    public Transform? target;

    public Vector2 targetPos;

    // PERF: one buffer of the system's maximum size, kept between frames instead of made each frame.
    private Particle[] buffer = Array.Empty<Particle>();
    private int liveCount;

    /// <summary>Starts pulling toward the target (its last position is kept if it goes away).</summary>
    public void PlayParticle(Transform newTarget)
    {
        target = newTarget;
        targetPos = newTarget.Position2D;
        activateAttractor = true;
    }

    protected override void Update()
    {
        if (!activateAttractor)
            return;
        particle ??= GameObject.GetComponent<ParticleSystem>();
        if (particle == null)
            return;
        if (target != null && target.GameObject.IsAlive() && target.GameObject.ActiveInHierarchy)
            targetPos = target.Position2D;

        if (buffer.Length < particle.MaxParticles)
            buffer = new Particle[particle.MaxParticles];
        liveCount = particle.GetParticles(buffer);
        float step = speed * Time.DeltaTime;
        for (int i = 0; i < liveCount; i++)
        {
            ref var p = ref buffer[i];
            p.Position = new Vector3(
                p.Position.X + step * (targetPos.X - p.Position.X),
                p.Position.Y + step * (targetPos.Y - p.Position.Y),
                0);
        }

        particle.SetParticles(buffer.AsSpan(0, liveCount));
    }

    protected override void OnDisable()
    {
        target = null;
        activateAttractor = false;
    }
}
