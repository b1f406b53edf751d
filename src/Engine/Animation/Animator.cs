using System.Reflection;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Animation;

/// <summary>A call at a time of a clip: the named method of a component on the animated object, with an optional argument.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null);

/// <summary>Sprite frames shown at a rate, with events at clip times.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<Sprite> frames, float frameRate = 12f, bool loop = true, IReadOnlyList<AnimationEvent>? events = null)
    {
        if (frameRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(frameRate), $"Clip '{name}' needs a positive frame rate.");
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
        var ev = new List<AnimationEvent>(events ?? Array.Empty<AnimationEvent>());
        ev.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Events = ev;
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FrameRate { get; }

    public bool Loop { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Seconds; at least one frame.</summary>
    public float Length => Math.Max(1, Frames.Count) / FrameRate;
}

public enum ParameterType
{
    Trigger,
    Bool,
    Int,
    Float,
}

public enum ConditionMode
{
    /// <summary>A trigger is set or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way from one state (or from any state when <see cref="From"/> is null) to another, taken when all conditions
/// hold and, with an exit time, once the clip has played that fraction of its length.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null);

public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed = 1f);

/// <summary>The states, parameters and transitions an animator runs: data, shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, IReadOnlyList<AnimatorState> states, IReadOnlyList<(string Name, ParameterType Type)> parameters, IReadOnlyList<AnimatorTransition> transitions, string? defaultState = null)
    {
        if (states.Count == 0)
            throw new ArgumentException($"Animator controller '{name}' needs at least one state.", nameof(states));
        Name = name;
        States = states;
        Parameters = parameters;
        Transitions = transitions;
        DefaultState = defaultState ?? states[0].Name;
        var errors = new List<string>();
        // PERF: names are resolved to indices once here; the per-frame transition checks compare indices only.
        TransitionFrom = new int[transitions.Count];
        TransitionTo = new int[transitions.Count];
        ConditionParameters = new int[transitions.Count][];
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            TransitionFrom[i] = t.From == null ? -1 : FindState(t.From);
            TransitionTo[i] = FindState(t.To);
            if (t.From != null && TransitionFrom[i] < 0) errors.Add($"transition from unknown state '{t.From}'");
            if (TransitionTo[i] < 0) errors.Add($"transition to unknown state '{t.To}'");
            var parameterIndices = ConditionParameters[i] = new int[t.Conditions.Count];
            for (int k = 0; k < t.Conditions.Count; k++)
            {
                var c = t.Conditions[k];
                parameterIndices[k] = FindParameter(c.Parameter);
                if (parameterIndices[k] < 0) errors.Add($"condition on unknown parameter '{c.Parameter}'");
            }
        }

        if (FindState(DefaultState) < 0) errors.Add($"unknown default state '{DefaultState}'");
        if (errors.Count > 0)
            throw new ArgumentException($"Animator controller '{name}': {string.Join("; ", errors)}.");
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<(string Name, ParameterType Type)> Parameters { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public string DefaultState { get; }

    /// <summary>Per transition, the index of its source state (-1 for any state).</summary>
    internal int[] TransitionFrom { get; }

    /// <summary>Per transition, the index of its target state.</summary>
    internal int[] TransitionTo { get; }

    /// <summary>Per transition, the parameter index of each of its conditions.</summary>
    internal int[][] ConditionParameters { get; }

    internal int FindState(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    internal int FindParameter(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the object's <see cref="SpriteRenderer"/>: shows the current state's
/// frames, takes transitions when their conditions hold, and calls the clip's events.
/// </summary>
/// <remarks>
/// <para>Events are never skipped: however long a frame (or however fast the speed), every event whose time the clip
/// passed is called, in order, once per pass of a looping clip. Forcing a state with <see cref="Play"/> drops the
/// events the interrupted clip had not reached.</para>
/// <para>Time advances by scaled frame time × animator speed × state speed (unscaled with <see cref="UseUnscaledTime"/>).</para>
/// </remarks>
public sealed class Animator : Component
{
    private float[] values = Array.Empty<float>();
    private int state = -1;
    private float time;
    private AnimatorController? controller;
    // PERF: one typed receiver per component type and event name, found once; per-frame events make no reflection calls.
    private readonly Dictionary<(Type, string), AnimationEventReceiver?> receivers = new Dictionary<(Type, string), AnimationEventReceiver?>();
    private HashSet<string>? unreceived;
    private const int max_events_per_frame = 10000;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = value == null ? Array.Empty<float>() : new float[value.Parameters.Count];
            state = -1;
            if (value != null && IsActiveAndEnabled)
                enter(value.FindState(value.DefaultState));
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>The renderer the frames go to (the one on this object by default).</summary>
    public SpriteRenderer? Renderer { get; set; }

    public string? CurrentStateName => controller != null && state >= 0 ? controller.States[state].Name : null;

    /// <summary>Seconds into the current state's clip (unbounded for looping clips).</summary>
    public float StateTime => time;

    /// <summary>How many clip lengths the current state has played.</summary>
    public float NormalizedTime
    {
        get
        {
            if (controller == null || state < 0) return 0;
            return time / controller.States[state].Clip.Length;
        }
    }

    /// <summary>Stable id of a parameter name, for callers that look it up once.</summary>
    public static int StringToHash(string name) => name.GetHashCode(StringComparison.Ordinal);

    public void SetTrigger(string name) => set(name, ParameterType.Trigger, 1);

    public void ResetTrigger(string name) => set(name, ParameterType.Trigger, 0);

    public void SetBool(string name, bool v) => set(name, ParameterType.Bool, v ? 1 : 0);

    public void SetInteger(string name, int v) => set(name, ParameterType.Int, v);

    public void SetFloat(string name, float v) => set(name, ParameterType.Float, v);

    public bool GetBool(string name) => get(name, ParameterType.Bool) != 0;

    public int GetInteger(string name) => (int)get(name, ParameterType.Int);

    public float GetFloat(string name) => get(name, ParameterType.Float);

    /// <summary>Jumps to a state from its start; the events the old clip had not reached are dropped.</summary>
    public void Play(string stateName)
    {
        var c = controller ?? throw new InvalidOperationException($"Animator on '{Name}' has no controller.");
        int s = c.FindState(stateName);
        if (s < 0)
            throw new ArgumentException($"Animator controller '{c.Name}' has no state '{stateName}'.", nameof(stateName));
        enter(s);
    }

    private int parameter(string name, ParameterType type)
    {
        var c = controller ?? throw new InvalidOperationException($"Animator on '{Name}' has no controller.");
        int i = c.FindParameter(name);
        if (i < 0)
            throw new ArgumentException($"Animator controller '{c.Name}' has no parameter '{name}'.", nameof(name));
        if (c.Parameters[i].Type != type)
            throw new ArgumentException($"Parameter '{name}' of '{c.Name}' is a {c.Parameters[i].Type}, not a {type}.", nameof(name));
        return i;
    }

    private void set(string name, ParameterType type, float v) => values[parameter(name, type)] = v;

    private float get(string name, ParameterType type) => values[parameter(name, type)];

    protected internal override void Awake() => Renderer ??= GameObject.GetComponent<SpriteRenderer>();

    /// <summary>
    /// Enabled again, the animator starts over: its default state and every parameter back to its start value, so
    /// a trigger left set when it was disabled does not fire the moment it comes back.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (controller == null)
            return;
        Array.Clear(values);
        enter(controller.FindState(controller.DefaultState));
    }

    protected internal override void Update()
    {
        var clock = GameObject.Runtime.Clock;
        Advance(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
    }

    /// <summary>Advances by the given seconds (before speeds): transitions, frames and events.</summary>
    public void Advance(float seconds)
    {
        var c = controller;
        if (c == null || state < 0)
            return;
        checkTransitions(c);
        var st = c.States[state];
        float dt = seconds * Speed * st.Speed;
        if (dt > 0)
        {
            float from = time;
            time += dt;
            int entered = state;
            fireEvents(st.Clip, from, time, entered);
            if (state == entered)
                checkTransitions(c);
        }

        showFrame();
    }

    private void checkTransitions(AnimatorController c)
    {
        var clip = c.States[state].Clip;
        for (int i = 0; i < c.Transitions.Count; i++)
        {
            var t = c.Transitions[i];
            int from = c.TransitionFrom[i], to = c.TransitionTo[i];
            if (from >= 0 ? from != state : to == state)
                continue;
            if (t.ExitTime is float exit && time / clip.Length < exit)
                continue;
            var parameters = c.ConditionParameters[i];
            if (!conditionsHold(t, parameters))
                continue;
            // Consume the triggers this transition used.
            for (int k = 0; k < parameters.Length; k++)
            {
                int p = parameters[k];
                if (c.Parameters[p].Type == ParameterType.Trigger)
                    values[p] = 0;
            }

            enter(to);
            return;
        }
    }

    private bool conditionsHold(AnimatorTransition t, int[] parameters)
    {
        // PERF: loops by index here and below; a foreach over a read-only list allocates an enumerator each time.
        for (int k = 0; k < t.Conditions.Count; k++)
        {
            var cond = t.Conditions[k];
            float v = values[parameters[k]];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == cond.Threshold,
                ConditionMode.NotEqual => v != cond.Threshold,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }

        return true;
    }

    private void enter(int s)
    {
        state = s;
        time = 0;
        showFrame();
        // Events at time 0 fire on entry.
        var clip = controller!.States[s].Clip;
        for (int i = 0; i < clip.Events.Count && clip.Events[i].Time <= 0; i++)
        {
            call(clip.Events[i]);
            if (state != s)
                return;
        }
    }

    private void fireEvents(AnimationClip clip, float from, float to, int entered)
    {
        if (clip.Events.Count == 0)
            return;
        float len = clip.Length;
        int fired = 0;
        if (!clip.Loop)
        {
            for (int i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                if (e.Time > from && e.Time <= to && e.Time > 0)
                {
                    call(e);
                    if (state != entered || ++fired > max_events_per_frame) return;
                }
            }

            return;
        }

        // Each pass of the loop over (from, to]; an event at time 0 belongs to the start of the next pass.
        int pass = (int)MathF.Floor(from / len);
        while (true)
        {
            float passStart = pass * len;
            if (passStart > to)
                return;
            for (int i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                float at = passStart + (e.Time <= 0 ? 0 : e.Time);
                if (e.Time <= 0 && pass == 0)
                    continue; // fired on entry
                if (at > from && at <= to)
                {
                    call(e);
                    if (state != entered || ++fired > max_events_per_frame) return;
                }
            }

            pass++;
        }
    }

    private void call(AnimationEvent e)
    {
        var comps = GameObject.ComponentList;
        bool found = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            var type = comp.GetType();
            if (!receivers.TryGetValue((type, e.FunctionName), out var receiver))
            {
                var m = findMethod(type, e.FunctionName);
                receiver = m == null ? null : AnimationEventReceiver.Create(m);
                receivers[(type, e.FunctionName)] = receiver;
            }

            if (receiver == null || !comp.IsActiveAndEnabled)
                continue;
            found = true;
            try
            {
                receiver.Invoke(comp, e.Argument);
            }
            catch (Exception ex)
            {
                GameObject.Runtime.Logger.Exception(ex, $"animation event {e.FunctionName} on '{Name}'");
            }
        }

        // Said once per event name, not at every pass of a looping clip.
        if (!found && (unreceived ??= new HashSet<string>()).Add(e.FunctionName))
            GameObject.Runtime.Logger.Warning($"Animation event '{e.FunctionName}' of '{Name}' found no receiver.");
    }

    private static MethodInfo? findMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                    return m;
            }
        }

        return null;
    }

    private void showFrame()
    {
        var r = Renderer;
        if (r == null || controller == null || state < 0)
            return;
        var clip = controller.States[state].Clip;
        if (clip.Frames.Count == 0)
            return;
        int f = (int)MathF.Floor(time * clip.FrameRate);
        f = clip.Loop ? f % clip.Frames.Count : Math.Min(f, clip.Frames.Count - 1);
        r.Sprite = clip.Frames[f];
    }
}
