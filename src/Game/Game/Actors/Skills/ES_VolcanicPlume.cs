using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Volcanic Plume: every period a series of eruptions rains on distinct random grid cells, more of them the lower the enemy's health.</summary>
public sealed class ES_VolcanicPlumeData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>The eruption (carries a <see cref="VolcanicPlumeProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>Given to the tower an eruption lands on (no caster).</summary>
    public required ScriptableBuff flameDebuff { get; init; }

    /// <summary>Mana an eruption takes from the tower it lands on.</summary>
    public int removeMana { get; init; } = 30;

    /// <summary>Eruptions per series: the minimum at full health, up to the maximum close to death.</summary>
    public required IntMinMax eruptionCount { get; init; }

    /// <summary>Seconds between two series; the first comes one period after the spawn.</summary>
    public int repeatTime { get; init; } = 60;

    /// <summary>Seconds between two eruptions of a series (and before the first).</summary>
    public float tickIntervalTime { get; init; } = 0.3f;

    /// <summary>The largest random offset of a launch point from the enemy, in x and in y.</summary>
    public Vector2 ranOffset { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_VolcanicPlumeAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(projectileTemplate);
        templates.Add(timedBehaviorTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<VolcanicPlumeProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "an eruption");
        if (eruptionCount.min < 1 || eruptionCount.max < eruptionCount.min)
            validation.Error(this, $"eruptionCount is {eruptionCount.min}..{eruptionCount.max}; a series has at least 1 eruption and the maximum is not below the minimum", SkillContent.PathOf(this, "$.eruptionCount"));
        if (repeatTime <= 0)
            validation.Error(this, $"repeatTime is {repeatTime}; the plume repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.repeatTime"));
        if (tickIntervalTime < 0f)
            validation.Error(this, $"tickIntervalTime is {tickIntervalTime}; a pause is 0 s or more", SkillContent.PathOf(this, "$.tickIntervalTime"));
    }
}

/// <summary>
/// The volcanic-plume agent: a repeating timer on a driver under the enemy; each tick runs one eruption series on
/// the level manager (it outlives nothing: a dead or stunned enemy ends it). A series never draws more cells than the
/// grid has.
/// </summary>
public sealed class ES_VolcanicPlumeAgent : EnemySkillAgent
{
    private readonly ES_VolcanicPlumeData volcanicData;
    private readonly SkillTimer tickDamageTimer;
    private readonly List<int> cells = new List<int>();
    private Routine? series;

    public ES_VolcanicPlumeAgent(ES_VolcanicPlumeData data, GameObject obj)
        : base(data, obj)
    {
        volcanicData = data;
        tickDamageTimer = CreateTimer(data.timedBehaviorTemplate);
        begin();
    }

    private void begin()
    {
        if (!enemyGoneOrDead)
            tickDamageTimer.Start(volcanicData.repeatTime, onEffect, repeat: true, controller.Transform);
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        currentEruptionCount = 0;
        launched = 0;
        begin();
    }

    /// <summary>Eruptions of the last series.</summary>
    public int currentEruptionCount { get; private set; }

    /// <summary>Eruptions launched in this life.</summary>
    public int launched { get; private set; }

    /// <summary>Whether a series runs.</summary>
    public bool isErupting => series != null;

    private bool stunned => controller.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun);

    /// <summary>Eruptions for a health fraction: the minimum at full health, one more per step down, the maximum near death.</summary>
    public static int EruptionsFor(IntMinMax count, float normalizedHealth)
    {
        float t = Math.Clamp(normalizedHealth, 0f, 1f);
        int n = (int)(count.max + 1 - t * (count.max + 1 - count.min));
        return Math.Clamp(n, count.min, count.max);
    }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || stunned)
            return;
        if (LevelManager.instanceExists && LevelManager.instance!.isGameOver)
        {
            StopCast(false);
            return;
        }

        var grid = TowerManagement.GetGrid();
        if (grid == null || !LevelManager.instanceExists)
            return;
        CountCast();
        currentEruptionCount = EruptionsFor(volcanicData.eruptionCount, controller.normalizedHealth);
        stopSeries();
        series = LevelManager.instance!.StartRoutine(eruptions(grid, currentEruptionCount));
    }

    private IEnumerator eruptions(Towers.Placement.TowerPlacementGrid grid, int count)
    {
        if (enemyGoneOrDead || stunned)
        {
            series = null;
            yield break;
        }

        var size = grid.GetDimensions();
        int total = size.x * size.y;
        cells.Clear();
        for (int i = 0; i < total; i++)
            cells.Add(i);
        // A series draws distinct cells, so it never has more eruptions than the grid has cells.
        count = Math.Min(count, total);
        float elapsed = 0f;
        int fired = 0;
        while (fired < count)
        {
            if (enemyGoneOrDead || stunned)
                break;
            elapsed += Time.DeltaTime;
            if (elapsed >= volcanicData.tickIntervalTime)
            {
                elapsed = 0f;
                int pick = GameRandom.Shared.Range(0, cells.Count);
                int linear = cells[pick];
                cells.RemoveAt(pick);
                var tile = grid.GetTile(new IntVector2(linear / size.y, linear % size.y));
                var shot = Poolable.TryGetPoolable<VolcanicPlumeProjectile>(volcanicData.projectileTemplate);
                if (shot != null)
                {
                    var o = volcanicData.ranOffset;
                    var start = controller.targetableTransform.Position2D
                                + new Vector2(GameRandom.Shared.Range(-o.X, o.X), GameRandom.Shared.Range(-o.Y, o.Y));
                    shot.SetupProjectile(start, tile);
                    shot.SetupEffect(volcanicData.flameDebuff, volcanicData.removeMana);
                    launched++;
                }

                fired++;
                if (fired >= count)
                    break;
            }

            yield return null;
        }

        series = null;
    }

    private void stopSeries()
    {
        var s = series;
        series = null;
        if (s != null && LevelManager.instanceExists)
            LevelManager.instance!.StopRoutine(s);
    }

    protected override void InvalidCast() => tickDamageTimer.Clear();

    public override void StopCast(bool forceStop)
    {
        stopSeries();
        tickDamageTimer.Clear();
    }

    protected override void OnRemoved() => stopSeries();
}
