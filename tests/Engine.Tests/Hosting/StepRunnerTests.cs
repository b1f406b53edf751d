/*
 * Checks StepRunner, which runs named steps against a host as they are called, records each passed
 * one in Done with its number and frame, and throws StepFailedException at the first failure. The
 * calls chain, and Until and Wait advance the host's frames while Step and Assert do not.
 */
using Vantorra.Engine.Hosting;

namespace Vantorra.Engine.Tests.Hosting;

public sealed class StepRunnerTests : IDisposable
{
    /// <summary>
    /// The frame numbers expected below rest on this 0.1 s frame: a one second wait is 10 frames.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, 0.1f);
    private readonly StepRunner steps;

    public StepRunnerTests()
    {
        steps = new StepRunner(host);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Passing_steps_run_at_once_and_are_recorded_with_their_frame()
    {
        int counter = 0;
        steps.Step("count to one", () => counter++)
             .Until("five frames passed", () => host.FrameCount >= 5, 10)
             .Wait("one second", 1.0)
             .Assert("the count held", () => counter == 1);

        Assert.Equal(new[] { "1 count to one (0)", "2 five frames passed (5)", "3 one second (15)", "4 the count held (15)" }, steps.Done);
    }

    /// <summary>
    /// Each case runs as step 2 at frame 3, after the warm-up wait of 0.3 s. The first then uses
    /// its 30 frames and so fails at 33.
    /// </summary>
    public static TheoryData<Action<StepRunner>, string> Failures => new()
    {
        { s => s.Until("the door opens", () => false, 30), "Step 2 \"the door opens\" failed at frame 33: not reached within 30 frames." },
        { s => s.Assert("gold is 80", () => false), "Step 2 \"gold is 80\" failed at frame 3: the condition is false." },
        { s => s.Assert("gold is 80", () => false, () => "it is 75"), "Step 2 \"gold is 80\" failed at frame 3: the condition is false: it is 75." },
        { s => s.Step("sell the tower", () => throw new InvalidOperationException("No tower there.")), "Step 2 \"sell the tower\" failed at frame 3: No tower there." },
        { s => s.Until("the wave ends", () => throw new InvalidOperationException("No wave")), "Step 2 \"the wave ends\" failed at frame 3: the condition threw: No wave." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_names_itself_its_number_and_the_frame(Action<StepRunner> failing, string message)
    {
        steps.Wait("warm up", 0.3);

        var e = Assert.Throws<StepFailedException>(() => failing(steps));

        Assert.Equal(message, e.Message);
        Assert.Equal(2, e.StepNumber);
        // Only the warm-up is recorded; a failed step is not added to Done.
        Assert.Single(steps.Done);
    }

    [Fact]
    public void A_step_needs_a_name()
        => Assert.Throws<ArgumentException>(() => steps.Step(" ", () => { }));
}
