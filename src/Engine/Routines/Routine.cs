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

    internal readonly Stack<IEnumerator> Stack = new Stack<IEnumerator>(2);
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
