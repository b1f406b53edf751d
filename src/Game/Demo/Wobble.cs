/*
 * Sways an object around its starting position, driven by the scaled clock.
 */
using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Demo;

/// <summary>Moves an extra sprite gently (load for the stress scene).</summary>
public sealed class Wobble : Component
{
    private Vector2 home;

    public float Phase { get; set; }

    protected override void Start() => home = Transform.Position2D;

    protected override void Update()
    {
        float t = (float)GameObject.Runtime.Clock.ScaledTime + Phase;
        // Added to home rather than to the last position, so offsets do not accumulate.
        Transform.Position2D = home + new Vector2(MathF.Sin(t) * 0.1f, MathF.Cos(t * 1.3f) * 0.1f);
    }
}
