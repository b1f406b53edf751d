using System.Collections;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Routines;

/// <summary>
/// A running routine: an iterator hosted on a component and resumed by the engine on later frames.
/// Keep the handle to stop it; a stopped or finished routine never runs again.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        ScaledSeconds,
        UnscaledSeconds,
        Until,
        While,
        FixedStep,
        Other,
    }

    // PERF: a routine that never waits on a nested one keeps its body in a field and allocates no stack.
    internal EnumeratorStack Stack;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal bool FixedStepReached;

    internal Routine(Component host)
    {
        Host = host;
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Host { get; }

    /// <summary>False once the routine finished, was stopped, or threw.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine; it will not resume. Safe to call more than once.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Host.RoutineCount--;
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }
}

/// <summary>The bodies a routine runs, the innermost on top: the first in a field, nested ones in a stack made on first use.</summary>
internal struct EnumeratorStack
{
    private IEnumerator? bottom;
    private Stack<IEnumerator>? above;

    public int Count { get; private set; }

    public void Push(IEnumerator body)
    {
        if (Count == 0)
            bottom = body;
        else
            (above ??= new Stack<IEnumerator>(2)).Push(body);
        Count++;
    }

    public readonly IEnumerator Peek()
    {
        if (Count == 0)
            throw new InvalidOperationException("The routine has no body.");
        return Count == 1 ? bottom! : above!.Peek();
    }

    public IEnumerator Pop()
    {
        var top = Peek();
        Count--;
        if (Count == 0)
            bottom = null;
        else
            above!.Pop();
        return top;
    }

    public void Clear()
    {
        bottom = null;
        above?.Clear();
        Count = 0;
    }
}
