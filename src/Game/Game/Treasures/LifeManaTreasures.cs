/*
 * Defines treasures that give life, bonus experience or mana in step with battles. Each option
 * holds the tunable numbers, checks them in Validate and builds its affector through Initalize,
 * passing itself along so the affector can read the numbers back from ability. An affector
 * subscribes to wave or level events in its constructor, works only when those events arrive, and
 * gives up its subscriptions and effects in Removed. The two mana refills share a base that runs a
 * repeating timer during a defend and leaves the choice of towers to RestoreMana.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Treasures;

/// <summary>Life whenever a battle screen loads, more for elite and boss battles.</summary>
public sealed class BlazingEmberOption : TreasureSpecialOption
{
    public int basicRestoreHealth { get; init; } = 1;

    public int eliteRestoreHealth { get; init; } = 2;

    public int bossRestoreHealth { get; init; } = 5;

    public override TreasureAffector Initalize(int id) => new BlazingEmberAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // Zero is accepted and turns the reward off for that kind of battle; only negative values
        // are errors.
        if (basicRestoreHealth < 0 || eliteRestoreHealth < 0 || bossRestoreHealth < 0)
            validation.Error(this, "the ember restores 0 or more life for every battle", "$");
    }
}

public sealed class BlazingEmberAffector : TreasureAffector
{
    /// <summary>
    /// Kept in a field so that Removed unsubscribes the same delegate the constructor added.
    /// </summary>
    private readonly Action<LevelFlowState> loaded;

    public BlazingEmberAffector(int id, BlazingEmberOption option)
        : base(id, option)
    {
        loaded = LoadMode;
        levelManager.loadMode += loaded;
    }

    private BlazingEmberOption m_Option => (BlazingEmberOption)ability;

    public void LoadMode(LevelFlowState state)
    {
        // loadMode reports other level states too, and life is due only when the loaded one is a
        // defend.
        if (state != LevelFlowState.Defend)
            return;
        // The wave type must already be that of the coming battle here. With the defaults an elite
        // wave gives 2 life, and a type not listed gives 0.
        int amount = waveManager.currentWaveType switch
        {
            Wave.WaveType.Boss => m_Option.bossRestoreHealth,
            Wave.WaveType.Elite => m_Option.eliteRestoreHealth,
            Wave.WaveType.Base => m_Option.basicRestoreHealth,
            _ => 0,
        };
        levelManager.life.AddLife(amount);
    }

    public override void Removed() => levelManager.loadMode -= loaded;
}

/// <summary>A bonus to experience gains, drawn anew at the start of every defend.</summary>
public sealed class VictorySealOption : TreasureSpecialOption
{
    public IntMinMax incrementXP { get; init; } = new IntMinMax();

    public override TreasureAffector Initalize(int id) => new VictorySealAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // Equal bounds pass; a min of 4 with a max of 2 is an error.
        if (incrementXP.min > incrementXP.max)
            validation.Error(this, $"incrementXP goes from {incrementXP.min} down to {incrementXP.max}; min must not exceed max", "$.incrementXP");
    }
}

public sealed class VictorySealAffector : TreasureAffector
{
    private readonly Action started;

    public VictorySealAffector(int id, VictorySealOption option)
        : base(id, option)
    {
        level = levelManager.level;
        started = WaveStart;
        waveManager.waveStart += started;
    }

    /// <summary>The run's player level.</summary>
    public Level level { get; }

    public void WaveStart()
    {
        int bonus = ((VictorySealOption)ability).incrementXP.GetRandomValue();
        // The old bonus goes first, under the same source and id, so draws replace each other
        // instead of adding up: a 3 followed by a 5 leaves 5, not 8.
        level.RemoveBonusXP(StatModifier.SourceType.Item, id);
        level.AddBonusXP(bonus, StatModifier.SourceType.Item, id);
    }

    /// <summary>
    /// The last drawn bonus outlives its defend, so it has to be taken off here along with the
    /// subscription.
    /// </summary>
    public override void Removed()
    {
        waveManager.waveStart -= started;
        level.RemoveBonusXP(StatModifier.SourceType.Item, id);
    }
}

/// <summary>The options of the two mana refills.</summary>
public abstract class ManaRefillOption : TreasureSpecialOption
{
    /// <summary>The pooled timer driver.</summary>
    public Template? timeBehavior { get; init; }

    public float repeatTime { get; init; } = 5f;

    public int restoreManaAmount { get; init; } = 15;

    protected override void Validate(ContentValidation validation)
    {
        if (timeBehavior == null)
            validation.Error(this, "the refill needs its timer driver template", "$.timeBehavior");
        // The negated comparison also catches NaN, which a plain "repeatTime <= 0" would let
        // through; the second test rejects infinity.
        if (!(repeatTime > 0f) || !float.IsFinite(repeatTime))
            validation.Error(this, $"repeatTime is {repeatTime}; the refill repeats after more than 0 seconds", "$.repeatTime");
        if (restoreManaAmount < 0)
            validation.Error(this, $"restoreManaAmount is {restoreManaAmount}; a refill gives 0 or more", "$.restoreManaAmount");
    }
}

/// <summary>During a defend, refills the mana of towers at a fixed interval; idle between defends.</summary>
public abstract class ManaRefillAffector : TreasureAffector
{
    private readonly Action started, completed;
    protected readonly TowerPlacementGrid? grid;
    protected TimedBehavior? timeBehavior;
    protected RepeatingTimer? repeatTimer;

    protected ManaRefillAffector(int id, ManaRefillOption option)
        : base(id, option)
    {
        grid = TowerManagement.GetGrid();
        started = OnWaveStart;
        completed = WaveCompleted;
        waveManager.waveStart += started;
        levelManager.waveCompleted += completed;
        // The driver is borrowed from the pool for the affector's whole lifetime and handed back
        // in Removed.
        timeBehavior = option.timeBehavior != null ? Poolable.TryGetPoolable<TimedBehavior>(option.timeBehavior) : null;
        if (timeBehavior == null)
            throw new InvalidOperationException($"The timer driver of {this} has no {nameof(TimedBehavior)} on its root.");
        repeatTimer = new RepeatingTimer(option.repeatTime, RestoreMana);
    }

    /// <summary>
    /// The cast holds because the constructor takes nothing but a ManaRefillOption, which it hands
    /// to the base class.
    /// </summary>
    protected ManaRefillOption m_Option => (ManaRefillOption)ability;

    /// <summary>A defend is running.</summary>
    public bool wave_ing { get; private set; }

    public void OnWaveStart()
    {
        wave_ing = true;
        // Resetting makes each defend begin with a full interval, with no time carried over from
        // the last one. Stopping before starting keeps the timer from being registered twice if it
        // is still running.
        repeatTimer!.Reset();
        timeBehavior!.StopTimer(repeatTimer);
        timeBehavior.StartTimer(repeatTimer);
    }

    public void WaveCompleted()
    {
        wave_ing = false;
        // The driver is null once Removed has run, hence the conditional call.
        timeBehavior?.SafetyAllClearTimer();
    }

    public abstract void RestoreMana();

    protected void refill(int x, int y)
    {
        // Occupancy is tested before the tile is read, and a tile without a tower is skipped.
        if (grid!.isOccupied(x, y) && grid.GetTile(x, y).m_Tower is { } tower)
            refill(tower);
    }

    protected void refill(Tower tower)
    {
        // A tower without a current level object has no affector to receive mana, so it is passed
        // over.
        if (tower.towerLevel is { } body)
            body.affector.ChangeMana(m_Option.restoreManaAmount, true);
    }

    public override void Removed()
    {
        wave_ing = false;
        waveManager.waveStart -= started;
        levelManager.waveCompleted -= completed;
        if (timeBehavior != null)
        {
            // Timers are cleared before pooling so that the next user of the driver does not
            // inherit this refill. The field is then set to null, which keeps a second Removed
            // from pooling it again.
            timeBehavior.SafetyAllClearTimer();
            Poolable.TryPool(timeBehavior.GameObject);
            timeBehavior = null;
        }

        repeatTimer = null;
    }
}

/// <summary>Marks one random column of the main grid and refills the mana of the towers in it.</summary>
public sealed class EssenceofClarityOption : ManaRefillOption
{
    /// <summary>The pooled effect that marks the column.</summary>
    public Template? effectFXTemplate { get; init; }

    public override TreasureAffector Initalize(int id) => new EssenceofClarityAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // The base checks cover the timer driver, interval and amount; this override adds only the
        // marker effect.
        base.Validate(validation);
        if (effectFXTemplate == null)
            validation.Error(this, "the essence needs the effect that marks its column", "$.effectFXTemplate");
    }
}

/// <summary>
/// The column is chosen in OnEffect, or restored from a save in OverwriteTreasureState. Both then
/// call Activate to show the marker, while the base class's timer drives RestoreMana.
/// </summary>
public sealed class EssenceofClarityAffector : ManaRefillAffector
{
    public EssenceofClarityAffector(int id, EssenceofClarityOption option)
        : base(id, option)
    {
    }

    /// <summary>The marked column; 0 until chosen.</summary>
    public int effectedColum { get; private set; }

    /// <summary>The marker effect playing on the column; none before one is chosen.</summary>
    public FXBase? effectFX { get; private set; }

    public override void OnEffect()
    {
        // Without a grid the width counts as 1, and Math.Max keeps the range from being empty, so
        // the column is then 0.
        int width = grid?.GetDimensions().x ?? 1;
        effectedColum = Engine.Randomness.GameRandom.Shared.Range(0, Math.Max(1, width));
        Activate();
    }

    public void Activate()
    {
        var template = ((EssenceofClarityOption)ability).effectFXTemplate;
        if (template == null || grid == null)
            return;
        effectFX = Poolable.TryGetPoolable<FXBase>(template);
        // The marker sits on the column's middle row by integer division: a height of 7 gives row
        // 3.
        effectFX?.PlayFX(grid.GridToWorld(new IntVector2(effectedColum, grid.GetDimensions().y / 2)));
    }

    public override void RestoreMana()
    {
        if (!wave_ing || grid == null)
            return;
        IntVector2 d = grid.GetDimensions();
        // A restored column comes from saved data and is not checked on loading, so one outside
        // the current grid refills nothing: column 9 on a grid 8 wide is skipped.
        if (effectedColum < 0 || effectedColum >= d.x)
            return;
        for (int y = 0; y < d.y; y++)
            refill(effectedColum, y);
    }

    public override AS_TreasureInfo GetAutoSaveTreasureInfo()
    {
        var info = base.GetAutoSaveTreasureInfo();
        // The column is saved as the first and only integer, which is where OverwriteTreasureState
        // looks for it.
        info.intValues = new List<int> { effectedColum };
        return info;
    }

    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        // A missing or empty list leaves the current column and marker as they are.
        if (treasureInfo.intValues is not { Count: > 0 } ints)
            return;
        effectedColum = ints[0];
        Activate();
    }

    public override void Removed()
    {
        // The base part stops the timer before the marker goes back to the pool.
        base.Removed();
        if (effectFX != null)
        {
            Poolable.TryPool(effectFX.GameObject);
            effectFX = null;
        }
    }
}

/// <summary>Refills the mana of every tower on the main grid.</summary>
public sealed class ManaFlowOption : ManaRefillOption
{
    public ManaFlowOption()
    {
        // These replace the base defaults of 5 seconds and 15 mana. Values from an object
        // initializer are assigned after the constructor and still win.
        repeatTime = 6f;
        restoreManaAmount = 10;
    }

    public override TreasureAffector Initalize(int id) => new ManaFlowAffector(id, this);
}

public sealed class ManaFlowAffector : ManaRefillAffector
{
    public ManaFlowAffector(int id, ManaFlowOption option)
        : base(id, option)
    {
    }

    public override void RestoreMana()
    {
        // Mana is given only while a defend runs, even if a tick should arrive outside one.
        if (!wave_ing || grid == null)
            return;
        foreach (var tower in grid.Towers())
            refill(tower);
    }
}
