/*
 * Drives iterator bodies from one list shared by the frame pass and the fixed-step pass. Start
 * appends a routine and runs it to its first wait; from then on a pass decides when the wait is
 * over and advance runs the body to its next one, recording the wait in the routine's Kind,
 * ResumeAt, Condition or Awaited. Stopping only clears a routine's running flag and state. The
 * entry stays listed until the end of RunFrame, so both passes can walk by index while bodies
 * start or stop routines.
 */
using System.Collections;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Routines;

/// <summary>
/// Resumes routines. Each frame, after the update hooks, routines are visited in the order they were started;
/// those whose wait is over resume. A routine started during the pass ran its first part already and waits for
/// the next frame.
/// </summary>
internal sealed class RoutineRunner
{
    /// <summary>
    /// Added to the clock before comparing with ResumeAt, so a sum that rounding left a hair short
    /// does not cost another frame.
    /// </summary>
    private const double time_tolerance = 1e-9;

    private readonly Runtime runtime;
    private readonly List<Routine> routines = new List<Routine>();

    public RoutineRunner(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines)
            {
                if (r.IsRunning) n++;
            }

            return n;
        }
    }

    /// <summary>
    /// The body runs up to its first wait before this returns, so the handle may already be
    /// finished. On an inactive or destroyed host the handle comes back never having run.
    /// </summary>
    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(host);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            runtime.Logger.Error($"Routine could not be started on {host}: the object is inactive or destroyed.");
            return r;
        }

        r.IsRunning = true;
        // Paired with the decrement in Routine.Stop; StopAll relies on a count of 0 to skip its
        // search.
        host.RoutineCount++;
        r.Stack.Push(body);
        routines.Add(r);
        advance(r);
        return r;
    }

    public void StopAll(Component host)
    {
        if (host.RoutineCount == 0)
            return;
        foreach (var r in routines)
        {
            if (r.Host == host)
                r.Stop();
        }
    }

    /// <summary>Resumes the routines waiting for a fixed step.</summary>
    public void RunFixedStep()
    {
        // Counted up front, so routines appended by a resumed body are not visited in this pass.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.FixedStep)
                advance(r);
        }
    }

    /// <summary>The per-frame pass.</summary>
    public void RunFrame()
    {
        var clock = runtime.Clock;
        long frame = clock.FrameCount;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            // A routine that yielded at frame 10 is passed over while the count is still 10, even
            // with its wait over.
            if (!r.IsRunning || r.YieldFrame >= frame)
                continue;

            bool ready;
            try
            {
                ready = r.Kind switch
                {
                    Routine.WaitKind.Frame => true,
                    Routine.WaitKind.ScaledSeconds => clock.ScaledTime + time_tolerance >= r.ResumeAt,
                    Routine.WaitKind.UnscaledSeconds => clock.UnscaledTime + time_tolerance >= r.ResumeAt,
                    Routine.WaitKind.Until => r.Condition!(),
                    Routine.WaitKind.While => !r.Condition!(),
                    Routine.WaitKind.Other => r.Awaited == null || !r.Awaited.IsRunning,
                    _ => false,
                };
            }
            catch (Exception e)
            {
                runtime.Logger.Exception(e, $"wait condition of a routine on {r.Host}");
                r.Stop();
                continue;
            }

            if (ready)
                advance(r);
        }

        // Only after the loop, since removing entries earlier would shift the indexes it walks.
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private void advance(Routine r)
    {
        var clock = runtime.Clock;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Logger.Exception(e, $"routine on {r.Host}");
                r.Stop();
                return;
            }

            // The body may have stopped its own routine, which emptied the stack; popping it below
            // would throw.
            if (!r.IsRunning)
                return;

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Stop();
                    return;
                }

                // A finished nested body hands control back to the one that yielded it within the
                // same frame.
                continue;
            }

            r.YieldFrame = clock.FrameCount;
            r.Condition = null;
            r.Awaited = null;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame;
                    return;

                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.ScaledSeconds;
                    // Counted from the time of the yield: 0.5 s yielded at 2.0 gives 2.5, and a
                    // frame at 2.6 resumes it, so a following 0.5 s wait ends at 3.1.
                    r.ResumeAt = clock.ScaledTime + w.Seconds;
                    return;

                case WaitForSecondsUnscaled w:
                    r.Kind = Routine.WaitKind.UnscaledSeconds;
                    r.ResumeAt = clock.UnscaledTime + w.Seconds;
                    return;

                case WaitUntil w:
                    r.Kind = Routine.WaitKind.Until;
                    r.Condition = w.Condition;
                    return;

                case WaitWhile w:
                    r.Kind = Routine.WaitKind.While;
                    r.Condition = w.Condition;
                    return;

                case WaitForFixedStep:
                    r.Kind = Routine.WaitKind.FixedStep;
                    return;

                case Routine other:
                    // A routine already over, or one that could not start, costs no wait: the body
                    // goes straight on.
                    if (!other.IsRunning)
                        continue;
                    r.Kind = Routine.WaitKind.Other;
                    r.Awaited = other;
                    return;

                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;

                default:
                    // Anything else waits a frame, as a plain yield would.
                    r.Kind = Routine.WaitKind.Frame;
                    return;
            }
        }
    }
}
