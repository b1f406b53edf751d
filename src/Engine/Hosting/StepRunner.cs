namespace Vantorra.Engine.Hosting;

/// <summary>
/// Runs a scenario on a headless host as a row of named steps, each at once when it is added: <see cref="Step"/> does
/// something, <see cref="Until"/> runs frames until a condition holds, <see cref="Wait"/> runs frames for a time and
/// <see cref="Assert"/> checks a condition. A step that fails throws a <see cref="StepFailedException"/> that names the
/// step, its number and the frame, so a broken scenario says where it broke.
/// </summary>
/// <example><code>
/// var steps = new StepRunner(host);
/// steps.Step("build a tower", () => ui.BuyTower(kind, cell, grid));
/// steps.Until("first tower built", () => grid.isOccupied(0, 0), 600);
/// steps.Assert("gold paid", () => level.gold.value == 80);
/// </code></example>
public sealed class StepRunner
{
    private readonly HeadlessHost host;
    private readonly List<string> done = new List<string>();

    public StepRunner(HeadlessHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    /// <summary>The steps passed so far, each as "number name (frame)".</summary>
    public IReadOnlyList<string> Done => done;

    /// <summary>Runs the action now; an exception it throws fails the step.</summary>
    public StepRunner Step(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        int number = begin(name);
        try
        {
            action();
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw fail(number, name, e.Message, e);
        }

        return pass(number, name);
    }

    /// <summary>
    /// Runs frames until the condition holds; fails when it does not within <paramref name="maxFrames"/> frames, with
    /// the detail when one is given.
    /// </summary>
    public StepRunner Until(string name, Func<bool> condition, int maxFrames = 6000, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (maxFrames < 0)
            throw new ArgumentOutOfRangeException(nameof(maxFrames), maxFrames, "A step waits zero frames or more.");
        int number = begin(name);
        for (int i = 0; ; i++)
        {
            if (evaluate(number, name, condition))
                return pass(number, name);
            if (i == maxFrames)
                throw fail(number, name, $"not reached within {maxFrames} frames" + (detail == null ? "" : ": " + detail()), null);
            host.Step();
        }
    }

    /// <summary>Runs frames until at least the given unscaled seconds have passed.</summary>
    public StepRunner Wait(string name, double seconds)
    {
        int number = begin(name);
        try
        {
            host.StepSeconds(seconds);
        }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw fail(number, name, e.Message, e);
        }

        return pass(number, name);
    }

    /// <summary>Checks the condition now; fails when it is false, with the detail when one is given.</summary>
    public StepRunner Assert(string name, Func<bool> condition, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int number = begin(name);
        if (!evaluate(number, name, condition))
            throw fail(number, name, detail == null ? "the condition is false" : "the condition is false: " + detail(), null);
        return pass(number, name);
    }

    private int begin(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("Every step has a name that says what it does or waits for.", nameof(name));
        return done.Count + 1;
    }

    private StepRunner pass(int number, string name)
    {
        done.Add($"{number} {name} ({host.FrameCount})");
        return this;
    }

    private bool evaluate(int number, string name, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            throw fail(number, name, "the condition threw: " + e.Message, e);
        }
    }

    private StepFailedException fail(int number, string name, string reason, Exception? inner)
        => new StepFailedException(number, name, host.FrameCount, reason, inner);
}
