using System.Collections;
using Vantorra.Engine.Routines;

namespace Vantorra.Engine.Scenes;

/// <summary>
/// Base of behaviour attached to a scene object. Override the hooks you need; the engine only calls per-frame hooks
/// that a type actually overrides.
/// </summary>
/// <remarks>
/// <para>Lifecycle, in order: <see cref="Awake"/> once, when the object is first active; <see cref="OnEnable"/> each
/// time the component becomes enabled and its object active; <see cref="Start"/> once, at the start of the first
/// frame in which it is enabled (after every creation hook of a scene being loaded); then every frame
/// <see cref="FixedUpdate"/> per fixed step, <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/>
/// when disabled, deactivated or destroyed; <see cref="OnDestroy"/> at destruction, when it had woken.</para>
/// <para>Within a pass components run by <see cref="ExecutionOrderAttribute"/> and then by creation order.</para>
/// <para>An exception thrown from a hook is logged with the object's name and the frame goes on.</para>
/// </remarks>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Whether the component wants its hooks called. Toggling it runs <see cref="OnEnable"/>/<see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Interlocked.Increment(ref GameObject.ActivityVersion);
            if (gameObject != null && !IsDestroyed)
                gameObject.Runtime.Lifecycle.Reconcile(this);
        }
    }

    /// <summary>Enabled, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int HookOrder;

    /// <summary>When the component was last enabled; among one execution order, hooks run in this order.</summary>
    internal long EnableOrder;
    internal bool Dying;
    internal int RoutineCount;

    /// <summary>The first of this component's calls the delayed-call scheduler lists, chained through the calls.</summary>
    internal DelayedCall? FirstDelayedCall;

    /// <summary>The per-frame hooks taken out of their passes by <see cref="PauseFrameHooks"/>.</summary>
    internal FrameHooks PausedHooks;

    internal void Bind(GameObject go)
    {
        if (gameObject != null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'.");
        gameObject = go;
        HookOrder = ComponentTypeInfo.Get(GetType()).Order;
    }

    internal bool HasGameObject => gameObject != null;

    /// <summary>Creation hook: runs once, when the object is first active.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once before the component's first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs every fixed step (scaled time); <c>Time.DeltaTime</c> reads the step length here.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Takes the given per-frame hooks out of their passes while the component stays enabled: for a component that
    /// knows its hook has nothing to do for a while (a body waiting to go back to its pool), so a crowd of them costs
    /// the passes nothing. Enable and disable hooks still run; the pause lasts through disabling and enabling until
    /// <see cref="ResumeFrameHooks"/>, and a resumed hook takes the place in the order it would have had.
    /// </summary>
    protected void PauseFrameHooks(FrameHooks hooks)
    {
        if (gameObject != null)
            gameObject.Runtime.Lifecycle.SetPausedHooks(this, PausedHooks | hooks);
        else
            PausedHooks |= hooks;
    }

    /// <summary>Puts hooks paused by <see cref="PauseFrameHooks"/> back in their passes (from the next pass when one runs).</summary>
    protected void ResumeFrameHooks(FrameHooks hooks)
    {
        if (gameObject != null)
            gameObject.Runtime.Lifecycle.SetPausedHooks(this, PausedHooks & ~hooks);
        else
            PausedHooks &= ~hooks;
    }

    /// <summary>Whether every one of the given per-frame hooks is paused.</summary>
    protected bool FrameHooksPaused(FrameHooks hooks) => (PausedHooks & hooks) == hooks;

    // Components own their routines and delayed calls: both die with the component.

    /// <summary>
    /// Starts a routine hosted on this component. It runs at once up to its first yield, then resumes on later frames.
    /// It stops when this object is deactivated or destroyed, and does not resume on reactivation.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this)
            routine.Stop();
    }

    /// <summary>Stops every routine hosted on this component.</summary>
    public void StopAllRoutines() => GameObject.Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game (scaled) time.</summary>
    public DelayedCall Invoke(Action action, float delaySeconds) => GameObject.Runtime.DelayedCalls.Schedule(this, action, delaySeconds, -1);

    /// <summary>
    /// Arms a reusable call (made with <c>new DelayedCall(action)</c>) to run after <paramref name="delaySeconds"/> of
    /// game time; when it is still pending it moves to the new time. Made once and armed often, it allocates nothing.
    /// </summary>
    public void Invoke(DelayedCall call, float delaySeconds) => GameObject.Runtime.DelayedCalls.Rearm(this, call, delaySeconds);

    /// <summary>Calls a parameterless method of this component, by name, after <paramref name="delaySeconds"/> of game time.</summary>
    public DelayedCall Invoke(string methodName, float delaySeconds) => GameObject.Runtime.DelayedCalls.Schedule(this, methodName, delaySeconds, -1);

    /// <summary>Calls a method by name after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public DelayedCall InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds)
    {
        if (!(repeatSeconds > 0))
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), repeatSeconds, "A repeating call needs a positive repeat time.");
        return GameObject.Runtime.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => GameObject.Runtime.DelayedCalls.CancelAll(this);

    /// <summary>Cancels the pending delayed calls of this component to the named method.</summary>
    public void CancelInvoke(string methodName) => GameObject.Runtime.DelayedCalls.Cancel(this, methodName);

    /// <summary>Whether a delayed call of this component is pending (to the named method, when given).</summary>
    public bool IsInvoking(string? methodName = null) => GameObject.Runtime.DelayedCalls.IsPending(this, methodName);

    // Lookups on the owning object, for brevity.

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => GameObject.GetComponentsInChildren(results, includeInactive);

    public override string ToString() => gameObject == null ? GetType().Name : $"{GetType().Name} on '{gameObject.Name}'";
}

/// <summary>The per-frame hooks of a component, as flags.</summary>
[Flags]
public enum FrameHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    All = FixedUpdate | Update | LateUpdate,
}
