using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Dragons Call: a roar, dragon shadows sweeping in from the screen's edges, then a flame pass over every second grid cell.</summary>
public sealed class ES_DragonsCallData : EnemySkillData
{
    /// <summary>Seconds between two calls; the first comes one period after the spawn.</summary>
    public float coolTime { get; init; } = 30f;

    /// <summary>A shadow (carries a <see cref="DragonsCallShadow"/> and ends its own life).</summary>
    public required Template shadowTemplate { get; init; }

    public required MinMax shadowScaleSet { get; init; }

    /// <summary>The pause after each shadow, seconds.</summary>
    public required MinMax spawnDelaySet { get; init; }

    /// <summary>Shadows at most (never more than the four screen edges).</summary>
    public int summonCount { get; init; } = 4;

    /// <summary>Seconds from the roar to the first shadow.</summary>
    public float summonDelay { get; init; } = 0.5f;

    /// <summary>Seconds from the last shadow to the flame pass.</summary>
    public float shotDelay { get; init; } = 0.8f;

    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timedBehaviorTemplate { get; init; }

    /// <summary>Given to each tower the flames reach (no caster).</summary>
    public required ScriptableBuff debuff { get; init; }

    public Template? roarFXTemplate { get; init; }

    /// <summary>Played on each burned cell.</summary>
    public Template? flameFXTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_DragonsCallAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(shadowTemplate);
        templates.Add(timedBehaviorTemplate);
        templates.Add(roarFXTemplate);
        templates.Add(flameFXTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timedBehaviorTemplate, "$.timedBehaviorTemplate", "a timer driver");
        SkillContent.Require<DragonsCallShadow>(validation, this, shadowTemplate, "$.shadowTemplate", "a dragon shadow");
        if (!SkillContent.Carries<AutoDestroy>(shadowTemplate))
            validation.Error(this, $"the template {shadowTemplate.ContentPath} has no {nameof(AutoDestroy)}; the call never takes its shadows back", SkillContent.PathOf(this, "$.shadowTemplate"));
        SkillContent.Require<FXBase>(validation, this, roarFXTemplate, "$.roarFXTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, flameFXTemplate, "$.flameFXTemplate", "an effect", required: false);
        if (coolTime <= 0f)
            validation.Error(this, $"coolTime is {coolTime}; the call repeats after a number of seconds above 0", SkillContent.PathOf(this, "$.coolTime"));
    }
}

/// <summary>
/// The dragons-call agent: Idle, then Casting (roar, shadows, flame pass) as a routine on the enemy, and back; each
/// completed pass flips which half of the cells the next one burns. The caster's death, the loss of the run, a stop
/// or the removal ends a cast at once (no shadow, no flames after it).
/// </summary>
public sealed class ES_DragonsCallAgent : EnemySkillAgent
{
    private readonly ES_DragonsCallData dragonsCallData;
    private readonly SkillTimer summonTimer;
    private readonly LossStop lossStop;
    private readonly Action<Targetable, bool> onDied;
    private readonly List<IntVector2> fieldTiles = new List<IntVector2>();
    private readonly List<Vector2> candidates = new List<Vector2>(4);
    private Routine? cast;
    private bool diedSubscribed;

    public ES_DragonsCallAgent(ES_DragonsCallData data, GameObject obj)
        : base(data, obj)
    {
        dragonsCallData = data;
        summonTimer = CreateTimer(data.timedBehaviorTemplate);
        lossStop = new LossStop(Removed);
        onDied = OnDied;
        begin();
    }

    private void begin()
    {
        controller.died += onDied;
        diedSubscribed = true;
        if (!enemyGoneOrDead)
            summonTimer.Start(dragonsCallData.coolTime, onEffect, repeat: true, controller.Transform);
        SetupTiles();
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        castSign = false;
        shadows = 0;
        lastBurned.Clear();
        candidates.Clear();
        lossStop.Rearm();
        begin();
    }

    public bool casting { get; private set; }

    /// <summary>Which half of the cells the next pass burns: false the even entries, true the odd.</summary>
    public bool castSign { get; private set; }

    /// <summary>Shadows sent in this life.</summary>
    public int shadows { get; private set; }

    /// <summary>Cells the last pass burned, in order.</summary>
    public readonly List<IntVector2> lastBurned = new List<IntVector2>();

    private void SetupTiles()
    {
        fieldTiles.Clear();
        var grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        var size = grid.GetDimensions();
        for (int x = 0; x < size.x; x++)
        {
            for (int y = 0; y < size.y; y++)
                fieldTiles.Add(new IntVector2(x, y));
        }
    }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead || casting)
            return;
        CountCast();
        casting = true;
        cast = controller.StartRoutine(castSequence());
    }

    private IEnumerator castSequence()
    {
        if (enemyGoneOrDead)
            yield break;
        // One unit past the right, left, top and bottom edges of a view centred on the origin.
        Vector2 corner = Camera.Main is { } camera ? new Vector2(camera.WorldBounds.X, camera.WorldBounds.Y) : new Vector2(-10f, -5.6f);
        float x0 = corner.X, y0 = corner.Y;
        candidates.Clear();
        candidates.Add(new Vector2(1f - x0, GameRandom.Shared.Range(y0, -y0)));
        candidates.Add(new Vector2(x0 - 1f, GameRandom.Shared.Range(y0, -y0)));
        candidates.Add(new Vector2(GameRandom.Shared.Range(x0, -x0), 1f - y0));
        candidates.Add(new Vector2(GameRandom.Shared.Range(x0, -x0), y0 - 1f));
        EffectPlayback.Play(dragonsCallData.roarFXTemplate, controller.targetableTransform.Position2D);
        yield return new WaitForSeconds(dragonsCallData.summonDelay);

        var grid = TowerManagement.GetGrid();
        for (int i = 0; i < dragonsCallData.summonCount && candidates.Count > 0; i++)
        {
            if (enemyGoneOrDead)
                yield break;
            int pick = GameRandom.Shared.Range(0, candidates.Count);
            Vector2 from = candidates[pick];
            candidates.RemoveAt(pick);
            Vector2 to = Vector2.Zero;
            if (grid != null)
            {
                var size = grid.GetDimensions();
                int cx = GameRandom.Shared.Range(0, size.x);
                int cy = GameRandom.Shared.Range(0, size.y);
                to = grid.GridToWorld(new IntVector2(cx, cy));
            }

            var shadow = Poolable.TryGetPoolable<DragonsCallShadow>(dragonsCallData.shadowTemplate);
            if (shadow != null)
            {
                shadow.Transform.Position2D = from;
                float scale = dragonsCallData.shadowScaleSet.GetRandomValue();
                shadow.Transform.LocalScale = new Vector3(scale, scale, 1f);
                shadow.Spawn(to - from);
                shadows++;
            }

            yield return new WaitForSeconds(dragonsCallData.spawnDelaySet.GetRandomValue());
        }

        yield return new WaitForSeconds(dragonsCallData.shotDelay);
        if (enemyGoneOrDead)
            yield break;
        Flame(grid);
        casting = false;
        cast = null;
    }

    /// <summary>Burns every second entry of the cell list from the current half, then flips the half.</summary>
    private void Flame(TowerPlacementGrid? grid)
    {
        lastBurned.Clear();
        if (grid != null)
        {
            for (int i = castSign ? 1 : 0; i < fieldTiles.Count; i += 2)
            {
                var cell = fieldTiles[i];
                lastBurned.Add(cell);
                if (grid.Fits(cell) == TowerFitStatus.Overlaps)
                {
                    var holder = grid.GetTile(cell).m_Tower?.towerLevel?.affector;
                    holder?.buffableEntity.AddBuff(dragonsCallData.debuff.InitializeBuff(holder.GameObject, null));
                }

                EffectPlayback.Play(dragonsCallData.flameFXTemplate, grid.GridToWorld(cell));
            }
        }

        castSign = !castSign;
    }

    private void endCast()
    {
        var c = cast;
        cast = null;
        casting = false;
        if (c != null && !controller.IsDestroyed)
            controller.StopRoutine(c);
    }

    private void OnDied(Targetable target, bool hunted)
    {
        endCast();
        summonTimer.Clear();
        unsubscribeDied();
    }

    protected override void InvalidCast() => OnRemoved();

    public override void StopCast(bool forceStop) => OnRemoved();

    // Every ending clears the timer: no later call starts after it.
    protected override void OnRemoved()
    {
        summonTimer.Clear();
        lossStop.Dispose();
        endCast();
        unsubscribeDied();
    }

    private void unsubscribeDied()
    {
        if (!diedSubscribed)
            return;
        diedSubscribed = false;
        if (!controller.IsDestroyed)
            controller.died -= onDied;
    }
}
