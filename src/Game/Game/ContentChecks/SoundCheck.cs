/*
 * Checks the sound files in two steps and hands the game its SoundLibrary. Prepare needs only the
 * content root: it parses the WAV files and looks for the game's own sounds. Its result goes to
 * Check as an object, which then looks for the sounds named by skills in the database.
 * context.Sounds is set only if both steps found no error, so it stays unset after any failure
 * here.
 */
using Vantorra.Data;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Audio;

namespace Vantorra.Game.ContentChecks;

/// <summary>Every sound under sounds/ is a 16-bit WAV, and every sound the game and its content play is there.</summary>
public sealed class SoundCheck : IPreparedContentCheck
{
    public const string SOUNDS_FOLDER = "sounds";

    public string Name => "sounds";

    /// <summary>Every WAV reads and the game's own sounds are there.</summary>
    /// <returns>Whether the folder was there and all of it checked out.</returns>
    public object? Prepare(string root, ContentReport report)
    {
        string folder = Path.Combine(root, SOUNDS_FOLDER);
        if (!Directory.Exists(folder))
        {
            report.Error(SOUNDS_FOLDER, "$", "the sounds folder is missing; generate it with 'dotnet run --project tools/ContentGen'");
            return null;
        }

        // The parsed sound is thrown away, as only the reader's verdict matters here. An
        // InvalidDataException becomes an error for that file and the loop goes on; other
        // exceptions, such as a failed read, leave the method.
        foreach (string file in Directory.EnumerateFiles(folder, "*.wav", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            try
            {
                WavReader.Read(relative, File.ReadAllBytes(file));
            }
            catch (InvalidDataException e)
            {
                report.Error(relative, "$", $"is not a sound the game can play: {e.Message}");
            }
        }

        foreach (string path in GameSounds.ALL)
            requireSound(report, folder, path, $"{SOUNDS_FOLDER}/{path}.wav", "$", "the game plays it");
        // Takes in any error the given report holds, not just those added above. False differs
        // from null: Check still looks at the skills' sounds after false, but does nothing after
        // null.
        return !report.HasErrors;
    }

    /// <summary>The sounds the content's skills play are there; the library is made when every sound checked out.</summary>
    public void Check(ContentCheckContext context, object? prepared)
    {
        // Null from Prepare, meaning no folder, fails this pattern. Without the early return, each
        // skill sound would be reported missing on top of the folder's own error.
        if (prepared is not bool soundsWhole)
            return;
        string folder = Path.Combine(context.Root, SOUNDS_FOLDER);
        // The context's report may already hold errors from elsewhere, so the count is compared
        // before and after to see only those added by this method.
        int before = context.Report.Errors.Count;
        if (context.Database != null)
        {
            var skills = new List<TS_MultShotData>();
            context.Database.GetAll(skills);
            foreach (var s in skills)
            {
                if (!string.IsNullOrEmpty(s.castSFX))
                    requireSound(context.Report, folder, s.castSFX, s.SourceFile ?? s.ContentPath, "$.castSFX", "the skill plays it");
            }

            var enemySkills = new List<EnemySkillData>();
            context.Database.GetAll(enemySkills);
            foreach (var s in enemySkills)
            {
                if (!string.IsNullOrEmpty(s.castSFX))
                    requireSound(context.Report, folder, s.castSFX, s.SourceFile ?? s.ContentPath, "$.castSFX", "the skill plays it");
            }
        }

        if (soundsWhole && context.Report.Errors.Count == before)
            context.Sounds = new SoundLibrary(folder);
    }

    private static void requireSound(ContentReport report, string folder, string path, string file, string at, string why)
    {
        // Path.Combine drops the folder when the second path is rooted, and a ".." part can climb
        // out of it, so both are refused before the disk is asked. Whole parts are compared:
        // "a/../b" is refused, "a..b" is not.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            report.Error(file, at, $"'{path}' is not a sound path under {SOUNDS_FOLDER}/");
        else if (!File.Exists(Path.Combine(folder, path + ".wav")))
            report.Error(file, at, $"the sound '{path}' ({SOUNDS_FOLDER}/{path}.wav) is missing; {why}");
    }
}
