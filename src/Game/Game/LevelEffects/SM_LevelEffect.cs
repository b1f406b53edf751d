using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// A rule the survival mode adds from a fixed day on. It does nothing until the chain manager activates it (at the
/// start of its day's defend, or at scene start for a continued run past that day); from then on it acts on every
/// later day of the scene. A continued run activates it again and hands it the run record, from which an effect
/// with a clock of its own takes up where the saved run was.
/// </summary>
public abstract class SM_LevelEffect : Component
{
    /// <summary>Whether the chain manager has activated the effect in this scene.</summary>
    public bool activated { get; private set; }

    /// <summary>Starts the effect (once per scene; a second call does nothing).</summary>
    public void Activate()
    {
        if (activated)
            return;
        activated = true;
        ActivateLevelEffect();
    }

    protected virtual void ActivateLevelEffect()
    {
    }

    /// <summary>Writes what the effect keeps with the run into the record (at every save while it is active).</summary>
    public virtual void SaveLevelEffect(AS_LevelInfo record)
    {
    }

    /// <summary>Takes up the saved state after a continued run activated the effect again.</summary>
    public virtual void LoadLevelEffect(AS_LevelInfo record)
    {
    }
}

/// <summary>One survival level effect and the day it starts on.</summary>
public sealed class SM_LevelEffectInfo
{
    public int targetDay;
    public SM_LevelEffect? levelEffect;

    public SM_LevelEffectInfo(int targetDay, SM_LevelEffect levelEffect)
    {
        this.targetDay = targetDay;
        this.levelEffect = levelEffect;
    }
}

/// <summary>The survival mode's level effects with their first days, in the order they start.</summary>
public sealed class SM_LevelEffectList : DataAsset
{
    public const string PATH = "survival/level-effects";

    public sealed class Entry
    {
        public int targetDay { get; init; }
        public required Template levelEffect { get; init; }
    }

    public required Entry[] effects { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        int previous = 0;
        for (int i = 0; i < effects.Length; i++)
        {
            var e = effects[i];
            if (e.targetDay < 1)
                validation.Error(this, $"the first day is {e.targetDay}; days count from 1", $"$.effects[{i}].targetDay");
            else if (e.targetDay < previous)
                validation.Error(this, $"day {e.targetDay} comes before day {previous} of the entry above; the effects start in list order", $"$.effects[{i}].targetDay");
            previous = Math.Max(previous, e.targetDay);
            if (!Actors.Skills.Helpers.SkillContent.Carries<SM_LevelEffect>(e.levelEffect))
                validation.Error(this, $"the template {e.levelEffect.ContentPath} carries no survival level effect", $"$.effects[{i}].levelEffect");
            checkSummons(validation, e.levelEffect, $"$.effects[{i}].levelEffect");
        }
    }

    // The undead summons call up loaded enemy kinds: a wrong id is a content error now, not a silent day 25.
    private void checkSummons(ContentValidation validation, Template template, string at)
    {
        foreach (var component in template.Root.Components)
        {
            if (!typeof(SM_LE_SummonUndead).IsAssignableFrom(component.Type))
                continue;
            if (!component.TryGetValue(nameof(SM_LE_SummonUndead.spawnInfo), out object? value, out string path)
                || value is not Defense.EnemySpawnConfiguration[] { Length: > 0 } spawns)
            {
                validation.Error(this, $"the undead summons of {template.ContentPath} name no enemy to call up ({path})", at);
                continue;
            }

            var kinds = new List<Enemies.EnemyEncyclopedia>();
            validation.Database.GetAll(kinds);
            foreach (var spawn in spawns)
            {
                if (kinds.Find(k => k.enemyData.ID == spawn.enemyId) == null)
                    validation.Error(this, $"the undead summons of {template.ContentPath} call up enemy {spawn.enemyId}, which no enemy kind is ({path})", at);
            }
        }
    }

    /// <summary>Places a copy of every effect under the holder; the chain manager's list, in order.</summary>
    public SM_LevelEffectInfo[] Place(Transform holder)
    {
        var placed = new SM_LevelEffectInfo[effects.Length];
        for (int i = 0; i < effects.Length; i++)
        {
            var go = effects[i].levelEffect.Instantiate(holder);
            var effect = go.GetComponent<SM_LevelEffect>()
                         ?? throw new InvalidOperationException($"The template {effects[i].levelEffect.ContentPath} carries no {nameof(SM_LevelEffect)}.");
            placed[i] = new SM_LevelEffectInfo(effects[i].targetDay, effect);
        }

        return placed;
    }
}
