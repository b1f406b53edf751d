using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Items;

/// <summary>
/// A pooled gold coin in the world: it may jump out of where it dropped, waits a moment and flies to the gold counter,
/// where its value is paid once. The one who flies it (the heads-up display) says where to and what paying means.
/// </summary>
/// <remarks>
/// A coin pays its value exactly once per use: on arrival, or at once when it is taken out of play before it arrived
/// (so no gold is lost when a level ends with coins in the air).
/// </remarks>
public class DropCurrency : Component, IPoolHooks
{
    /// <summary>Seconds of the flight to the target.</summary>
    public float moveDuration = 0.6f;

    /// <summary>Smallest jump offset: x sideways (to a random side), y up or down.</summary>
    public Vector2 randomJumpMinPosition = new Vector2(0.5f, -0.3f);

    public Vector2 randomJumpMaxPosition = new Vector2(1.5f, 0.4f);

    /// <summary>Height of the jump's arc, world units.</summary>
    public float randomJumpMinY = 0.2f;

    public float randomJumpMaxY = 0.5f;

    /// <summary>Seconds of the pause between the jump and the flight.</summary>
    public float randomIntervalMin = 0.1f;

    public float randomIntervalMax = 0.3f;

    /// <summary>Seconds of the jump.</summary>
    public const float JUMP_DURATION = 1f;

    private enum FlightPhase
    {
        None,
        Jump,
        Pause,
        Move,
    }

    // PERF: the flight runs in Update from the frame after each of its steps, rather than as a routine per drop.
    private Action<int>? onComplete;
    private FlightPhase phase;
    private long stepFrame;
    private float elapsed;
    private float pauseLeft;
    private float jumpPower;
    private Vector2 jumpFrom, jumpTo, moveFrom, target;

    public int value { get; private set; }

    public bool spreadEffect { get; private set; }

    /// <summary>The coin has paid its value in this use.</summary>
    public bool paid { get; private set; } = true;

    /// <summary>Readies the coin for a new drop of the given value.</summary>
    public void Initalize(int value, bool spreadEffect)
    {
        phase = FlightPhase.None;
        onComplete = null;
        this.value = value;
        this.spreadEffect = spreadEffect;
        paid = false;
    }

    /// <summary>
    /// Flies the coin to the target (after its jump and pause when spreading) on the game clock; on arrival it calls
    /// <paramref name="complete"/> with its value and goes back to its pool.
    /// </summary>
    public void OnDrop(Vector2 targetPosition, Action<int> complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        if (paid)
            return;
        onComplete = complete;
        var random = GameRandom.Shared;
        bool right = random.Range(0, 2) == 1;
        float dx = random.Range(randomJumpMinPosition.X, randomJumpMaxPosition.X);
        float dy = random.Range(randomJumpMinPosition.Y, randomJumpMaxPosition.Y);
        float power = random.Range(randomJumpMinY, randomJumpMaxY);
        float pause = random.Range(randomIntervalMin, randomIntervalMax);
        Vector2 to = Transform.Position2D + new Vector2(right ? dx : -dx, dy);
        if (!GameObject.ActiveInHierarchy || !Enabled)
        {
            Pay();
            return;
        }

        jumpTo = to;
        jumpPower = power;
        pauseLeft = pause;
        target = targetPosition;
        if (spreadEffect)
        {
            jumpFrom = Transform.Position2D;
            beginPhase(FlightPhase.Jump);
            placeOnJump(0f);
        }
        else
        {
            beginMove();
        }
    }

    /// <summary>Pays the value now (once per use) and returns the coin to its pool.</summary>
    public void Pay()
    {
        if (paid)
            return;
        paid = true;
        phase = FlightPhase.None;
        var complete = onComplete;
        onComplete = null;
        complete?.Invoke(value);
        Remove();
    }

    /// <summary>Takes the coin out of play: an unpaid coin pays first (which removes it), a paid one goes back to its pool.</summary>
    public void Remove()
    {
        if (!paid)
        {
            Pay();
            return;
        }

        Poolable.TryPool(GameObject);
    }

    void IPoolHooks.Prepare()
    {
    }

    /// <summary>A coin back in its pool has no flight and no one to pay.</summary>
    void IPoolHooks.Clean()
    {
        phase = FlightPhase.None;
        onComplete = null;
        paid = true;
    }

    protected override void OnDisable()
    {
        // Taken out of play in the air: the flight stops, the value is still paid.
        if (!paid && onComplete != null)
            Pay();
    }

    protected override void Update()
    {
        if (phase == FlightPhase.None || Time.FrameCount <= stepFrame)
            return;
        float dt = Time.DeltaTime;
        switch (phase)
        {
            case FlightPhase.Jump:
                elapsed += dt;
                if (elapsed < JUMP_DURATION)
                {
                    placeOnJump(elapsed / JUMP_DURATION);
                    return;
                }

                Transform.Position = new Vector3(jumpTo.X, jumpTo.Y, 0);
                if (pauseLeft > 0)
                    beginPhase(FlightPhase.Pause);
                else
                    beginMove();
                return;

            case FlightPhase.Pause:
                pauseLeft -= dt;
                if (pauseLeft <= 1e-6f)
                    beginMove();
                return;

            case FlightPhase.Move:
                elapsed += dt;
                if (elapsed < moveDuration)
                {
                    placeOnMove(elapsed / moveDuration);
                    return;
                }

                Transform.Position = new Vector3(target.X, target.Y, 0);
                phase = FlightPhase.None;
                Pay();
                return;
        }
    }

    private void beginPhase(FlightPhase next)
    {
        phase = next;
        elapsed = 0f;
        stepFrame = Time.FrameCount;
    }

    private void beginMove()
    {
        moveFrom = Transform.Position2D;
        beginPhase(FlightPhase.Move);
        placeOnMove(0f);
    }

    private void placeOnJump(float k)
    {
        Vector2 p = Vector2.Lerp(jumpFrom, jumpTo, k);
        Transform.Position = new Vector3(p.X, p.Y + jumpPower * 4f * k * (1f - k), 0);
    }

    private void placeOnMove(float k)
    {
        float eased = 1f - (1f - k) * (1f - k);
        Vector2 p = Vector2.Lerp(moveFrom, target, eased);
        Transform.Position = new Vector3(p.X, p.Y, 0);
    }
}
