namespace Vantorra.Engine.Routines;

/// <summary>
/// What a routine can yield. Yielding null waits one frame; yielding an <see cref="System.Collections.IEnumerator"/>
/// runs it as a nested routine; yielding a <see cref="Routine"/> waits until that routine ends.
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given seconds of scaled game time (never resumes while paused). Instances can be reused.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Waits the given seconds of unscaled time (runs on while paused). Instances can be reused.</summary>
public sealed class WaitForSecondsUnscaled : YieldInstruction
{
    public WaitForSecondsUnscaled(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resumes in the first frame after the yield in which the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public Func<bool> Condition { get; }
}

/// <summary>Resumes in the first frame after the yield in which the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition)
    {
        Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public Func<bool> Condition { get; }
}

/// <summary>Resumes right after the next fixed step's fixed-update hooks (no step runs while paused).</summary>
public sealed class WaitForFixedStep : YieldInstruction
{
    public static readonly WaitForFixedStep Instance = new WaitForFixedStep();

    private WaitForFixedStep()
    {
    }
}
