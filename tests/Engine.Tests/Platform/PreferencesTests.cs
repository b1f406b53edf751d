/*
 * Tests the key and value store that keeps settings in a JSON file with a backup beside it. Every
 * setter saves at once, so the tests write through one instance and read through a second one on
 * the same path, which sees only what reached the disk. Several damage or delete the main file in
 * between to force the fallback to the backup. The logger is shared by all instances in a test, so
 * its warning count covers every load so far.
 */
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantorra-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new Logger { WriteToConsole = false };

    public PreferencesTests() => Directory.CreateDirectory(folder);

    private string file => Path.Combine(folder, PlatformServices.PREFERENCES_FILE);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        var p = new Preferences(file, log);
        // Letters outside ASCII and quotation marks show that the text is escaped and encoded
        // without loss.
        p.SetString("name", "용사 \"Hero\"");
        p.SetInt("gold", -42);
        p.SetFloat("volume", 0.1f);
        // The smallest normal float; it is compared exactly, so the text in the file must keep
        // full precision.
        p.SetFloat("tiny", 1.17549435E-38f);
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
        p.SetInt("kind", 3);
        p.SetString("kind", "now a string");

        var q = new Preferences(file, log);
        Assert.Equal("용사 \"Hero\"", q.GetString("name"));
        Assert.Equal(-42, q.GetInt("gold"));
        Assert.Equal(0.1f, q.GetFloat("volume"));
        Assert.Equal(1.17549435E-38f, q.GetFloat("tiny"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("now a string", q.GetString("kind"));
        // The later string replaced the integer under the same key, so asking for an integer gives
        // the default of 7 and not the old 3.
        Assert.Equal(7, q.GetInt("kind", 7));
        Assert.Equal(9, q.GetInt("missing", 9));
        // Neither the first start without a file nor the reload of a good one counts as a problem.
        Assert.Equal(0, log.WarningCount);

        q.DeleteAll();
        Assert.False(new Preferences(file, log).HasKey("name"));
    }

    /// <summary>
    /// The rows cover broken syntax, an empty file, a root that is not an object, a value of the
    /// wrong type, a null string and a number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"gold\": \"many\"}}")]
    [InlineData("{\"strings\": {\"name\": null}}")]
    [InlineData("{\"ints\": {\"gold\": 1e40}}")]
    public void Corrupt_main_file_falls_back_to_the_backup_with_a_warning(string corrupt)
    {
        var p = new Preferences(file, log);
        p.SetInt("gold", 10);
        p.SetInt("gold", 20); // the backup now holds 10

        File.WriteAllText(file, corrupt);
        var q = new Preferences(file, log);
        Assert.Equal(10, q.GetInt("gold"));
        Assert.Equal(1, log.WarningCount);

        // Both unreadable: nothing half-read is kept.
        File.WriteAllText(file + SafeFile.BACKUP_SUFFIX, "{\"ints\": {\"a\": 1, \"gold\": \"x\"}}");
        File.WriteAllText(file, corrupt);
        var r = new Preferences(file, log);
        // This key is valid and comes before the bad one, so a loader that filled the store while
        // reading would have kept it.
        Assert.False(r.HasKey("a"));
        Assert.False(r.HasKey("gold"));
    }

    [Fact]
    public void Missing_main_file_after_a_crashed_replace_loads_the_backup()
    {
        var p = new Preferences(file, log);
        p.SetString("k", "old");
        p.SetString("k", "new");
        // The backup is one save behind, so with the main file gone the store returns "old" and
        // not "new".
        File.Delete(file);
        Assert.Equal("old", new Preferences(file, log).GetString("k"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_float_is_rejected_and_the_store_keeps_saving(float bad)
    {
        var p = new Preferences(file, log);
        p.SetFloat("volume", 0.5f);
        // JSON has no number for these values. The setter must refuse before it changes the store,
        // or every later save would fail on the bad entry.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SetFloat("volume", bad));
        Assert.Equal(0.5f, p.GetFloat("volume"));
        p.SetInt("after", 1);
        Assert.Equal(1, new Preferences(file, log).GetInt("after"));
    }

    [Fact]
    public void In_memory_store_writes_no_file()
    {
        var p = new Preferences(null, log);
        p.SetInt("a", 1);
        Assert.Equal(1, p.GetInt("a"));
        // The constructor left the folder empty, so any file here would come from the store.
        Assert.Empty(Directory.GetFiles(folder));
    }
}
