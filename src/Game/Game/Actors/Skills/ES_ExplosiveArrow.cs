using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Explosive arrow: every period the boss looses arrows at a few random towers; each one struck loses its mana and is debuffed.</summary>
public sealed class ES_ExplosiveArrowData : EnemySkillData
{
    /// <summary>World units around the world origin (the board's centre) in which towers are aimed at.</summary>
    public const float REACH = 10f;

    /// <summary>The arrow (carries an <see cref="ExplosiveArrow"/>; it goes back by itself when it lands).</summary>
    public required Template arrowTemplate { get; init; }

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Seconds between volleys; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; } = 25f;

    /// <summary>Arrows per volley at most (one per tower).</summary>
    public int maxCount { get; init; } = 3;

    /// <summary>The physics layers of the towers.</summary>
    public int towerMask { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(arrowTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ExplosiveArrowAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<ExplosiveArrow>(validation, this, arrowTemplate, "$.arrowTemplate", "an explosive arrow");
        SkillContent.Forbid<Vantorra.Game.VisualEffects.AutoDestroy>(validation, this, arrowTemplate, "$.arrowTemplate", "the arrow goes back to its pool itself when it lands");
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the volley repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        if (maxCount <= 0)
            validation.Error(this, $"maxCount is {maxCount}; a volley looses 1 arrow or more", SkillContent.PathOf(this, "$.maxCount"));
        if (towerMask == 0)
            validation.Error(this, "towerMask is 0; it reaches no tower", SkillContent.PathOf(this, "$.towerMask"));
    }
}

/// <summary>The explosive-arrow agent: a repeating timer on a driver under the boss's body; arrows in flight finish their flight after the boss is gone.</summary>
public sealed class ES_ExplosiveArrowAgent : RepeatingEnemySkillAgent
{
    private readonly ES_ExplosiveArrowData thisSkillData;

    // PERF: one scratch list per agent, filled by the overlap query and shuffled in place at each volley.
    private readonly List<Tower> towers = new List<Tower>();

    public ES_ExplosiveArrowAgent(ES_ExplosiveArrowData data, GameObject obj)
        : base(data, obj, data.timedBehaviorTemplate, data.repeatTime, onEnemy: true)
    {
        thisSkillData = data;
    }

    protected override void ResetLife()
    {
        lastVolley = 0;
    }

    /// <summary>The arrows loosed by the last volley.</summary>
    public int lastVolley { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        PlayCastSound();
        towers.Clear();
        SkillQuery.TowersInCircle(Vector2.Zero, ES_ExplosiveArrowData.REACH, thisSkillData.towerMask, towers);
        towers.ShuffleSelf();
        int count = Math.Min(thisSkillData.maxCount, towers.Count);
        lastVolley = 0;
        Vector2 from = controller.targetableTransform.Position2D;
        for (int i = 0; i < count; i++)
        {
            var tower = towers[i];
            if (tower.placementArea == null)
                continue;
            var arrow = Poolable.TryGetPoolable<ExplosiveArrow>(thisSkillData.arrowTemplate);
            if (arrow == null)
                continue;
            arrow.Transform.Position = new Vector3(from, 0f);
            arrow.Setup(tower.placementArea, tower.gridPosition);
            lastVolley++;
        }

        towers.Clear();
    }

    protected override void InvalidCast() => repeatTimer.Clear();

    public override void StopCast(bool forceStop) => repeatTimer.Clear();
}
