using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Keeps a trail's particles turned with the heading of the object it follows.</summary>
public class AfterImage : Component
{
    public ParticleSystem? particle;

    public Transform? targetTransform;

    protected override void Start() => particle ??= GameObject.GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (particle == null || targetTransform == null)
            return;
        particle.StartRotation = -targetTransform.Rotation * (MathF.PI / 180f);
    }
}
