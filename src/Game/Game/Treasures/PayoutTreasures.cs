/*
 * Pays gold, life or experience when the level reaches certain points. Two of the affectors watch
 * a whole defend: they reset their record at waveStart, update it from tower builds or life
 * changes, and settle at waveCompleted. The third reacts directly to a change of the level's flow
 * state. Subscriptions are made in the constructors and undone in Removed, and the amounts are
 * read from the option when the payout happens.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Treasures;

/// <summary>Gold after a defend in which no tower was built.</summary>
public sealed class HSoGCOption : TreasureSpecialOption
{
    public int rewardGold { get; init; } = 4;

    public override TreasureAffector Initalize(int id) => new HSoGCAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // A reward of 0 is valid and simply pays nothing.
        if (rewardGold < 0)
            validation.Error(this, $"rewardGold is {rewardGold}; the treasure pays 0 or more", "$.rewardGold");
    }
}

public sealed class HSoGCAffector : TreasureAffector
{
    private readonly Action started, completed;
    private readonly GameUIHook hook;

    public HSoGCAffector(int id, HSoGCOption option)
        : base(id, option)
    {
        buildCount = 0;
        started = WaveStart;
        completed = WaveEnded;
        waveManager.waveStart += started;
        levelManager.waveCompleted += completed;
        // The hook passes tower builds to BuildTower until Removed disposes it.
        hook = new GameUIHook(BuildTower);
    }

    private HSoGCOption m_Option => (HSoGCOption)ability;

    /// <summary>Towers built in the running defend.</summary>
    public int buildCount { get; private set; }

    /// <summary>A defend is running.</summary>
    public bool wave_ing { get; private set; }

    public void WaveStart()
    {
        wave_ing = true;
        // The count starts over with each defend, so a build in one does not cost the reward of
        // the next.
        buildCount = 0;
    }

    // Towers built on the map board between defends do not count.
    public void BuildTower(Tower tower)
    {
        if (wave_ing)
            buildCount++;
    }

    public void WaveEnded()
    {
        wave_ing = false;
        // A single build is enough to forfeit the gold; the amount does not shrink gradually with
        // the count.
        if (buildCount == 0)
            levelManager.gold.AddValue(m_Option.rewardGold);
    }

    public override void Removed()
    {
        waveManager.waveStart -= started;
        levelManager.waveCompleted -= completed;
        hook.Dispose();
    }
}

/// <summary>Gives some life back after a defend in which life was lost (even when it was healed again).</summary>
public sealed class PigeonStatueOption : TreasureSpecialOption
{
    /// <summary>
    /// The default range of 0 to 0 gives no life until the content sets one.
    /// </summary>
    public IntMinMax incrementLife { get; init; } = new IntMinMax(0, 0);

    public override TreasureAffector Initalize(int id) => new PigeonStatueAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // The null test comes first because the others read the range. A range of 2 to 2 passes, 3
        // to 1 does not.
        if (incrementLife == null || incrementLife.min < 0 || incrementLife.max < incrementLife.min)
            validation.Error(this, "incrementLife goes from a min of 0 or more to a max no lower than the min", "$.incrementLife");
    }
}

public sealed class PigeonStatueAffector : TreasureAffector
{
    private readonly Action started, completed, lifeChanged;
    /// <summary>
    /// Fetched once, so that Removed unsubscribes from the same object the constructor subscribed
    /// to.
    /// </summary>
    private readonly Life life;

    public PigeonStatueAffector(int id, PigeonStatueOption option)
        : base(id, option)
    {
        started = WaveStart;
        completed = WaveEnded;
        lifeChanged = LifeChanged;
        life = levelManager.life;
        waveManager.waveStart += started;
        levelManager.waveCompleted += completed;
        life.lifeChanged += lifeChanged;
    }

    private PigeonStatueOption m_Option => (PigeonStatueOption)ability;

    /// <summary>The run's life when the defend began.</summary>
    public int startLife { get; private set; }

    /// <summary>Life was lost in this defend.</summary>
    public bool restoreHealth { get; private set; }

    /// <summary>A defend is running.</summary>
    public bool isWaveState { get; private set; }

    public void WaveStart()
    {
        restoreHealth = false;
        isWaveState = true;
        // This snapshot is the mark that LifeChanged measures losses against, so it is taken anew
        // for each defend.
        startLife = life.currentLife;
    }

    // A loss healed back during the defend still counts.
    public void LifeChanged()
    {
        // The comparison is with the life at the start, not with the previous value. Starting at
        // 20, a drop to 17 sets the flag and healing to 20 keeps it, but a rise to 25 followed by
        // a fall to 22 does not count as a loss.
        if (isWaveState && !restoreHealth && life.currentLife < startLife)
            restoreHealth = true;
    }

    public void WaveEnded()
    {
        // Once the level is won or lost, no life is handed out.
        if (levelManager.flowState is LevelFlowState.Win or LevelFlowState.Lose)
            return;
        // The flag stays set after the payout; the next WaveStart clears it.
        if (restoreHealth)
            life.AddLife(m_Option.incrementLife.GetRandomValue());
        isWaveState = false;
    }

    public override void Removed()
    {
        waveManager.waveStart -= started;
        levelManager.waveCompleted -= completed;
        life.lifeChanged -= lifeChanged;
    }
}

/// <summary>Experience each time the level enters an event screen.</summary>
public sealed class SagesCloakOption : TreasureSpecialOption
{
    public int incrementXP { get; init; }

    public override TreasureAffector Initalize(int id) => new SagesCloakAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (incrementXP < 0)
            validation.Error(this, $"incrementXP is {incrementXP}; the cloak gives 0 or more", "$.incrementXP");
    }
}

public sealed class SagesCloakAffector : TreasureAffector
{
    /// <summary>
    /// Held so that the delegate added in the constructor is the one Removed takes off.
    /// </summary>
    private readonly Action<LevelFlowState, LevelFlowState> changed;

    public SagesCloakAffector(int id, SagesCloakOption option)
        : base(id, option)
    {
        changed = StateFlowChanged;
        levelManager.changeFlowState += changed;
    }

    private SagesCloakOption m_Option => (SagesCloakOption)ability;

    public void StateFlowChanged(LevelFlowState oldState, LevelFlowState newState)
    {
        // Only the state being entered matters, so the experience is the same whichever state came
        // before, and each new entry pays again.
        if (newState == LevelFlowState.Event)
            levelManager.level.AddXP(m_Option.incrementXP, false);
    }

    public override void Removed() => levelManager.changeFlowState -= changed;
}
