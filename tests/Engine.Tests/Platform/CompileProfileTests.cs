using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

public sealed class CompileProfileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vantorra-compileprofile-" + Guid.NewGuid().ToString("N"));

    public CompileProfileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>Stands in for the runtime: notes what it was given to play and writes its record when stopped.</summary>
    private sealed class FakeRecorder : ICompileRecorder
    {
        private string? path;

        public byte[]? Writes { get; init; }

        public byte[]? Played { get; private set; }

        public int Starts { get; private set; }

        public void Start(string folder, string file)
        {
            Starts++;
            path = Path.Combine(folder, file);
            Played = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }

        public void Stop()
        {
            if (Writes != null)
                File.WriteAllBytes(path!, Writes);
        }
    }

    private static readonly byte[] record = { 0x40, 0, 0, 1, 0x66, 0, 0, 0, 1, 2, 3 };
    private static readonly byte[] newRecord = { 0x40, 0, 0, 1, 0x67, 0, 0, 0, 4, 5, 6, 7 };

    public static TheoryData<string, string?, bool, bool> Cases => new()
    {
        // case, kept record before the launch, a recording left by a killed launch, whether the record is played back
        { "none yet", null, false, false },
        { "a whole record", "record", false, true },
        { "garbage (the runtime ignores what it cannot use)", "garbage", false, true },
        { "cut short", "cut", false, true },
        { "empty", "empty", false, false },
        { "far too big to be a record", "huge", false, false },
        { "a killed launch's recording beside a whole record", "record", true, true },
        { "a killed launch's recording and no record", null, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_launch_plays_what_it_can_and_its_recording_replaces_the_kept_record(string name, string? kept, bool leftover, bool played)
    {
        var profile = new CompileProfile(folder, new FakeRecorder());
        byte[]? before = kept switch
        {
            "record" => record,
            "garbage" => System.Text.Encoding.ASCII.GetBytes("not a record at all"),
            "cut" => record[..5],
            "empty" => Array.Empty<byte>(),
            _ => null,
        };
        if (before != null)
            File.WriteAllBytes(profile.KeptPath, before);
        if (kept == "huge")
        {
            using var f = File.Create(profile.KeptPath);
            f.SetLength(CompileProfile.MAX_BYTES + 1);
        }

        if (leftover)
            File.WriteAllBytes(profile.RecordingPath, record[..3]);

        var recorder = new FakeRecorder { Writes = newRecord };
        profile = new CompileProfile(folder, recorder);
        Assert.True(profile.Start(), name);
        Assert.Equal(1, recorder.Starts);
        if (played)
            Assert.Equal(before, recorder.Played);
        else
            Assert.Null(recorder.Played);
        // Until the recording is finished the kept record is the last whole one (or none).
        Assert.Equal(played ? before : null, File.Exists(profile.KeptPath) ? File.ReadAllBytes(profile.KeptPath) : null);

        profile.Finish();
        Assert.Equal(newRecord, File.ReadAllBytes(profile.KeptPath));
        Assert.False(File.Exists(profile.RecordingPath), name);
        Assert.Equal(new[] { CompileProfile.FILE }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_recording_that_was_not_written_leaves_the_kept_record()
    {
        File.WriteAllBytes(Path.Combine(folder, CompileProfile.FILE), record);
        var nothing = new CompileProfile(folder, new FakeRecorder());
        nothing.Start();
        // The runtime wrote nothing over the copy it played: the copy is the kept record again.
        nothing.Finish();
        Assert.Equal(record, File.ReadAllBytes(nothing.KeptPath));

        var empty = new CompileProfile(folder, new FakeRecorder { Writes = Array.Empty<byte>() });
        empty.Start();
        empty.Finish();
        Assert.Equal(record, File.ReadAllBytes(empty.KeptPath));
        Assert.False(File.Exists(empty.RecordingPath));
    }

    [Fact]
    public void A_record_that_cannot_be_put_in_place_is_warned_about_and_the_game_goes_on()
    {
        // A folder stands where the record goes: the launch records, cannot keep it and says so.
        using var log = new Vantorra.Engine.Diagnostics.Logger { WriteToConsole = false };
        var profile = new CompileProfile(folder, new FakeRecorder { Writes = newRecord }, log);
        Directory.CreateDirectory(profile.KeptPath);
        File.WriteAllText(Path.Combine(profile.KeptPath, "x"), "x");
        Assert.True(profile.Start());
        profile.Finish();
        Assert.Equal(1, log.WarningCount);
        Assert.True(Directory.Exists(profile.KeptPath));

        // The next launch starts from no record, as with none.
        Directory.Delete(profile.KeptPath, recursive: true);
        var next = new FakeRecorder { Writes = record };
        profile = new CompileProfile(folder, next, log);
        Assert.True(profile.Start());
        Assert.Null(next.Played);
        profile.Finish();
        Assert.Equal(record, File.ReadAllBytes(profile.KeptPath));
    }

    [Fact]
    public void The_runtime_ignores_a_garbage_record_and_writes_its_own_over_it()
    {
        // The one test here that drives the runtime's own recording (it can be set up once per process). The runtime
        // records only on a machine of several cores.
        if (Environment.ProcessorCount < 2)
            return;
        var profile = new CompileProfile(folder);
        byte[] garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(profile.KeptPath, garbage);

        Assert.True(profile.Start());
        // Something for the runtime to compile (and record) after the start.
        Func<int, int> square = x => x * x;
        Assert.Equal(49, square(7));
        profile.Finish();

        byte[] kept = File.ReadAllBytes(profile.KeptPath);
        Assert.NotEmpty(kept);
        Assert.NotEqual(garbage, kept);
        Assert.False(File.Exists(profile.RecordingPath));
    }
}
