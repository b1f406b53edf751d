using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Mana burn: every period the enemy burns one random row of the grid, emptying the mana of every tower in it, and buffs itself.</summary>
public sealed class ES_ManaBurnData : EnemySkillData
{
    /// <summary>The buff the enemy gives itself at each burn.</summary>
    public required ScriptableBuff manaBurnBuff { get; init; }

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Seconds between burns; the first comes one period after the spawn.</summary>
    public float repeatTime { get; init; }

    /// <summary>The beam drawn along the row (carries a <see cref="ManaBurnLaser"/>; it goes back by itself).</summary>
    public Template? laserFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(laserFX);
        templates.Add(timedBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ManaBurnAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<ManaBurnLaser>(validation, this, laserFX, "$.laserFX", "a mana-burn beam", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, laserFX, "$.laserFX", "the beam goes back to its pool itself once it has faded");
        if (repeatTime <= 0f)
            validation.Error(this, $"repeatTime is {repeatTime}; the burn repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
    }
}

/// <summary>The mana-burn agent: a repeating timer on an unparented driver; the mana is gone at once, the beam is only its picture.</summary>
public sealed class ES_ManaBurnAgent : RepeatingEnemySkillAgent
{
    private readonly ES_ManaBurnData manaBurnData;

    public ES_ManaBurnAgent(ES_ManaBurnData data, GameObject obj)
        : base(data, obj, data.timedBehaviorTemplate, data.repeatTime)
    {
        manaBurnData = data;
    }

    protected override void ResetLife()
    {
        lastRow = -1;
        lastBurned = 0;
    }

    /// <summary>The row of the last burn; -1 before the first.</summary>
    public int lastRow { get; private set; } = -1;

    /// <summary>How many towers the last burn emptied.</summary>
    public int lastBurned { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        var grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        CountCast();
        PlayCastSound();
        var size = grid.GetDimensions();
        int r = GameRandom.Shared.Range(0, size.y);
        lastRow = r;
        lastBurned = 0;
        for (int x = 0; x < size.x; x++)
        {
            var cell = new IntVector2(x, r);
            if (grid.Fits(cell) != TowerFitStatus.Overlaps)
                continue;
            var body = grid.GetTile(cell).m_Tower?.towerLevel;
            if (body == null)
                continue;
            body.affector.SetMana(0, true);
            lastBurned++;
        }

        controller.buffableEntity.AddBuff(manaBurnData.manaBurnBuff.InitializeBuff(controller.GameObject, null));
        if (manaBurnData.laserFX != null)
        {
            var laser = Poolable.TryGetPoolable<ManaBurnLaser>(manaBurnData.laserFX);
            laser?.Initialization(controller, grid.GridToWorld(new IntVector2(0, r)), grid.GridToWorld(new IntVector2(size.x - 1, r)));
        }
    }

    public override void StopCast(bool forceStop) => repeatTimer.Clear();
}
