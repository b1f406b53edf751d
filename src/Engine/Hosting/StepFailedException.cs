namespace Vantorra.Engine.Hosting;

/// <summary>A step of a <see cref="StepRunner"/> failed: which one, at which frame, and why.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(int stepNumber, string stepName, long frame, string reason, Exception? inner)
        : base($"Step {stepNumber} \"{stepName}\" failed at frame {frame}: {reason.TrimEnd('.')}.", inner)
    {
        StepNumber = stepNumber;
        StepName = stepName;
        Frame = frame;
    }

    /// <summary>The step's place in the scenario, from 1.</summary>
    public int StepNumber { get; }

    public string StepName { get; }

    /// <summary>The host's frame count when the step failed.</summary>
    public long Frame { get; }
}
