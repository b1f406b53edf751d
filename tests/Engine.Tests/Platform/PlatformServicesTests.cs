/*
 * Tests the platform side of a runtime: where its files go, which device identifier it reports,
 * and how it announces quitting and moving to the background. The first class starts runtimes or
 * headless hosts, with the file tests sharing one temporary folder per test. The second class
 * covers what is read from environment variables, along with starts that lack an app name. Its
 * variable changes go through a helper that puts the old values back, and its collection does not
 * run in parallel with others.
 */
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private const string app = "some-app";

    /// <summary>
    /// Only a path at this point; the runtime creates the folder when it starts.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "platform-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The with expression overrides these four options whatever the caller passed. Others, such as
    /// LogToFile or DeviceId, come through unchanged, and a null argument means the defaults.
    /// </summary>
    private Runtime open(RuntimeOptions? options = null)
        => new Runtime((options ?? new RuntimeOptions()) with { AppName = app, DataFolder = folder, LogToConsole = false, SystemLanguage = "en" });

    [Fact]
    public void DataFolderOverrideHoldsPreferencesDeviceIdAndLog()
    {
        // The block ends before the files are checked, so the log is closed and can be read whole.
        using (var rt = open(new RuntimeOptions { LogToFile = true }))
        {
            Assert.Equal(Path.GetFullPath(folder), rt.Platform.DataFolder);
            Assert.True(Directory.Exists(folder));
            rt.Platform.Preferences.SetInt("runs", 1);
            rt.Logger.Info("hello log");
            Assert.Equal(Path.Combine(rt.Platform.DataFolder, "x.sav"), rt.Platform.DataPath("x.sav"));
        }

        Assert.True(File.Exists(Path.Combine(folder, PlatformServices.PREFERENCES_FILE)));
        Assert.True(File.Exists(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)));
        Assert.Contains("hello log", File.ReadAllText(Path.Combine(folder, "log.txt")));

        // A new runtime on the same folder has nothing in memory, so the value can only come from
        // the file.
        using var again = open();
        Assert.Equal(1, again.Platform.Preferences.GetInt("runs"));
    }

    /// <summary>
    /// Returns the trimmed content of the first file that has any. A missing or blank file passes
    /// on to the next, and null means the machine has no identifier.
    /// </summary>
    private static string? machineId()
    {
        foreach (string f in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            if (File.Exists(f) && File.ReadAllText(f).Trim() is { Length: > 0 } id)
                return id;
        }

        return null;
    }

    [Fact]
    public void DeviceIdIsStableAcrossRuntimesAndFollowsTheMachine()
    {
        string first, second;
        using (var rt = open())
            first = rt.Platform.DeviceId;
        using (var rt = open())
            second = rt.Platform.DeviceId;
        Assert.False(string.IsNullOrWhiteSpace(first));
        Assert.Equal(first, second);

        // A second folder has no stored identifier from the first, so what it reports must be
        // derived or made anew. The app name has to match, since it goes into the derivation.
        using var elsewhere = new HeadlessHost(new RuntimeOptions { AppName = app, LogToConsole = false, DataFolder = folder + "-other" });
        try
        {
            // The identifier comes from the machine where it has one (so a reinstall keeps reading its saves);
            // only a machine without one falls back to a random identifier per folder.
            if (PlatformServices.DeriveDeviceId(app, machineId()) is string derived)
                Assert.Equal(derived, elsewhere.Runtime.Platform.DeviceId);
            else
                Assert.NotEqual(first, elsewhere.Runtime.Platform.DeviceId);
        }
        finally
        {
            // The host has to let go of the folder before it is deleted. The using disposes it
            // again at the end of the test, so Dispose must bear a second call.
            elsewhere.Dispose();
            Directory.Delete(folder + "-other", recursive: true);
        }

        // The folder already stores another identifier from the first start, so this shows that
        // the option wins over the file.
        using var fixedId = open(new RuntimeOptions { DeviceId = "given" });
        Assert.Equal("given", fixedId.Platform.DeviceId);
    }

    [Fact]
    public void QuitIsRecordedAndAnnounced()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        int calls = 0;
        host.Runtime.Platform.QuitCalled += () => calls++;
        Assert.False(host.Runtime.Platform.QuitRequested);
        host.Runtime.Platform.Quit();
        Assert.True(host.Runtime.Platform.QuitRequested);
        // Read straight after the call, so the event must be raised before Quit returns.
        Assert.Equal(1, calls);
        Assert.True(host.Runtime.Platform.Headless);
    }

    [Fact]
    public void GoingToTheBackgroundAndBackIsAnnouncedOncePerChange()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var platform = host.Runtime.Platform;
        var seen = new List<bool>();
        platform.BackgroundChanged += seen.Add;
        // A new runtime counts as in the foreground, so this call changes nothing and raises no
        // event. Of the four calls only the second and the fourth are changes, which gives true,
        // then false.
        platform.SetInBackground(false);
        platform.SetInBackground(true);
        platform.SetInBackground(true);
        platform.SetInBackground(false);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(platform.InBackground);
    }
}

/// <summary>Tests that change process environment variables; they run alone.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection
{
}

/// <summary>
/// Environment variables belong to the whole process, so a test running alongside would see the
/// changed values.
/// </summary>
[Collection(nameof(EnvironmentCollection))]
public sealed class PlatformEnvironmentTests
{
    private const string app = "some-app";

    private static readonly string[] language_variables = { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>
    /// Sets the variables, runs the body and restores them even when the body throws. A null value
    /// removes a variable, both when setting and when restoring.
    /// </summary>
    private static void withEnvironment(Dictionary<string, string?> values, Action body)
    {
        var saved = new Dictionary<string, string?>();
        foreach (var kv in values)
        {
            // Read before it is overwritten; a variable that was not set is saved as null and so
            // is removed again afterwards.
            saved[kv.Key] = Environment.GetEnvironmentVariable(kv.Key);
            Environment.SetEnvironmentVariable(kv.Key, kv.Value);
        }

        try
        {
            body();
        }
        finally
        {
            foreach (var kv in saved)
                Environment.SetEnvironmentVariable(kv.Key, kv.Value);
        }
    }

    /// <summary>
    /// The first row cuts "ko_KR.UTF-8" down to "ko". In the second, LANGUAGE beats LANG and the
    /// first entry of its list is taken. In the third, "C" and "POSIX" name no language, so the
    /// search goes on to LANG. The last three offer nothing usable and end at "en".
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ko_KR.UTF-8", "ko")]
    [InlineData("ko:en", null, null, "en_US.UTF-8", "ko")]
    [InlineData(null, "C", "POSIX", "fr_FR", "fr")]
    [InlineData(null, null, null, "C", "en")]
    [InlineData(null, null, null, null, "en")]
    [InlineData(null, null, null, "1", "en")]
    public void SystemLanguageComesFromTheLocaleVariables(string? language, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var values = new Dictionary<string, string?>
        {
            ["LANGUAGE"] = language,
            ["LC_ALL"] = lcAll,
            ["LC_MESSAGES"] = lcMessages,
            ["LANG"] = lang,
        };
        // Each variable has to be set or cleared; one left out would let the machine's own locale
        // decide the result.
        Assert.Equal(language_variables.Length, values.Count);
        withEnvironment(values, () => Assert.Equal(expected, PlatformServices.DetectSystemLanguage()));
    }

    [Fact]
    public void Without_an_app_name_the_default_folder_and_a_new_device_identifier_fail_naming_the_option()
    {
        // With neither a name nor a folder, the default folder cannot be worked out.
        var e = Assert.Throws<InvalidOperationException>(() => new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true }));
        Assert.Contains(nameof(RuntimeOptions.AppName), e.Message);
        string folder = Path.Combine(Path.GetTempPath(), "platform-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder is now given, so the start gets further and fails on the identifier,
            // which needs the app name as well.
            e = Assert.Throws<InvalidOperationException>(() => new Runtime(new RuntimeOptions { DataFolder = folder, LogToConsole = false, InMemoryPreferences = true }));
            Assert.Contains("device identifier", e.Message);
            // With both the folder and the identifier given, nothing is left that needs the name.
            using var given = new Runtime(new RuntimeOptions { DataFolder = folder, DeviceId = "given", LogToConsole = false, InMemoryPreferences = true });
            Assert.Equal("given", given.Platform.DeviceId);
        }
        finally
        {
            // The last runtime is scoped to the try block, so it is disposed before this line
            // deletes its folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void DefaultDataFolderFollowsXdgDataHome()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        withEnvironment(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/tmp/xdg-test" },
            () => Assert.Equal("/tmp/xdg-test/" + app, PlatformServices.DefaultDataFolder(app)));
        // A relative value is ignored as if the variable were not set, so the folder does not
        // depend on the working directory.
        withEnvironment(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "relative/path" },
            () => Assert.Equal(Path.Combine(home, ".local", "share", app), PlatformServices.DefaultDataFolder(app)));
        withEnvironment(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null },
            () => Assert.Equal(Path.Combine(home, ".local", "share", app), PlatformServices.DefaultDataFolder(app)));
    }
}
