/*
 * Compares the shrine table with the sprites, assets and strings that its rows refer to. Check
 * first handles what the shrines share, the effect templates and the spent picture, and then goes
 * through the shrines one by one. Database, sprites and strings may each be null, which skips only
 * the tests that read them, while a missing shrine table ends the whole check. Problems are
 * reported and the loop goes on, so one run can list several.
 */
using Vantorra.Data;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// What the shrines take from the rest of the content: both pictures of every shrine and the spent picture in the
/// art, each shrine's name, trigger and effect texts in both languages, the Stone drop table and the Oblivion debuff
/// as assets of their types, and the effect templates of the shrine field.
/// </summary>
public sealed class ShrineContentCheck : IContentCheck
{
    public string Name => "shrines";

    public void Check(ContentCheckContext context)
    {
        var shrines = context.Tables?.shrineTable.shrines;
        if (shrines == null)
            return;
        const string file = DataTableLoader.SHRINES_FILE;
        var db = context.Database;
        if (db != null)
        {
            foreach (string path in ShrineLook.Templates)
            {
                if (!db.TryGetTemplate(path, out _))
                    context.Report.Error(path + ".json", "$", "the shrine field needs this effect template");
            }
        }

        // Tested outside the loop because the shrines share this one picture: its absence is
        // reported once, against the sprite index and not a shrine.
        if (context.Sprites != null && !context.Sprites.Contains(ShrineLook.SPENT_PICTURE))
            context.Report.Error(ArtCheck.INDEX_FILE, "$.sprites", $"has no sprite '{ShrineLook.SPENT_PICTURE}', which a spent shrine shows");
        for (int i = 0; i < shrines.Count; i++)
        {
            ScriptableShrine shrine = shrines[i];
            // The row's index makes the error findable: a bad top picture in the third shrine is
            // reported at "$.shrines[2].topSprite".
            string at = $"$.shrines[{i}]";
            if (context.Sprites != null)
            {
                if (!context.Sprites.Contains(shrine.topSprite))
                    context.Report.Error(file, at + ".topSprite", $"\"{shrine.topSprite}\" is not a sprite of {ArtCheck.INDEX_FILE}");
                if (!context.Sprites.Contains(shrine.bottomSprite))
                    context.Report.Error(file, at + ".bottomSprite", $"\"{shrine.bottomSprite}\" is not a sprite of {ArtCheck.INDEX_FILE}");
            }

            // A null dropTable means the shrine has none and is accepted. The typed lookup reports
            // a path that doesn't lead to a DropTable.
            if (db != null && shrine.dropTable != null && !db.TryGet(shrine.dropTable, out DropTable? _))
                context.Report.Error(file, at + ".dropTable", $"\"{shrine.dropTable}\" is not a DropTable of the content");
            if (db != null && shrine.debuff != null)
            {
                // The flag is read only once the lookup has found a buff, so a debuff path gives
                // at most one of these two errors.
                if (!db.TryGet(shrine.debuff, out ScriptableBuff? buff))
                    context.Report.Error(file, at + ".debuff", $"\"{shrine.debuff}\" is not a buff of the content");
                else if (!buff.isDebuff)
                    context.Report.Error(file, at + ".debuff", $"\"{shrine.debuff}\" is not a debuff (isDebuff is false)");
            }

            // This skips only the texts, which is why they come last in the loop: the picture and
            // asset tests above have already run for this shrine.
            if (context.Strings == null)
                continue;
            foreach (string prefix in new[] { "Shrine_Name_", "Shrine_TriggerDesc_", "Shrine_EffectDesc_" })
            {
                foreach (var locale in Enum.GetValues<Localization.LocalCode>())
                {
                    if (!context.Strings.Contains("Shrine", prefix + shrine.id, locale))
                        context.Report.Error(file, at + ".id", $"the {locale} string table \"Shrine\" has no text {prefix}{shrine.id}");
                }
            }
        }
    }
}
