using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Items;

/// <summary>
/// A pooled item pick-up in the world: it may jump out of where it dropped, waits a moment and flies to its inventory
/// button. The item is already in its inventory when the flight starts; the flight is only the look of it.
/// </summary>
public class DropItem : Component
{
    public float moveDuration = 0.6f;
    public Vector2 randomJumpMinPosition = new Vector2(0.5f, -0.3f);
    public Vector2 randomJumpMaxPosition = new Vector2(1.5f, 0.4f);
    public float randomJumpMinY = 0.2f;
    public float randomJumpMaxY = 0.5f;
    public float randomIntervalMin = 0.1f;
    public float randomIntervalMax = 0.5f;

    /// <summary>Seconds of the jump.</summary>
    public const float JUMP_DURATION = 1f;

    /// <summary>The item's icon and its tier border.</summary>
    public SpriteRenderer? itemIcon;
    public SpriteRenderer? border;

    /// <summary>The glow shown for items above Uncommon dropped with their rarity effect.</summary>
    public SpriteRenderer? rarityEffect;

    private enum Flight
    {
        None,
        Jump,
        Pause,
        Move,
    }

    private Action? onComplete;

    // PERF: the flight is a small state machine stepped in Update, not a routine (a routine and its iterator per drop).
    private Flight flight;
    private Vector2 from, jumpTo, target;
    private float power, pause, t;

    public ScriptableItem? item { get; private set; }

    public bool spreadEffect { get; private set; }

    public bool displayRarityEffect { get; private set; }

    public Color rarityColor { get; private set; }

    /// <summary>Whether the pick-up is in the air (between <see cref="OnDrop"/> and its arrival).</summary>
    public bool flying => flight != Flight.None;

    public void Initalize(ScriptableItem item, bool spreadEffect, bool rarityEffect)
    {
        ArgumentNullException.ThrowIfNull(item);
        flight = Flight.None;
        onComplete = null;
        this.item = item;
        this.spreadEffect = spreadEffect;
        displayRarityEffect = rarityEffect;
        Color.TryParseHex(item.type == ItemType.SetEquipment ? EquipmentItem.SET_COLOR : Vantorra.Data.EWData.GetRarityColorString(item.tier), out Color c);
        rarityColor = c;
        if (itemIcon != null)
            itemIcon.Sprite = ArtSprites.TryGet(item.icon);
        if (border != null)
            border.Color = rarityColor;
        if (this.rarityEffect != null)
            this.rarityEffect.Enabled = false;
    }

    /// <summary>Flies the pick-up to the target on the game clock (after its jump and pause when spreading), then calls back and goes back to its pool.</summary>
    public void OnDrop(Vector2 targetPosition, Action? complete)
    {
        onComplete = complete;
        var random = GameRandom.Cosmetic;
        bool right = random.Range(0, 2) == 1;
        float dx = random.Range(randomJumpMinPosition.X, randomJumpMaxPosition.X);
        float dy = random.Range(randomJumpMinPosition.Y, randomJumpMaxPosition.Y);
        float power = random.Range(randomJumpMinY, randomJumpMaxY);
        float pause = random.Range(randomIntervalMin, randomIntervalMax);
        if (spreadEffect && displayRarityEffect && item != null && item.tier > Tier.Uncommon && rarityEffect != null)
        {
            rarityEffect.Color = rarityColor;
            rarityEffect.Enabled = true;
        }

        from = Transform.Position2D;
        jumpTo = from + new Vector2(right ? dx : -dx, dy);
        this.power = power;
        this.pause = pause;
        target = targetPosition;
        t = 0f;
        if (GameObject.ActiveInHierarchy && Enabled)
            flight = spreadEffect ? Flight.Jump : Flight.Move;
        else
            arrive();
    }

    public void Remove()
    {
        if (rarityEffect != null)
            rarityEffect.Enabled = false;
        flight = Flight.None;
        Poolable.TryPool(GameObject);
    }

    private void arrive()
    {
        flight = Flight.None;
        var complete = onComplete;
        onComplete = null;
        complete?.Invoke();
        Remove();
    }

    // The jump (an arc over one second), the pause, then the eased flight to the target, on the game clock.
    protected override void Update()
    {
        switch (flight)
        {
            case Flight.Jump:
                if (t < JUMP_DURATION)
                {
                    float k = t / JUMP_DURATION;
                    Vector2 p = Vector2.Lerp(from, jumpTo, k);
                    Transform.Position = new Vector3(p.X, p.Y + power * 4f * k * (1f - k), 0);
                    t += Time.DeltaTime;
                    return;
                }

                Transform.Position = new Vector3(jumpTo.X, jumpTo.Y, 0);
                from = jumpTo;
                t = 0f;
                flight = Flight.Pause;
                goto case Flight.Pause;
            case Flight.Pause:
                if (t < pause)
                {
                    t += Time.DeltaTime;
                    return;
                }

                t = 0f;
                flight = Flight.Move;
                goto case Flight.Move;
            case Flight.Move:
                if (t < moveDuration)
                {
                    float k = t / moveDuration;
                    Vector2 p = Vector2.Lerp(from, target, 1f - (1f - k) * (1f - k));
                    Transform.Position = new Vector3(p.X, p.Y, 0);
                    t += Time.DeltaTime;
                    return;
                }

                Transform.Position = new Vector3(target.X, target.Y, 0);
                arrive();
                return;
        }
    }
}
