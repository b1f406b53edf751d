using System.Numerics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Items;

namespace Vantorra.Game.Projectiles;

/// <summary>
/// A zigzag shot: the object flies a straight, accelerating course toward its target while the visible child weaves
/// across it; near the target the child stops weaving and homes in. A hit may drop a coin.
/// </summary>
public class TranquilStepProjectile : BaseProjectile
{
    /// <summary>The child that carries the visible shot.</summary>
    public Transform? trueProjectile;

    /// <summary>The trail object, kept on the visible shot.</summary>
    public Transform? trail;

    public float initSpeed = 0.5f;
    public float trueProejectileSpeed = 3.5f;
    public float acceleration = 0.5f;
    public float minZigzagMovementValue = 0.4f;
    public float maxZigzagMovementValue = 1f;
    public float endZigzagMovementThreshold = 1.5f;
    public float hitThreshold = 0.1f;

    /// <summary>Gold dropped by a lucky hit.</summary>
    public int dropGold = 1;

    /// <summary>Chance of the drop in percent (a draw of 0 to 99 below it).</summary>
    public int dropPercent = 10;

    /// <summary>Seconds between the hit and the return to the pool, so the trail can fade.</summary>
    public float releaseDelay = 0.4f;

    public bool endZigzag { get; private set; }

    public int zigzagDir { get; private set; } = 1;

    public float linearSpeed { get; private set; }

    private float targetZigzagMovementValue;
    private float currentZigzagMovementValue;
    private float releaseTimer = -1f;

    /// <summary>Raised with each lucky hit (amount, point); the scene's drop service places the coins.</summary>
    public static event Action<int, Vector2>? goldDropped;

    /// <summary>Forgets every listener of the gold event (tests).</summary>
    public static void ResetForTests() => goldDropped = null;

    public override void FireAtTarget(Vector2 startPoint, Targetable? target)
    {
        if (target == null)
        {
            ReturnToPool();
            return;
        }

        fire(startPoint, target.position, target);
    }

    public override void FireAtTarget(Vector2 startPoint, Vector2 targetPoint) => fire(startPoint, targetPoint, null);

    private void fire(Vector2 startPoint, Vector2 point, Targetable? target)
    {
        PlaceAt(startPoint);
        m_Target = target;
        targetPoint = point;
        releaseTimer = -1f;
        if (trueProjectile != null)
        {
            trueProjectile.GameObject.SetActive(true);
            trueProjectile.LocalPosition = Vector3.Zero;
            trueProjectile.LocalRotation = 0f;
        }

        linearSpeed = initSpeed;
        endZigzag = Vector2.Distance(startPoint, targetPoint) <= endZigzagMovementThreshold;
        if (!endZigzag)
        {
            zigzagDir = GameRandom.Shared.Range(0, 2) == 0 ? 1 : -1;
            targetZigzagMovementValue = GameRandom.Shared.Range(minZigzagMovementValue, maxZigzagMovementValue);
            currentZigzagMovementValue = 0f;
        }

        SetState(ProjectileState.Tracking);
    }

    protected override void FixedUpdate()
    {
        if (releaseTimer >= 0f)
        {
            releaseTimer -= Time.DeltaTime;
            if (releaseTimer < 0f)
                ReturnToPool();
            return;
        }

        if (m_CurrentState == ProjectileState.Hit)
            return;
        float step = Time.DeltaTime;
        followTarget();

        if (!endZigzag)
        {
            MoveToward(targetPoint, linearSpeed * step);
            GetAim(position);
            if (Vector2.Distance(position, targetPoint) <= endZigzagMovementThreshold)
                endZigzag = true;
            linearSpeed = MathF.Min(linearSpeed + acceleration * step, speed);
        }

        moveVisible(step);
    }

    /// <summary>Turns the object to face the target point.</summary>
    public void GetAim(Vector2 projectilePosition) => Transform.Rotation = ProjectileAim.AngleDegrees(targetPoint - projectilePosition);

    private void moveVisible(float step)
    {
        var shot = trueProjectile ?? Transform;
        if (trail != null)
            trail.Position = shot.Position;
        float distance = trueProejectileSpeed * step;
        if (endZigzag)
        {
            var from = shot.Position2D;
            var delta = targetPoint - from;
            float length = delta.Length();
            shot.Position2D = length <= distance ? targetPoint : from + delta / length * distance;
            if (Vector2.Distance(shot.Position2D, targetPoint) <= hitThreshold)
                HitTarget(m_Target!);
            return;
        }

        if (trueProjectile == null)
            return;
        trueProjectile.Position2D += Transform.Up * (zigzagDir * distance);
        currentZigzagMovementValue += distance;
        if (currentZigzagMovementValue >= targetZigzagMovementValue)
        {
            zigzagDir = -zigzagDir;
            targetZigzagMovementValue = GameRandom.Shared.Range(minZigzagMovementValue, maxZigzagMovementValue);
            currentZigzagMovementValue = 0f;
        }
    }

    public override void HitTarget(Targetable target)
    {
        SetState(ProjectileState.Hit);
        if (isAlive(target))
        {
            m_Damager.DealDamage(target);
            if (GameRandom.Shared.Range(0, 100) < dropPercent)
            {
                if (DropManager.instanceExists)
                    DropManager.instance!.DropEffectGold(dropGold, targetPoint, true);
                goldDropped?.Invoke(dropGold, targetPoint);
            }
        }

        releaseTimer = releaseDelay;
    }

    public override void HitTarget() => ReturnToPool();
}
