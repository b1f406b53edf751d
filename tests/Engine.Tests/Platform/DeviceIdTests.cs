/*
 * Checks the device identifier at two levels. The first test calls the derivation directly with
 * made-up machine identifiers; the second starts real runtimes one after another on one temporary
 * folder and compares what they report. Each runtime is disposed before the next opens, because a
 * folder serves one running copy at a time.
 */
using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

public sealed class DeviceIdTests
{
    private const string app = "some-app";

    [Fact]
    public void The_identifier_follows_the_machine_and_hides_its_identifier()
    {
        string? a = PlatformServices.DeriveDeviceId(app, "4c4c4544004e3510805ab4c04f4e3332");
        // A trailing newline, as a file read whole would carry, must not change the result.
        Assert.Equal(a, PlatformServices.DeriveDeviceId(app, "4c4c4544004e3510805ab4c04f4e3332\n"));
        Assert.NotEqual(a, PlatformServices.DeriveDeviceId(app, "0000000000000000000000000000000a"));
        Assert.Equal(32, a!.Length);
        Assert.DoesNotContain("4c4c4544", a);
        // A blank machine identifier yields null rather than the hash of nothing, so the caller
        // can tell that there is none.
        Assert.Null(PlatformServices.DeriveDeviceId(app, " "));
        Assert.NotEqual(a, PlatformServices.DeriveDeviceId("another-app", "4c4c4544004e3510805ab4c04f4e3332"));
    }

    [Fact]
    public void A_stored_identifier_is_kept_across_launches()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantorra-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first, second;
            using (var r = new Runtime(new RuntimeOptions { AppName = app, DataFolder = folder, LogToConsole = false, InMemoryPreferences = true }))
                first = r.Platform.DeviceId;
            using (var r = new Runtime(new RuntimeOptions { AppName = app, DataFolder = folder, LogToConsole = false, InMemoryPreferences = true }))
                second = r.Platform.DeviceId;
            Assert.Equal(first, second);

            // A reinstall that lost the data folder gets the same identifier again on a machine with an identifier.
            Directory.Delete(folder, recursive: true);
            using (var r = new Runtime(new RuntimeOptions { AppName = app, DataFolder = folder, LogToConsole = false, InMemoryPreferences = true }))
            {
                // Without a machine identifier nothing ties the new folder to the old one, so
                // equality is checked only where one of these files exists.
                if (File.Exists("/etc/machine-id") || File.Exists("/var/lib/dbus/machine-id"))
                    Assert.Equal(first, r.Platform.DeviceId);
            }
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
