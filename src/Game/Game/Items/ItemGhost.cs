using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Items;

/// <summary>The pooled picture of a dragged item: it follows the pointer in the world with a critically damped ease.</summary>
public class ItemGhost : Component
{
    /// <summary>The item's icon and border in the world.</summary>
    public SpriteRenderer? icon;
    public SpriteRenderer? border;

    /// <summary>Seconds the ghost takes to catch the pointer.</summary>
    public float dampSpeed = 0.03f;

    public float zOrder = -1f;

    private Vector2 m_MoveVel;
    private Vector2 m_TargetPosition;
    private bool m_ValidPos;

    public ScriptableItem? item { get; private set; }

    public void Initalize(ScriptableItem item)
    {
        this.item = item ?? throw new ArgumentNullException(nameof(item));
        if (icon != null)
            icon.Sprite = ArtSprites.TryGet(item.icon);
        if (border != null && Engine.Mathematics.Color.TryParseHex(item.type == ItemType.SetEquipment ? EquipmentItem.SET_COLOR : Vantorra.Data.EWData.GetRarityColorString(item.tier), out var c))
            border.Color = c;
        m_MoveVel = Vector2.Zero;
        m_ValidPos = false;
    }

    public void Hide() => GameObject.SetActive(false);

    public void Show()
    {
        if (GameObject.ActiveSelf)
            return;
        GameObject.SetActive(true);
        m_MoveVel = Vector2.Zero;
        m_ValidPos = false;
    }

    /// <summary>Sets the point to follow; the first move after <see cref="Initalize"/> or <see cref="Show"/> jumps there.</summary>
    public void Move(Vector2 worldPosition)
    {
        m_TargetPosition = worldPosition;
        if (!m_ValidPos)
        {
            m_ValidPos = true;
            Transform.Position = new Vector3(worldPosition, zOrder);
        }
    }

    protected override void Update()
    {
        if (!m_ValidPos)
            return;
        Vector2 p = Transform.Position2D;
        if (Vector2.DistanceSquared(p, m_TargetPosition) < 0.0001f)
            return;
        p = smoothDamp(p, m_TargetPosition, ref m_MoveVel, dampSpeed, Time.DeltaTime);
        Transform.Position = new Vector3(p, zOrder);
    }

    // The critically damped spring of a follow camera, without a speed cap.
    private static Vector2 smoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector2 change = current - target;
        Vector2 temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
