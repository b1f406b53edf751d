using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Projectiles;

/// <summary>Keeps a trail on a moving object: every frame it copies the target's position and rotation.</summary>
public class ProjectileTrail : Component
{
    public Transform? target { get; private set; }

    public void SetupTarget(Transform? target) => this.target = target;

    protected override void Update()
    {
        if (target == null)
            return;
        Transform.Position = target.Position;
        Transform.Rotation = target.Rotation;
    }

    protected override void OnDisable() => target = null;
}
