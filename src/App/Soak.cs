/*
 * Crosses difficulties, skills and seeds into a job list, then starts this same program once per
 * job and reads the child's "result" line back as text. Run owns the job list, the shared
 * temporary folder and the totals; play handles one child process and turns its output into an
 * Outcome. The totals are computed only after the parallel part has ended, so they read the
 * results without locking. The field names play looks up must match those GameApp prints at the
 * end of a headless autoplay run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vantorra.App;

/// <summary>
/// Plays many seeds of the whole road headless, each in a process of its own (the game keeps static state, so runs
/// never share one), a few at a time. It prints one line per run and a summary, and fails on any exception, error
/// or hang.
/// </summary>
public static class Soak
{
    /// <summary>Seconds of wall time after which a run still going counts as a hang and is stopped.</summary>
    public const int WALL_LIMIT_SECONDS = 600;

    private sealed record Job(int Seed, float Skill, int Difficulty);

    /// <summary>
    /// A "-" in Error, Casts or Kinds means there is nothing to report; Run, addCasts and kindsLine
    /// test for exactly that text.
    /// </summary>
    private sealed record Outcome(Job Job, string Result, int Acts, int Nodes, int Kills, int Life, long Frames, string Tally, double Wall, string Error, string Casts = "-", string Kinds = "-");

    public static int Run(AppArguments args, int seeds)
    {
        var jobs = new List<Job>();
        foreach (int difficulty in args.SoakDifficulties)
        {
            foreach (float skill in args.SoakSkills)
            {
                // Each difficulty and skill pair gets the same seeds, so their summaries compare
                // like with like: a SoakSeed of 100 with 3 seeds gives 100, 101 and 102 for each
                // pair.
                for (int i = 0; i < seeds; i++)
                    jobs.Add(new Job(args.SoakSeed + i, skill, difficulty));
            }
        }

        // The process id keeps the folders of two soaks running at the same time apart.
        string root = Path.Combine(Path.GetTempPath(), "vantorra-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        // Each worker writes only the slot of its own job index, so the array needs no lock and
        // keeps job order whatever order the runs end in.
        var results = new Outcome[jobs.Count];
        var console = new object();
        try
        {
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = args.Jobs }, i =>
            {
                results[i] = play(jobs[i], args, Path.Combine(root, i.ToString(CultureInfo.InvariantCulture)));
                lock (console)
                    Console.WriteLine(describe(results[i]));
            });
        }
        finally
        {
            try
            {
                // The run folders go even when a run threw. An IOException here is only reported,
                // so it does not cost the summaries.
                Directory.Delete(root, true);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"The soak's run folders in {root} were not removed: {e.Message}");
            }
        }

        int exitCode = GameApp.EXIT_OK;
        foreach (int difficulty in args.SoakDifficulties)
        foreach (float skill in args.SoakSkills)
        {
            int victories = 0, defeats = 0, errors = 0, hangs = 0;
            double wall = 0;
            foreach (Outcome o in results)
            {
                // Exact float comparison works here because the job holds an unchanged copy of the
                // value from the same list.
                if (o.Job.Skill != skill || o.Job.Difficulty != difficulty)
                    continue;
                wall += o.Wall;
                // The order of these tests matters: a run stopped for hanging also carries an
                // error text, and must count once, as a hang. A victory that logged an error
                // counts as an error, and so does any other outcome, such as "unfinished".
                if (o.Result == "hang")
                    hangs++;
                else if (o.Error != "-" || o.Result is not ("victory" or "defeat"))
                    errors++;
                else if (o.Result == "victory")
                    victories++;
                else
                    defeats++;
            }

            // One error or hang in any pair fails the whole soak; defeats do not.
            if (errors > 0 || hangs > 0)
                exitCode = GameApp.EXIT_FAILED;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"summary difficulty={difficulty} skill={skill} runs={seeds} victories={victories} defeats={defeats} errors={errors} hangs={hangs} wall={wall:F1}s"));
        }

        // Every enemy skill that took effect over the soak, with how often, per difficulty and in all.
        var all = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (int difficulty in args.SoakDifficulties)
        {
            var casts = new SortedDictionary<string, long>(StringComparer.Ordinal);
            foreach (Outcome o in results)
            {
                if (o.Job.Difficulty == difficulty)
                    addCasts(o.Casts, casts);
            }

            foreach (var (name, n) in casts)
                all[name] = all.GetValueOrDefault(name) + n;
            Console.WriteLine($"enemy skills difficulty={difficulty} {describeCasts(casts)}");
        }

        Console.WriteLine($"enemy skills all {describeCasts(all)}");
        Console.WriteLine(kindsLine(results));
        return exitCode;
    }

    /// <summary>The tower kinds the pilots built over all runs, by id.</summary>
    private static string kindsLine(Outcome[] results)
    {
        var seen = new SortedSet<int>();
        foreach (Outcome o in results)
        {
            if (o.Kinds == "-")
                continue;
            foreach (string id in o.Kinds.Split(','))
            {
                // The set drops repeats across runs and keeps the ids in numeric order; text that
                // is not a number is skipped.
                if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    seen.Add(n);
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"kinds built={seen.Count}: {(seen.Count == 0 ? "-" : string.Join(',', seen))}");
    }

    private static void addCasts(string casts, SortedDictionary<string, long> into)
    {
        if (casts == "-")
            return;
        foreach (string part in casts.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting at the last colon lets a name hold colons itself: "a:b:3" adds 3 to "a:b".
            // Parts with no name or no whole number after the colon are skipped.
            int colon = part.LastIndexOf(':');
            if (colon > 0 && long.TryParse(part[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                into[part[..colon]] = into.GetValueOrDefault(part[..colon]) + n;
        }
    }

    private static string describeCasts(SortedDictionary<string, long> casts)
        => casts.Count == 0 ? "none" : string.Join(' ', casts.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key}={c.Value}")));

    private static string describe(Outcome o) => string.Create(CultureInfo.InvariantCulture,
        $"seed={o.Job.Seed} difficulty={o.Job.Difficulty} skill={o.Job.Skill} outcome={o.Result} acts={o.Acts} nodes={o.Nodes} kills={o.Kills} life={o.Life} frames={o.Frames} wall={o.Wall:F1}s {o.Tally} exception={o.Error}");

    /// <summary>One headless run of the whole road in a process of its own, with a fresh data folder.</summary>
    private static Outcome play(Job job, AppArguments args, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        (string program, string? assembly) = self();
        start.FileName = program;
        if (assembly != null)
            start.ArgumentList.Add(assembly);
        // Autoplay from the main menu is what makes GameApp play the whole road and lets the pilot
        // quit at its end. Numbers are written in the invariant culture, so a skill of 0.5 never
        // becomes "0,5".
        foreach (string a in new[]
                 {
                     "--headless", "--scene", GameScenes.MAIN_MENU, "--autoplay", "--seed", job.Seed.ToString(CultureInfo.InvariantCulture),
                     "--autoplay-skill", job.Skill.ToString(CultureInfo.InvariantCulture), "--autoplay-difficulty", job.Difficulty.ToString(CultureInfo.InvariantCulture), "--hang-frames", args.HangFrames.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", dataDir,
                 })
            start.ArgumentList.Add(a);

        if (args.SoakKeepLife)
            start.ArgumentList.Add("--autoplay-keep-life");
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"The soak could not start {program}.");
        string? result = null;
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream closes. If several lines matched, the last would win.
            if (e.Data != null && e.Data.StartsWith("result ", StringComparison.Ordinal))
                result = e.Data;
        };
        var errorText = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (errorText)
                    errorText.AppendLine(e.Data);
        };
        // Both streams are read while the child runs; a pipe left to fill up would block the child
        // and look like a hang.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(WALL_LIMIT_SECONDS)))
        {
            process.Kill(entireProcessTree: true);
            // Waiting for the killed process to be gone matters because Run deletes its data
            // folder afterwards.
            process.WaitForExit();
            return new Outcome(job, "hang", 0, 0, 0, 0, 0, "-", watch.Elapsed.TotalSeconds, $"still_running_after_{WALL_LIMIT_SECONDS}s");
        }

        // The wait with a time limit can return before the last output has been handled. This one
        // also waits for the output handlers, so result and errorText are complete below.
        process.WaitForExit();
        double wall = watch.Elapsed.TotalSeconds;
        if (result == null)
        {
            // A child that ended without a result line is described by its exit code and first
            // error line: code 1 with "No data folder" becomes "exit_1:_No_data_folder".
            // Underscores keep it one word in the printed line.
            string first = errorText.ToString().Split('\n', 2)[0].Trim();
            return new Outcome(job, "error", 0, 0, 0, 0, 0, "-", wall, $"exit_{process.ExitCode}:_{first.Replace(' ', '_')}");
        }

        string field(string name)
        {
            // The name must start the line or follow a space, and the value runs to the next
            // whitespace: "life" in "kills=40 life=12 frames=900" gives "12". GameApp puts
            // underscores in its error text, so that survives whole. A missing field gives an
            // empty string.
            Match m = Regex.Match(result, $@"(?:^| ){name}=(\S+)");
            return m.Success ? m.Groups[1].Value : "";
        }

        int number(string name) => int.TryParse(field(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        string tally = string.Join(' ', new[] { "built", "merged", "sold", "rerolled", "items", "bought", "treasures", "rests", "board" }.Select(n => $"{n}={field(n)}"));
        // Missing numbers become 0, and empty error, casts and kinds become the "-" that the
        // totals expect.
        return new Outcome(job, field("outcome"), number("acts"), number("nodes"), number("kills"), number("life"),
            long.TryParse(field("frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) ? f : 0, tally, wall, field("error") is { Length: > 0 } e ? e : "-", field("casts") is { Length: > 0 } c ? c : "-",
            field("kinds") is { Length: > 0 } k ? k : "-");
    }

    /// <summary>The program that runs this game again: the app host itself, or the dotnet host with the game's assembly.</summary>
    private static (string program, string? assembly) self()
    {
        string process = Environment.ProcessPath ?? throw new InvalidOperationException("The soak cannot find its own program.");
        string name = Path.GetFileNameWithoutExtension(process);
        // Under the dotnet host the process path names the host, not the game, so the assembly has
        // to be passed as its first argument.
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (process, typeof(Soak).Assembly.Location);
        return (process, null);
    }
}
