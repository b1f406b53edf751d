/*
 * Tests a file writer that puts the data into a temporary file beside the target, then moves it
 * into place, and can keep the previous content as a backup. The tests first write good content,
 * then block a step with a folder or a link at the path concerned. Afterwards they check the
 * target, the backup and the temporary file, since a failed write must leave the first two as they
 * were.
 */
using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

public sealed class SafeFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantorra-safefile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made by the tests and not by a constructor, so it may be missing if a test
    /// fails early.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Writes_into_a_new_folder_and_replaces_without_leaving_the_temporary_file()
    {
        // Neither the folder nor its subfolder exists yet, so the writer has to create both.
        string path = Path.Combine(folder, "sub", "save.dat");
        SafeFile.WriteAllText(path, "one");
        SafeFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.False(File.Exists(path + SafeFile.TEMP_SUFFIX));
        // A backup is made only on request, and neither write asked for one.
        Assert.False(File.Exists(path + SafeFile.BACKUP_SUFFIX));
    }

    [Fact]
    public void Backup_keeps_the_previous_good_file()
    {
        string path = Path.Combine(folder, "save.dat");
        SafeFile.WriteAllText(path, "one", keepBackup: true);
        // The first write makes the backup too, so a file damaged before its second write is not lost.
        Assert.Equal("one", File.ReadAllText(path + SafeFile.BACKUP_SUFFIX));
        SafeFile.WriteAllText(path, "two", keepBackup: true);
        SafeFile.WriteAllText(path, "three", keepBackup: true);
        Assert.Equal("three", File.ReadAllText(path));
        // The backup follows one write behind: "one" after the second write and "two" after the
        // third.
        Assert.Equal("two", File.ReadAllText(path + SafeFile.BACKUP_SUFFIX));
    }

    [Fact]
    public void Leftover_temporary_file_from_a_crash_is_replaced()
    {
        string path = Path.Combine(folder, "save.dat");
        Directory.CreateDirectory(folder);
        // Longer than the new data on purpose: writing over it without cutting it first would
        // leave its tail in the saved file.
        File.WriteAllText(path + SafeFile.TEMP_SUFFIX, "half-written garbage that is longer than the data");
        SafeFile.WriteAllText(path, "good");
        Assert.Equal("good", File.ReadAllText(path));
        Assert.False(File.Exists(path + SafeFile.TEMP_SUFFIX));
    }

    /// <summary>
    /// Runs with and without a backup, because the existing backup must survive a failed write in
    /// both modes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_write_leaves_the_old_file_and_backup_intact(bool keepBackup)
    {
        string path = Path.Combine(folder, "save.dat");
        SafeFile.WriteAllText(path, "old", keepBackup: true);
        // The second write leaves "current" in the target and "old" in the backup, so the checks
        // can tell the two apart.
        SafeFile.WriteAllText(path, "current", keepBackup: true);

        // A folder where the temporary file must go makes the write fail before the target is touched.
        Directory.CreateDirectory(path + SafeFile.TEMP_SUFFIX);
        Assert.ThrowsAny<Exception>(() => SafeFile.WriteAllText(path, "new", keepBackup));
        Assert.Equal("current", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + SafeFile.BACKUP_SUFFIX));
    }

    [Fact]
    public void A_full_disk_leaves_the_old_file_and_its_backup_whole()
    {
        Assert.True(File.Exists("/dev/full"), "this test writes to the always-full device /dev/full");
        string path = Path.Combine(folder, "save.dat");
        SafeFile.WriteAllText(path, "old", keepBackup: true);
        SafeFile.WriteAllText(path, "current", keepBackup: true);
        // The link sends the temporary file's bytes to a device that refuses them, so the file
        // opens but the write fails as on a full disk.
        File.CreateSymbolicLink(path + SafeFile.TEMP_SUFFIX, "/dev/full");

        var e = Assert.Throws<IOException>(() => SafeFile.WriteAllText(path, "new", keepBackup: true));
        Assert.Contains("No space left on device", e.Message);
        Assert.Equal("current", File.ReadAllText(path));
        // Had the backup been renewed before the new data was safely written, it would hold
        // "current" here.
        Assert.Equal("old", File.ReadAllText(path + SafeFile.BACKUP_SUFFIX));
        // The cleanup removes the link at the temporary path; the device behind it stays.
        Assert.False(File.Exists(path + SafeFile.TEMP_SUFFIX));
    }

    [Fact]
    public void Failed_replace_removes_its_temporary_file()
    {
        // The target is a folder: the temporary file is written but cannot take its place.
        string path = Path.Combine(folder, "taken");
        Directory.CreateDirectory(path);
        // The temporary file lies beside the folder, not in it, so writing it succeeds and only
        // the final move fails.
        Assert.ThrowsAny<Exception>(() => SafeFile.WriteAllText(path, "data"));
        Assert.True(Directory.Exists(path));
        Assert.False(File.Exists(path + SafeFile.TEMP_SUFFIX));
    }
}
