using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Text;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Mana drain: every period the towers near the enemy lose all their mana, and the enemy heals for each point taken.</summary>
public sealed class ES_ManaDrainData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timeBehaviorTemplate { get; init; }

    /// <summary>World units around the enemy's aim point.</summary>
    public float radius { get; init; }

    /// <summary>Health healed per mana point drained.</summary>
    public int restoreHealthPerMana { get; init; } = 20;

    /// <summary>Seconds between drains; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; } = 15f;

    /// <summary>The physics layers of the towers.</summary>
    public int towerLayerMask { get; init; }

    /// <summary>Particles flying from a drained tower to the enemy (carries a <see cref="ParticleAttractorLinear"/> and releases itself).</summary>
    public Template? effectParticleTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(timeBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ManaDrainAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        SkillContent.Require<ParticleAttractorLinear>(validation, this, effectParticleTemplate, "$.effectParticleTemplate", "a particle attractor", required: false);
        if (effectParticleTemplate != null && !SkillContent.Carries<AutoDestroy>(effectParticleTemplate))
            validation.Error(this, $"the template {effectParticleTemplate.ContentPath} has no {nameof(AutoDestroy)}; the drain launches its particles and never takes them back", SkillContent.PathOf(this, "$.effectParticleTemplate"));
        if (radius <= 0f)
            validation.Error(this, $"radius is {radius}; the drain reaches a number of world units above 0", SkillContent.PathOf(this, "$.radius"));
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the drain repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        if (towerLayerMask == 0)
            validation.Error(this, "towerLayerMask is 0; it reaches no tower", SkillContent.PathOf(this, "$.towerLayerMask"));
    }
}

/// <summary>The mana-drain agent: a repeating timer on an unparented driver, from the spawn until the enemy dies.</summary>
public sealed class ES_ManaDrainAgent : RepeatingEnemySkillAgent
{
    private readonly ES_ManaDrainData manaDrainData;

    // PERF: one scratch list per agent, filled by the overlap query at each drain.
    private readonly List<Tower> towers = new List<Tower>();

    public ES_ManaDrainAgent(ES_ManaDrainData data, GameObject obj)
        : base(data, obj, data.timeBehaviorTemplate, data.repeatTime)
    {
        manaDrainData = data;
    }

    protected override void ResetLife()
    {
        lastHeal = 0;
    }

    /// <summary>The health healed by the last drain.</summary>
    public int lastHeal { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
        {
            repeatTimer.Clear();
            return;
        }

        CountCast();
        Vector2 at = controller.targetableTransform.Position2D;
        towers.Clear();
        SkillQuery.TowersInCircle(at, manaDrainData.radius, manaDrainData.towerLayerMask, towers);
        int total = 0;
        for (int i = 0; i < towers.Count; i++)
        {
            var attack = towers[i].towerLevel!.affector;
            int mana = attack.currentMana;
            attack.SetMana(0, true);
            // A tower below 0 mana (an item can push it there) gives nothing; counting it would lower the heal.
            if (mana <= 0)
                continue;
            total += mana;
            if (manaDrainData.effectParticleTemplate != null)
            {
                var particles = Poolable.TryGetPoolable<ParticleAttractorLinear>(manaDrainData.effectParticleTemplate);
                if (particles != null)
                {
                    particles.Transform.Position = new Vector3(attack.targetter.Transform.Position2D, 0f);
                    particles.PlayParticle(controller.targetableTransform);
                }
            }
        }

        towers.Clear();
        lastHeal = total * manaDrainData.restoreHealthPerMana;
        if (total <= 0)
            return;
        controller.ChangeHealth(lastHeal);
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingETCText(at, lastHeal, 0);
    }
}
