/*
 * Checks that a runtime built on one thread, where it becomes current, can be taken over by
 * another with MakeCurrent, stepped there and disposed, after which no runtime is current and
 * MakeCurrent throws.
 */
namespace Vantorra.Engine.Tests;

public sealed class RuntimeThreadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "runtime-thread-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_runtime_started_on_another_thread_runs_on_the_thread_that_makes_it_current()
    {
        Runtime? made = null;
        bool currentThere = false;
        var start = new Thread(() =>
        {
            made = new Runtime(new RuntimeOptions { AppName = "some-app", DataFolder = folder, LogToConsole = false, InMemoryPreferences = true });
            currentThere = ReferenceEquals(Runtime.Current, made);
        });
        start.Start();
        // Join comes before the asserts because it makes the other thread's writes to the captured
        // locals visible here and ensures that thread has ended before the runtime changes hands.
        start.Join();
        Assert.True(currentThere);

        var runtime = made!;
        using (runtime)
        {
            runtime.MakeCurrent();
            Assert.Same(runtime, Runtime.Current);
            runtime.RunFrame(0.02f);
            Assert.Equal(1, runtime.Clock.FrameCount);
        }

        Assert.False(Runtime.HasCurrent);
        Assert.Throws<ObjectDisposedException>(runtime.MakeCurrent);
    }
}
