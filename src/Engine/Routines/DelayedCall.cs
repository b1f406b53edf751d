using System.Collections.Concurrent;
using System.Reflection;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Routines;

/// <summary>A pending call after a delay of game time; cancel it through the handle or its component.</summary>
/// <remarks>
/// A call made with the public constructor is kept by its owner and armed again and again through
/// <see cref="Component.Invoke(DelayedCall, float)"/>, so a call made often (a hit flash's end) allocates nothing.
/// </remarks>
public sealed class DelayedCall
{
    internal Component? Host;
    internal Action? Action;
    internal double Due;
    internal float Repeat;
    internal long Sequence;

    // Whether the scheduler's list holds the call (a cancelled call stays listed until the next check).
    internal bool Listed;

    // The listed calls of the same host, chained from the host's first, so cancelling a component's calls visits
    // only its own and not every call of the battle.
    internal DelayedCall? PrevOfHost;
    internal DelayedCall? NextOfHost;

    internal DelayedCall()
    {
    }

    /// <summary>A reusable call to <paramref name="action"/>, not yet armed.</summary>
    public DelayedCall(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Action = action;
    }

    /// <summary>The method name, for calls scheduled by name.</summary>
    public string? MethodName { get; internal set; }

    /// <summary>Whether the call is still waiting (a repeating call stays pending until cancelled).</summary>
    public bool IsPending { get; internal set; }

    /// <summary>Cancels the call; safe to call at any time.</summary>
    public void Cancel() => IsPending = false;
}

/// <summary>
/// Delayed calls on scaled game time, by delegate or by method name.
/// </summary>
/// <remarks>
/// <para>Calls fall due when the scaled time reaches their due time, checked once per frame after the routines;
/// calls due in the same frame run by due time, then by the order they were scheduled.</para>
/// <para>A delay of 0 or less falls due at the next check, even while the game is paused.</para>
/// <para>A repeating call runs once for every repeat that fell due, several times in one frame when its repeat is
/// shorter than the frame; calls scheduled during the check wait for the next one.</para>
/// <para>A call fires whether or not its component's object is active (callers test activity themselves); it is
/// cancelled when its component is destroyed.</para>
/// </remarks>
internal sealed class DelayedCallScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new ConcurrentDictionary<(Type, string), MethodInfo?>();

    private readonly Runtime runtime;
    private readonly List<DelayedCall> calls = new List<DelayedCall>();
    private readonly List<DelayedCall> due = new List<DelayedCall>();
    private long sequence;

    private static readonly Comparison<DelayedCall> by_due = static (a, b) =>
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public DelayedCallScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var c in calls)
            {
                if (c.IsPending) n++;
            }

            return n;
        }
    }

    /// <summary>Room for this many calls pending at once (and falling due in one frame), so a crowd of them grows nothing.</summary>
    public void Reserve(int count)
    {
        calls.EnsureCapacity(count);
        due.EnsureCapacity(count);
    }

    public DelayedCall Schedule(Component? host, Action action, float delaySeconds, float repeatSeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new DelayedCall
        {
            Host = host,
            Action = action,
            Due = runtime.Clock.ScaledTime + Math.Max(0, delaySeconds),
            Repeat = repeatSeconds,
            Sequence = ++sequence,
            IsPending = host == null || !host.IsDestroyed,
        };
        if (call.IsPending)
            list(call);

        return call;
    }

    /// <summary>
    /// Arms a reusable call again: a pending one is moved to its new due time, as if cancelled and scheduled anew
    /// (it runs after calls scheduled before it that fall due at the same time).
    /// </summary>
    /// <exception cref="InvalidOperationException">The call has no action (a call by name to a missing method) or belongs to another component.</exception>
    public void Rearm(Component host, DelayedCall call, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (call.Action == null)
            throw new InvalidOperationException("A call to a missing method cannot be armed again; make a reusable call with new DelayedCall(action).");
        if (call.Host != null && call.Host != host)
            throw new InvalidOperationException($"This delayed call belongs to {call.Host}, not to {host}; each component arms only its own calls.");

        // PERF: the same call object goes back into the list, so re-arming allocates nothing.
        call.Host = host;
        call.Due = runtime.Clock.ScaledTime + Math.Max(0, delaySeconds);
        call.Repeat = -1;
        call.Sequence = ++sequence;
        call.IsPending = !host.IsDestroyed;
        if (call.IsPending && !call.Listed)
            list(call);
    }

    public DelayedCall Schedule(Component host, string methodName, float delaySeconds, float repeatSeconds)
    {
        var method = methods.GetOrAdd((host.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));

        if (method == null)
        {
            runtime.Logger.Error($"{host} has no parameterless method named '{methodName}' to call later.");
            return new DelayedCall { MethodName = methodName };
        }

        var call = Schedule(host, method.CreateDelegate<Action>(host), delaySeconds, repeatSeconds);
        call.MethodName = methodName;
        return call;
    }

    // PERF: a component's calls are found through its own chain: a crowd's deaths each cancel the dying one's calls,
    // among the thousands a dense battle has pending.
    public void CancelAll(Component host)
    {
        for (var c = host.FirstDelayedCall; c != null; c = c.NextOfHost)
            c.IsPending = false;
    }

    public void Cancel(Component host, string methodName)
    {
        for (var c = host.FirstDelayedCall; c != null; c = c.NextOfHost)
        {
            if (c.MethodName == methodName)
                c.IsPending = false;
        }
    }

    public bool IsPending(Component host, string? methodName)
    {
        for (var c = host.FirstDelayedCall; c != null; c = c.NextOfHost)
        {
            if (c.IsPending && (methodName == null || c.MethodName == methodName))
                return true;
        }

        return false;
    }

    private void list(DelayedCall call)
    {
        calls.Add(call);
        call.Listed = true;
        var host = call.Host;
        if (host == null)
            return;
        call.PrevOfHost = null;
        call.NextOfHost = host.FirstDelayedCall;
        if (host.FirstDelayedCall != null)
            host.FirstDelayedCall.PrevOfHost = call;
        host.FirstDelayedCall = call;
    }

    private static void unlist(DelayedCall call)
    {
        call.Listed = false;
        var host = call.Host;
        if (host == null)
            return;
        if (call.PrevOfHost != null)
            call.PrevOfHost.NextOfHost = call.NextOfHost;
        else
            host.FirstDelayedCall = call.NextOfHost;
        if (call.NextOfHost != null)
            call.NextOfHost.PrevOfHost = call.PrevOfHost;
        call.PrevOfHost = null;
        call.NextOfHost = null;
    }

    public void RunFrame()
    {
        if (calls.Count == 0)
            return;

        double now = runtime.Clock.ScaledTime;
        long checkStart = sequence;
        foreach (var c in calls)
        {
            if (c.IsPending && c.Due <= now + 1e-9)
                due.Add(c);
        }

        if (due.Count > 1)
            due.Sort(by_due);

        // Index loop: a repeating call shorter than the frame falls due again within it and is put back in order.
        for (int i = 0; i < due.Count; i++)
        {
            var c = due[i];

            // A reusable call armed again during the check counts as scheduled during it: it waits.
            if (!c.IsPending || c.Sequence > checkStart)
                continue;
            if (c.Repeat > 0)
                c.Due += c.Repeat;
            else
                c.IsPending = false;

            try
            {
                c.Action!();
            }
            catch (Exception e)
            {
                runtime.Logger.Exception(e, c.MethodName != null ? $"delayed call '{c.MethodName}' of {c.Host}" : $"delayed call of {c.Host?.ToString() ?? "the engine"}");
            }

            if (c.IsPending && c.Repeat > 0 && c.Due <= now + 1e-9)
                insertDue(c, i + 1);
        }

        due.Clear();

        // Compacted by hand rather than with RemoveAll, to mark the calls that leave the list.
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.IsPending)
                calls[kept++] = c;
            else
                unlist(c);
        }

        calls.RemoveRange(kept, calls.Count - kept);
    }

    private void insertDue(DelayedCall c, int from)
    {
        int lo = from, hi = due.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (by_due(due[mid], c) <= 0) lo = mid + 1;
            else hi = mid;
        }

        due.Insert(lo, c);
    }
}
