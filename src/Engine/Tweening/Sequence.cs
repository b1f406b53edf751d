namespace Vantorra.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one time line, played as a single tween: appended one after another, inserted at
/// a time, with gaps between them.
/// </summary>
/// <remarks>
/// <para>Build a sequence in the frame it is made; it cannot change once it has started. A tween placed in it leaves
/// the engine's own list and is driven by the sequence from then on (see <see cref="Tween"/>).</para>
/// <para>Items that start at the same time run in the order they were added. A callback runs when the play head
/// passes its time going forwards (every loop of a restarting sequence); a backward yoyo loop plays the tweens back
/// and runs no callbacks. Incremental loops restart a sequence.</para>
/// <para>The eased progress of the sequence itself is linear: each tween keeps its own curve.</para>
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new List<Item>();
    private float duration;
    private float lastPosition = -1f;
    private int lastLoop;

    internal Sequence(TweenEngine engine)
        : base(engine)
    {
        Ease = Ease.Linear;
    }

    public override float Duration => duration;

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int Count => items.Count;

    /// <summary>Places a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Places a tween to start the given seconds after the sequence starts (the sequence grows to hold it).</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        checkTime(atSeconds);
        RequireUnstarted("change a sequence");
        if (tween == this)
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Engine != Engine)
            throw new InvalidOperationException($"{tween} belongs to another engine runtime.");
        tween.RequireUnstarted("add a tween to a sequence");
        if (tween.Loops < 0)
            throw new InvalidOperationException($"{tween} loops for ever and so cannot be placed in a sequence: give it a loop count.");

        tween.Parent = this;
        add(new Item(atSeconds, tween, null));
        duration = Math.Max(duration, atSeconds + tween.Span);
        return this;
    }

    /// <summary>Adds a gap of the given seconds at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        checkTime(seconds);
        RequireUnstarted("change a sequence");
        duration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback at the given seconds from the start (the sequence grows to reach it).</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        checkTime(atSeconds);
        RequireUnstarted("change a sequence");
        add(new Item(atSeconds, null, callback));
        duration = Math.Max(duration, atSeconds);
        return this;
    }

    internal override bool OwnersAlive()
    {
        if (!base.OwnersAlive())
            return false;
        foreach (var item in items)
        {
            if (item.Tween != null && !item.Tween.OwnersAlive())
                return false;
        }

        return true;
    }

    internal override void Begin()
    {
    }

    internal override void Render(float position, int loop, bool callbacks)
    {
        if (loop != lastLoop && LoopType != LoopType.Yoyo && lastPosition >= 0f)
        {
            // A new loop of a restarting sequence: rewind everything to its start, then play forwards from there.
            moveBackward(lastPosition, 0f);
            lastPosition = -1f;
        }

        lastLoop = loop;
        if (position >= lastPosition)
            moveForward(lastPosition, position, callbacks);
        else
            moveBackward(lastPosition, position);
        lastPosition = position;
    }

    internal override void OnEnded(bool wasKilled)
    {
        foreach (var item in items)
            item.Tween?.EndWithParent(wasKilled);
    }

    private void moveForward(float from, float to, bool callbacks)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Start > to)
                break;

            if (item.Tween is { } tween)
            {
                // A tween already at its end before this move has nothing left to show.
                if (from >= item.Start + tween.Span && tween.AtEnd)
                    continue;
                bool reachedEnd = tween.GoTo(Math.Min(to - item.Start, tween.Span), callbacks);
                if (reachedEnd && callbacks)
                    tween.RaiseCompleted();
            }
            else if (callbacks && item.Start > from)
                Engine.Invoke(item.Callback, this, "sequence callback");

            if (!rootRunning)
                return;
        }
    }

    private void moveBackward(float from, float to)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween is not { } tween || item.Start > from || !tween.HasBegun)
                continue;
            if (to >= item.Start + tween.Span)
                continue;
            tween.GoTo(Math.Max(to - item.Start, 0f), false);
        }
    }

    private bool rootRunning
    {
        get
        {
            Tween t = this;
            while (t.Parent != null)
                t = t.Parent;
            return t.State == TweenState.Running;
        }
    }

    private void add(Item item)
    {
        // Keep the items ordered by start time; equal times keep the order they were added in.
        int at = items.Count;
        while (at > 0 && items[at - 1].Start > item.Start)
            at--;
        items.Insert(at, item);
    }

    private static void checkTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Sequence times are finite seconds, zero or more.");
    }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback);
}
