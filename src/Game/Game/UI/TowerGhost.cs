using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.UI;

/// <summary>The picture of a tower that follows the pointer while a shop card or a placed tower is dragged.</summary>
public class TowerGhost : Component
{
    /// <summary>Smoothing time of the follow movement, seconds.</summary>
    public float dampSpeed = 0.03f;

    /// <summary>Depth while it follows.</summary>
    public float zOrder = -1f;

    public Tower? controller { get; protected set; }

    protected Vector2 m_MoveVel;
    protected Vector2 m_TargetPosition;
    protected bool m_ValidPos;

    public virtual void Initalize(Tower tower)
    {
        controller = tower;
        m_ValidPos = false;
        m_MoveVel = Vector2.Zero;
        if (GameUI.instanceExists)
            GameUI.instance!.SetupRadiusVisualizer(tower, Transform);
    }

    public virtual void RemovedController() => controller = null;

    public virtual void Hide() => GameObject.SetActive(false);

    public virtual void Show()
    {
        if (GameObject.ActiveSelf)
            return;
        GameObject.SetActive(true);
        m_ValidPos = false;
        m_MoveVel = Vector2.Zero;
    }

    /// <summary>Sets the point to follow; the first call after <see cref="Initalize"/> or <see cref="Show"/> jumps there.</summary>
    public virtual void Move(Vector2 worldPosition)
    {
        m_TargetPosition = worldPosition;
        if (!m_ValidPos)
        {
            Transform.Position = new Vector3(worldPosition, 0f);
            m_ValidPos = true;
        }
    }

    protected override void Update()
    {
        Vector2 at = Transform.Position2D;
        if (Vector2.DistanceSquared(at, m_TargetPosition) > 0.01f)
        {
            Vector2 next = SmoothDamp(at, m_TargetPosition, ref m_MoveVel, dampSpeed, Engine.Timing.Time.DeltaTime);
            Transform.Position = new Vector3(next, zOrder);
        }
        else
            m_MoveVel = Vector2.Zero;
    }

    /// <summary>One critically damped spring step toward the target (no maximum speed).</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f)
            return current;
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector2 change = current - target;
        Vector2 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector2 output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector2.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector2.Zero;
        }

        return output;
    }
}
