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
    /// <summary>Seconds of the flight to the target (after a spread, plus what the pause fell short of its longest).</summary>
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

    // PERF: the flight runs in Update from the frame after the drop, rather than as a routine per coin.
    private Action<int>? onComplete;
    private bool flying;
    private long dropFrame;
    private float elapsed, jump, rest, payAt, jumpPower;
    private Vector2 from, start, jumpTo, target;

    public int value { get; private set; }

    // The coins of the scene that fly and have not paid yet: a save pays them first (the gold is already the run's).
    private static readonly List<DropCurrency> inFlight = new List<DropCurrency>(256);

    /// <summary>How many coins are in the air, unpaid.</summary>
    public static int inFlightCount => inFlight.Count;

    /// <summary>Pays every coin in the air now, as if it had arrived (a save behind the cover takes the gold they carry).</summary>
    public static void PayAllInFlight()
    {
        for (int i = inFlight.Count - 1; i >= 0; i--)
        {
            if (i < inFlight.Count)
                inFlight[i].Pay();
        }
    }

    /// <summary>Forgets the coins in the air (tests; a scene's coins leave the list as they pay or go back to their pool).</summary>
    public static void ResetForTests() => inFlight.Clear();

    public bool spreadEffect { get; private set; }

    /// <summary>The coin has paid its value in this use.</summary>
    public bool paid { get; private set; } = true;

    /// <summary>Readies the coin for a new drop of the given value.</summary>
    public void Initalize(int value, bool spreadEffect)
    {
        flying = false;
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
        if (!inFlight.Contains(this))
            inFlight.Add(this);
        var random = GameRandom.Cosmetic;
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

        // The spread is a look drawn from the cosmetic stream, but the gold counts in the run: the coin pays at the same
        // moment whatever was drawn (a shorter pause makes a longer flight), counted on one clock from the drop.
        jump = spreadEffect ? JUMP_DURATION : 0f;
        rest = spreadEffect ? Math.Clamp(pause, 0f, Math.Max(0f, randomIntervalMax)) : 0f;
        payAt = jump + (spreadEffect ? Math.Max(0f, randomIntervalMax) : 0f) + moveDuration;
        from = Transform.Position2D;
        jumpTo = to;
        start = spreadEffect ? to : from;
        target = targetPosition;
        jumpPower = power;
        elapsed = 0f;
        dropFrame = Time.FrameCount;
        flying = true;
        if (payAt > 0f)
            place(0f);
        else
            arrive();
    }

    /// <summary>Pays the value now (once per use) and returns the coin to its pool.</summary>
    public void Pay()
    {
        if (paid)
            return;
        paid = true;
        flying = false;
        inFlight.Remove(this);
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
        flying = false;
        onComplete = null;
        paid = true;
        inFlight.Remove(this);
    }

    protected override void OnDisable()
    {
        // Taken out of play in the air: the flight stops, the value is still paid.
        if (!paid && onComplete != null)
            Pay();
    }

    protected override void Update()
    {
        if (!flying || Time.FrameCount <= dropFrame)
            return;
        elapsed += Time.DeltaTime;
        if (elapsed < payAt)
            place(elapsed);
        else
            arrive();
    }

    private void place(float t)
    {
        if (t < jump)
        {
            float k = t / jump;
            Vector2 p = Vector2.Lerp(from, jumpTo, k);
            Transform.Position = new Vector3(p.X, p.Y + jumpPower * 4f * k * (1f - k), 0);
        }
        else if (t < jump + rest)
        {
            Transform.Position = new Vector3(jumpTo.X, jumpTo.Y, 0);
        }
        else
        {
            float k = (t - jump - rest) / (payAt - jump - rest);
            float eased = 1f - (1f - k) * (1f - k);
            Vector2 p = Vector2.Lerp(start, target, eased);
            Transform.Position = new Vector3(p.X, p.Y, 0);
        }
    }

    private void arrive()
    {
        Transform.Position = new Vector3(target.X, target.Y, 0);
        flying = false;
        Pay();
    }
}
