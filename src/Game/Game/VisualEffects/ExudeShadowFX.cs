using System.Numerics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Game.VisualEffects;

/// <summary>The band of shadow released by an unbroken charge: turned toward the board, its particles facing the same way.</summary>
public class ExudeShadowFX : FXBase
{
    private ParticleSystem? childParticle;

    protected override void Awake() => childParticle = GameObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);

    /// <summary>Turns the effect by the angle (degrees) about z; its particles start turned back by as much, in radians.</summary>
    public void SetEulerAngle(float angle)
    {
        Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        if (childParticle != null)
            childParticle.StartRotation = -Transform.LocalEulerAngles.Z * (MathF.PI / 180f);
    }
}
