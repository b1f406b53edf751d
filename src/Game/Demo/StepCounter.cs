/*
 * Counts the calls to OnStep and mirrors the running total into an optional text.
 */
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;

namespace Vantorra.Demo;

/// <summary>Receives the walk clip's step events.</summary>
public sealed class StepCounter : Component
{
    public int Steps { get; private set; }

    public TextRenderer? Output { get; set; }

    public void OnStep()
    {
        Steps++;
        // Steps taken before an output is set still count.
        if (Output != null)
            Output.Text = "Steps: " + Steps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
