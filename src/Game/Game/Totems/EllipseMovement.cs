using System.Numerics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Totems;

/// <summary>
/// Moves its object around an ellipse about a centre: half-axes <see cref="width"/> × <see cref="radius"/> and
/// <see cref="height"/> × <see cref="radius"/>, <see cref="speed"/> radians a second, from a random phase.
/// </summary>
public class EllipseMovement : Component
{
    public float width = 1f;
    public float height = 0.6f;

    /// <summary>Radians a second.</summary>
    public float speed = 1f;

    public float radius = 3f;

    public float calculatedWidth { get; private set; }
    public float calculatedHeight { get; private set; }

    /// <summary>The centre of the ellipse.</summary>
    public Vector2 target { get; private set; }

    public bool move { get; private set; }

    /// <summary>The current angle, radians.</summary>
    public float angle { get; private set; }

    /// <summary>Centres the ellipse, sets its radius and starts moving.</summary>
    public void Setup(Vector2 centre, float radius)
    {
        target = centre;
        SetRadius(radius);
        StartMove();
    }

    public void SetRadius(float radius)
    {
        this.radius = radius;
        calculatedWidth = width * radius;
        calculatedHeight = height * radius;
    }

    public void SetTarget(Vector2 centre) => target = centre;

    /// <summary>A random phase (drawn from the gameplay stream), the object put on the ellipse there, moving.</summary>
    public void StartMove()
    {
        angle = GameRandom.Shared.Range(0f, 360f);
        place();
        move = true;
    }

    protected override void Update()
    {
        if (!move)
            return;
        place();
        angle += speed * Time.DeltaTime;
    }

    private void place()
        => Transform.Position = new Vector3(target.X + MathF.Cos(angle) * calculatedWidth, target.Y + MathF.Sin(angle) * calculatedHeight, 0f);

    protected override void OnDisable() => move = false;
}
