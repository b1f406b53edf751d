/*
 * Checks the host that runs the engine without a window: its fixed clock, its seeded random
 * numbers, its platform defaults and its handling of the data folder. Each test creates a host in
 * a using block, since what Dispose removes or leaves is part of what is checked.
 */
using Vantorra.Engine.Hosting;

namespace Vantorra.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void StepsOnAFixedClockAndIsDeterministicForASeed()
    {
        uint first, second;
        using (var a = new HeadlessHost(new RuntimeOptions { Seed = 42, LogToConsole = false }, 0.05f))
        {
            a.StepSeconds(1);
            // One second at 0.05 s a frame is 20 frames. StepUntil then takes 5 more to reach 25,
            // and the condition that never holds uses up its limit of 3, ending at 28.
            Assert.Equal(20, a.FrameCount);
            Assert.Equal(1.0, a.Runtime.Clock.RealtimeSinceStartup, 5);
            Assert.True(a.StepUntil(() => a.FrameCount == 25));
            Assert.False(a.StepUntil(() => false, 3));
            Assert.Equal(28, a.FrameCount);
            first = a.Runtime.Random.NextUInt();
        }

        // This host takes no steps while the first took 28, so the equal numbers show that those
        // steps drew nothing from the random source.
        using (var b = new HeadlessHost(new RuntimeOptions { Seed = 42, LogToConsole = false }))
            second = b.Runtime.Random.NextUInt();
        Assert.Equal(first, second);
    }

    [Fact]
    public void DefaultsAreEnglishAFixedDeviceAndATemporaryFolderRemovedOnDispose()
    {
        string folder;
        using (var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }))
        {
            // Kept outside the using block because the path is still needed once the host is gone.
            folder = host.Runtime.Platform.DataFolder;
            Assert.True(Directory.Exists(folder));
            Assert.Equal("en", host.Runtime.Platform.SystemLanguage);
            Assert.Equal("headless-device", host.Runtime.Platform.DeviceId);
            Assert.Same(host.Runtime, Runtime.Current);
        }

        Assert.False(Directory.Exists(folder));
        Assert.False(Runtime.HasCurrent);
    }

    [Fact]
    public void GivenDataFolderStillRunsInEnglishAndIsKept()
    {
        string folder = Path.Combine(Path.GetTempPath(), "host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new RuntimeOptions { AppName = "some-app", DataFolder = folder, LogToConsole = false }))
                Assert.Equal("en", host.Runtime.Platform.SystemLanguage);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // The host leaves a folder it was given, so the test deletes it.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void StepSecondsRefusesAFrameTimeThatNeverAdvances(float frameTime)
    {
        // Creating the host with such a frame time must succeed; only StepSeconds throws.
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, frameTime);
        Assert.Throws<InvalidOperationException>(() => host.StepSeconds(1));
    }
}
