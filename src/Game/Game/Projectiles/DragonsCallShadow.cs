using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Projectiles;

/// <summary>A dragon's shadow crossing the screen ahead of a flame pass: only a picture, it ends its own life (an <c>AutoDestroy</c> on its template).</summary>
public sealed class DragonsCallShadow : Component, IPoolHooks
{
    public float speed = 8f;

    public bool canMove { get; private set; }

    public Vector2 direction { get; private set; }

    public void Spawn(Vector2 toward)
    {
        canMove = true;
        float length = toward.Length();
        direction = length < 0.00001f ? Vector2.Zero : toward / length;
        float angle = ProjectileAim.AngleDegrees(direction);
        Transform.LocalRotation = angle;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, angle is >= -90f and <= 90f ? MathF.Abs(s.Y) : -MathF.Abs(s.Y), 1f);
    }

    protected override void Update()
    {
        if (canMove)
            Transform.Position2D += direction * (speed * Time.DeltaTime);
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean() => canMove = false;
}
