using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tweening;

/// <summary>How a looping tween starts each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards (the second loop plays back to the start).</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, by the same change (value tweens only; others restart).</summary>
    Incremental,
}

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener{T}"/>), a punch or shake, or a
/// <see cref="Sequence"/> of them. Made by <see cref="TweenEngine"/> and the helper extensions, configured with the
/// fluent settings of <see cref="TweenSettings"/>, run by the engine every frame until it completes or is killed.
/// </summary>
/// <remarks>
/// <para>Things to know:</para>
/// <list type="bullet">
/// <item>A tween reads its start value when it begins (after its delay), not when it is made.</item>
/// <item>It ends in exactly one of two ways: completed (it played to the end, or was killed with completion) or killed
/// (stopped short, its target was destroyed, or its code threw). <c>OnComplete</c> runs for the first,
/// <c>OnKill</c> for the second, and <c>Finally</c> after either. A completed tween shows its exact end
/// value.</item>
/// <item>A tween placed in a sequence belongs to it: the sequence's clock drives it, its own time settings and pause
/// are ignored, and only the sequence can be killed or paused. It reports completion each time the sequence plays
/// through its end, and its kill and finally callbacks run when the sequence ends.</item>
/// <item>A tween whose target (or the scene object of its target transform) has been destroyed is killed quietly at
/// the next frame.</item>
/// </list>
/// </remarks>
public abstract class Tween
{
    /// <summary>The curve a new tween uses until told otherwise.</summary>
    public const Ease DEFAULT_EASE = Ease.OutQuad;

    private Action? completed;
    private Action? killed;
    private Action? finished;
    private bool paused;
    private bool updating;
    private bool completeRequested;

    internal Tween(TweenEngine engine)
    {
        Engine = engine;
    }

    internal TweenEngine Engine { get; }

    /// <summary>The sequence this tween was placed in, or null for a tween the engine runs itself.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>The object this tween animates (used by <see cref="TweenEngine.Kill(object, bool)"/>), or null.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds before the tween begins.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = DEFAULT_EASE;

    /// <summary>Whether the tween runs on unscaled time (and so keeps running while the time scale is 0).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Whether the tween has begun (its delay is over and its start values are read).</summary>
    public bool HasBegun { get; private set; }

    /// <summary>Whether the tween is still alive: neither completed nor killed.</summary>
    public bool IsActive => State == TweenState.Running;

    /// <summary>Whether the tween is alive and not paused (in a sequence: whether the sequence is playing).</summary>
    public bool IsPlaying => Parent != null ? Parent.IsPlaying : IsActive && !paused;

    /// <summary>Whether the tween ended by completing.</summary>
    public bool IsComplete => State == TweenState.Completed;

    internal TweenState State { get; private set; }

    /// <summary>Seconds from the start (delay included) to the end of the last loop; infinite for endless loops.</summary>
    internal float Span => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Set while the play head stands at the end of the last loop.</summary>
    internal bool AtEnd { get; private set; }

    internal EngineObject? Owner { get; private set; }

    internal void AddCompleted(Action callback) => completed += callback ?? throw new ArgumentNullException(nameof(callback));

    internal void AddKilled(Action callback) => killed += callback ?? throw new ArgumentNullException(nameof(callback));

    internal void AddFinally(Action callback) => finished += callback ?? throw new ArgumentNullException(nameof(callback));

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end (an endless loop finishes
    /// the loop it is in), runs what a sequence passes on the way and reports completion; otherwise it stays where it
    /// stands and reports a kill. Does nothing to a tween that has already ended.</summary>
    public void Kill(bool complete = false)
    {
        requireTopLevel(nameof(Kill));
        if (State != TweenState.Running)
            return;

        if (!complete)
        {
            EndKilled();
            return;
        }

        if (updating)
        {
            // Asked from a callback of this very tween: finish once the current step is done.
            completeRequested = true;
            return;
        }

        completeNow();
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        requireTopLevel(nameof(Pause));
        paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        requireTopLevel(nameof(Play));
        paused = false;
    }

    public override string ToString() => $"{GetType().Name} of {Target?.ToString() ?? "no target"}";

    internal bool IsPaused => paused;

    internal void SetTarget(object? target)
    {
        Target = target;
        Owner = target as EngineObject ?? (target as Transform)?.GameObject;
    }

    /// <summary>Whether every engine object this tween animates is still alive.</summary>
    internal virtual bool OwnersAlive() => Owner is null || Owner.IsAlive();

    /// <summary>Advances a tween the engine runs by the given seconds; completes it when it reaches its end.</summary>
    internal void Advance(float seconds)
    {
        bool reachedEnd;
        updating = true;
        try
        {
            reachedEnd = GoTo(Elapsed + seconds, true);
        }
        finally
        {
            updating = false;
        }

        if (State != TweenState.Running)
            return;
        if (completeRequested)
            completeNow();
        else if (reachedEnd)
            EndCompleted();
    }

    /// <summary>
    /// Puts the play head at the given time (delay included) and shows the value there.
    /// Returns true when this move reached the end of the last loop.
    /// </summary>
    /// <param name="callbacks">Whether callbacks passed on the way run (false while a sequence rewinds).</param>
    internal bool GoTo(float time, bool callbacks)
    {
        Elapsed = time;
        float inner = time - Delay;
        if (inner < 0f)
        {
            AtEnd = false;
            // Played back into its delay by a sequence: show the start again.
            if (HasBegun)
                Render(0f, 0, callbacks);
            return false;
        }

        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }

        float d = Duration;
        if (Loops < 0)
        {
            if (d <= 0f)
            {
                Render(d, 0, callbacks);
                return false;
            }

            int endless = (int)Math.Min(inner / d, int.MaxValue - 1);
            renderLoop(endless, inner - endless * d, callbacks);
            return false;
        }

        if (inner >= d * Loops)
        {
            renderLoop(Loops - 1, d, callbacks);
            bool first = !AtEnd;
            AtEnd = true;
            return first;
        }

        AtEnd = false;
        int loop = d > 0f ? Math.Min((int)(inner / d), Loops - 1) : 0;
        renderLoop(loop, inner - loop * d, callbacks);
        return false;
    }

    /// <summary>Reads the start values (once, when the tween begins).</summary>
    internal abstract void Begin();

    /// <summary>Shows the state at the given seconds into one loop (already mirrored for a backward yoyo loop).</summary>
    internal abstract void Render(float position, int loop, bool callbacks);

    /// <summary>Called when the tween ended (completed or killed), before its own callbacks run.</summary>
    internal virtual void OnEnded(bool wasKilled)
    {
    }

    internal void EndCompleted()
    {
        State = TweenState.Completed;
        OnEnded(false);
        Engine.Invoke(completed, this, "completion");
        Engine.Invoke(finished, this, "finally");
    }

    internal void EndKilled()
    {
        State = TweenState.Killed;
        OnEnded(true);
        Engine.Invoke(killed, this, "kill");
        Engine.Invoke(finished, this, "finally");
    }

    /// <summary>Ends a tween inside a sequence that ended: a kill for one the sequence did not play to its end.</summary>
    internal void EndWithParent(bool parentKilled)
    {
        if (State != TweenState.Running)
            return;
        if (parentKilled && !AtEnd)
            EndKilled();
        else
        {
            State = TweenState.Completed;
            OnEnded(false);
            Engine.Invoke(finished, this, "finally");
        }
    }

    internal void RaiseCompleted() => Engine.Invoke(completed, this, "completion");

    internal void RequireUnstarted(string what)
    {
        if (Parent != null)
            throw new InvalidOperationException($"Cannot {what}: {this} is already placed in a sequence. Set it up before adding it.");
        if (HasBegun || Elapsed > 0f || State != TweenState.Running)
            throw new InvalidOperationException($"Cannot {what}: {this} has already started or ended. Set it up in the frame it is made.");
    }

    private void renderLoop(int loop, float loopTime, bool callbacks)
    {
        float d = Duration;
        loopTime = Math.Clamp(loopTime, 0f, d);
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(backward ? d - loopTime : loopTime, loop, callbacks);
    }

    private void completeNow()
    {
        completeRequested = false;
        if (Loops < 0)
        {
            // An endless tween finishes the loop it is in.
            float d = Duration;
            int current = HasBegun && d > 0f ? (int)Math.Min((Elapsed - Delay) / d, int.MaxValue - 2) : 0;
            Loops = current + 1;
        }

        updating = true;
        try
        {
            GoTo(Span, true);
        }
        finally
        {
            updating = false;
        }

        if (State == TweenState.Running)
            EndCompleted();
    }

    private void requireTopLevel(string what)
    {
        if (Parent != null)
            throw new InvalidOperationException($"Cannot {what} {this}: it is part of a sequence. {what} the sequence instead.");
    }
}

internal enum TweenState
{
    Running,
    Completed,
    Killed,
}
