using Vantorra.Data;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Audio;

namespace Vantorra.Game.ContentChecks;

/// <summary>Every sound under sounds/ is a 16-bit WAV, and every sound the game and its content play is there.</summary>
public sealed class SoundCheck : IContentCheck
{
    public const string SOUNDS_FOLDER = "sounds";

    public string Name => "sounds";

    public void Check(ContentCheckContext context)
    {
        string folder = Path.Combine(context.Root, SOUNDS_FOLDER);
        if (!Directory.Exists(folder))
        {
            context.Report.Error(SOUNDS_FOLDER, "$", "the sounds folder is missing; generate it with 'dotnet run --project tools/ContentGen'");
            return;
        }

        int before = context.Report.Errors.Count;
        foreach (string file in Directory.EnumerateFiles(folder, "*.wav", SearchOption.AllDirectories))
        {
            string relative = context.RelativePath(file);
            try
            {
                WavReader.Read(relative, File.ReadAllBytes(file));
            }
            catch (InvalidDataException e)
            {
                context.Report.Error(relative, "$", $"is not a sound the game can play: {e.Message}");
            }
        }

        foreach (string path in GameSounds.ALL)
            requireSound(context, folder, path, $"{SOUNDS_FOLDER}/{path}.wav", "$", "the game plays it");

        if (context.Database != null)
        {
            var skills = new List<TS_MultShotData>();
            context.Database.GetAll(skills);
            foreach (var s in skills)
            {
                if (!string.IsNullOrEmpty(s.castSFX))
                    requireSound(context, folder, s.castSFX, s.SourceFile ?? s.ContentPath, "$.castSFX", "the skill plays it");
            }

            var enemySkills = new List<EnemySkillData>();
            context.Database.GetAll(enemySkills);
            foreach (var s in enemySkills)
            {
                if (!string.IsNullOrEmpty(s.castSFX))
                    requireSound(context, folder, s.castSFX, s.SourceFile ?? s.ContentPath, "$.castSFX", "the skill plays it");
            }
        }

        if (context.Report.Errors.Count == before)
            context.Sounds = new SoundLibrary(folder);
    }

    private static void requireSound(ContentCheckContext context, string folder, string path, string file, string at, string why)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            context.Report.Error(file, at, $"'{path}' is not a sound path under {SOUNDS_FOLDER}/");
        else if (!File.Exists(Path.Combine(folder, path + ".wav")))
            context.Report.Error(file, at, $"the sound '{path}' ({SOUNDS_FOLDER}/{path}.wav) is missing; {why}");
    }
}
