using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Turns its object toward a target each frame, mirrored vertically past ±90° so the picture stays upright.</summary>
public class TowardRotation : Component
{
    public Transform? target;

    public void SetTarget(Transform? t) => target = t;

    protected override void Update()
    {
        if (target == null || !target.GameObject.IsAlive())
            return;
        Vector3 from = Transform.Position;
        Vector3 to = target.Position;
        float angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * (180f / MathF.PI);
        Transform.Rotation = angle;
        Transform.LocalScale = angle >= -90f && angle <= 90f ? Vector3.One : new Vector3(1, -1, 1);
    }

    protected override void OnDisable() => target = null;
}
