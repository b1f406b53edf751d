/*
 * Holds the list of trait assets and finds one by its id with a linear scan. Validation reports
 * empty entries, repeated ids and gaps in the id range, collecting all of them in one pass over
 * the content instead of stopping at the first.
 */
using Vantorra.Engine.Content;

namespace Vantorra.Game.Traits;

/// <summary>Every trait of the game; each trait id from 0 to <see cref="ScriptableTrait.TRAIT_COUNT"/> − 1 has exactly one.</summary>
public sealed class TraitLibrary : DataAsset
{
    public ScriptableTrait[] traits { get; init; } = Array.Empty<ScriptableTrait>();

    /// <summary>The trait with the id; null when none.</summary>
    public ScriptableTrait? GetTrait(int id)
    {
        foreach (var t in traits)
        {
            if (t != null && t.ID == id)
                return t;
        }

        return null;
    }

    protected override void Validate(ContentValidation validation)
    {
        // Maps each id to the path of the first entry that used it, so a repeat can name both
        // places.
        var seen = new Dictionary<int, string>();
        for (int i = 0; i < traits.Length; i++)
        {
            string path = $"$.traits[{i}]";
            var t = traits[i];
            if (t == null)
            {
                validation.Error(this, "an entry is empty; list a trait asset", path);
                // Skipped because the checks below read the entry's id.
                continue;
            }

            if (!seen.TryAdd(t.ID, path))
                validation.Error(this, $"{t.ContentPath} has id {t.ID}, already used at {seen[t.ID]}; trait ids are unique", path);
        }

        // Runs after the whole list is read, as an id may stand at any index.
        for (int id = 0; id < ScriptableTrait.TRAIT_COUNT; id++)
        {
            if (!seen.ContainsKey(id))
                validation.Error(this, $"trait id {id} has no trait; list one trait asset per id from 0 to {ScriptableTrait.TRAIT_COUNT - 1}", "$.traits");
        }
    }
}
