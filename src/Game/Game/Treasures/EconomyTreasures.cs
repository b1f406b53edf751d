/*
 * Treasures that pay gold or bend the rules of the build shop, the merchant and the event screen.
 * Each option holds the tuned values and its Initalize builds the matching affector, which takes
 * hold in its constructor and lets go in Removed, so Removed has to run when the treasure is lost.
 * The gold affectors subscribe to wave, miss or node events and add to levelManager.gold when
 * their condition is met. The shop and merchant affectors look their target up once through
 * EconomyServices and keep it; with none found they have no effect. Two affectors carry progress
 * across a save, through GetAutoSaveTreasureInfo and OverwriteTreasureState.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Treasures;

/// <summary>Interest on the gold kept: gold ÷ fee, at most the maximum, after every defend.</summary>
public sealed class AbandonedCrownOption : TreasureSpecialOption
{
    /// <summary>
    /// The gold that earns 1 interest; 0 is allowed and means no interest at all.
    /// </summary>
    public int interestExchangeFee { get; init; } = 10;

    public int maximuminterest { get; init; } = 3;

    public override TreasureAffector Initalize(int id) => new AbandonedCrownAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // A negative maximum would make Math.Clamp in WaveCompleted throw, because its upper bound
        // would lie below 0. A fee of 0 passes here since WaveCompleted tests for it before
        // dividing.
        if (interestExchangeFee < 0 || maximuminterest < 0)
            validation.Error(this, "the crown's fee and its most interest are 0 or more", "$");
    }
}

public sealed class AbandonedCrownAffector : TreasureAffector
{
    private readonly Action completed;
    private Currency? m_Curreny;

    public AbandonedCrownAffector(int id, AbandonedCrownOption option)
        : base(id, option)
    {
        // Keeps the currency object, not its amount, so the interest follows the gold held when
        // the defend ends.
        m_Curreny = levelManager.gold;
        completed = WaveCompleted;
        levelManager.waveCompleted += completed;
    }

    private AbandonedCrownOption m_Option => (AbandonedCrownOption)ability;

    public void WaveCompleted()
    {
        // Removed sets the currency to null, so a call that still arrives afterwards, as when the
        // treasure goes while the event is being raised, pays nothing.
        if (m_Curreny == null)
            return;
        // Integer division drops the remainder: at a fee of 10, 27 gold gives 2 and 9 gold gives
        // 0.
        int interest = m_Option.interestExchangeFee == 0 ? 0 : m_Curreny.value / m_Option.interestExchangeFee;
        // With a maximum of 3, 45 gold would give 4 but pays 3. The lower bound of 0 keeps a
        // negative balance from costing gold.
        m_Curreny.AddValue(Math.Clamp(interest, 0, m_Option.maximuminterest));
    }

    public override void Removed()
    {
        levelManager.waveCompleted -= completed;
        m_Curreny = null;
    }
}

/// <summary>Gold after a defend in which no enemy reached the end.</summary>
public sealed class ConquerorsSealOption : TreasureSpecialOption
{
    public int rewardGoldAmount { get; init; } = 2;

    public override TreasureAffector Initalize(int id) => new ConquerorsSealAffector(id, this);
}

public sealed class ConquerorsSealAffector : TreasureAffector
{
    private readonly Action started, missed, completed;

    public ConquerorsSealAffector(int id, ConquerorsSealOption option)
        : base(id, option)
    {
        started = OnWaveStart;
        missed = LifeDamaged;
        completed = WaveCompleted;
        waveManager.waveStart += started;
        levelManager.enemyMissed += missed;
        levelManager.waveCompleted += completed;
    }

    /// <summary>
    /// True from the start of a wave to its completion; a miss outside that span is ignored.
    /// </summary>
    public bool waveIng { get; private set; }

    /// <summary>
    /// Turned true only by a wave start and false by the first miss. It begins false, so a treasure
    /// gained in the middle of a defend pays nothing for that one.
    /// </summary>
    public bool isPerfact { get; private set; }

    public void OnWaveStart() => waveIng = isPerfact = true;

    public void LifeDamaged()
    {
        if (waveIng)
            isPerfact = false;
    }

    public void WaveCompleted()
    {
        waveIng = false;
        if (isPerfact)
            levelManager.gold.AddValue(((ConquerorsSealOption)ability).rewardGoldAmount);
        // Cleared after the payout, so a completion with no new start before it can't pay again.
        isPerfact = false;
    }

    public override void Removed()
    {
        waveManager.waveStart -= started;
        levelManager.enemyMissed -= missed;
        levelManager.waveCompleted -= completed;
    }
}

/// <summary>Gold after every elite defend.</summary>
public sealed class WantedOption : TreasureSpecialOption
{
    public int rewardGoldAmount { get; init; } = 2;

    public override TreasureAffector Initalize(int id) => new WantedAffector(id, this);
}

public sealed class WantedAffector : TreasureAffector
{
    private readonly Action started, completed;
    private Wave.WaveType currentWaveType = Wave.WaveType.Base;
    /// <summary>
    /// Tells a wave whose start was observed from one already running when the treasure was gained;
    /// without it the type kept from an earlier wave, or the initial Base, would be judged instead.
    /// </summary>
    private bool waveSeen;

    public WantedAffector(int id, WantedOption option)
        : base(id, option)
    {
        started = OnWaveStart;
        completed = WaveCompleted;
        waveManager.waveStart += started;
        levelManager.waveCompleted += completed;
    }

    public void OnWaveStart()
    {
        // The type is taken at the start and judged at completion, so the reward goes by the wave
        // that began, whatever the manager reports by then.
        currentWaveType = waveManager.currentWaveType;
        waveSeen = true;
    }

    public void WaveCompleted()
    {
        if (waveSeen && currentWaveType == Wave.WaveType.Elite)
            levelManager.gold.AddValue(((WantedOption)ability).rewardGoldAmount);
        waveSeen = false;
    }

    public override void Removed()
    {
        waveManager.waveStart -= started;
        levelManager.waveCompleted -= completed;
    }
}

/// <summary>Gold for choosing a node of the same type as the one before.</summary>
public sealed class SilverWingsOption : TreasureSpecialOption
{
    public int gainGold { get; init; } = 3;

    public override TreasureAffector Initalize(int id) => new SilverWingsAffector(id, this);
}

public sealed class SilverWingsAffector : TreasureAffector
{
    private readonly Action<Map.MapNodeType> selected;

    public SilverWingsAffector(int id, SilverWingsOption option)
        : base(id, option)
    {
        // Seeded with the level's present node type, so the very first choice after gaining the
        // treasure can already pay.
        lastNodeType = levelManager.mapNodeType;
        selected = OnSelectNode;
        levelManager.selectNode += selected;
    }

    public Map.MapNodeType lastNodeType { get; private set; }

    /// <summary>
    /// Compares first and stores afterwards; the other way round every choice would match. Holding
    /// type A, the choices A, B, B pay 3, 0 and 3 gold at the default.
    /// </summary>
    public void OnSelectNode(Map.MapNodeType nodeType)
    {
        if (nodeType == lastNodeType)
            levelManager.gold.AddValue(((SilverWingsOption)ability).gainGold);
        lastNodeType = nodeType;
    }

    public override AS_TreasureInfo GetAutoSaveTreasureInfo() => new() { itemId = id, intValues = new List<int> { (int)lastNodeType } };

    /// <summary>
    /// Replaces the type seeded by the constructor with the saved one; a missing or empty list
    /// leaves the seed in place.
    /// </summary>
    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        if (treasureInfo.intValues is { Count: > 0 } values)
            lastNodeType = (Map.MapNodeType)values[0];
    }

    public override void Removed() => levelManager.selectNode -= selected;
}

/// <summary>Every so many paid rerolls of the build shop make the next one free.</summary>
public sealed class GoldBullionOption : TreasureSpecialOption
{
    public int targetCount { get; init; } = 3;

    public override TreasureAffector Initalize(int id) => new GoldBullionAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // With a target of 0 or less the test in TryFreeCost would pass at any count, even a
        // restored 0.
        if (targetCount < 1)
            validation.Error(this, $"targetCount is {targetCount}; a free reroll comes after 1 or more paid ones", "$.targetCount");
    }
}

public sealed class GoldBullionAffector : TreasureAffector
{
    private readonly Action<bool> rerolled;
    private readonly TowerBuildShop? m_Shop;

    public GoldBullionAffector(int id, GoldBullionOption option)
        : base(id, option)
    {
        m_Shop = EconomyServices.shop;
        rerolled = OnReroll;
        if (m_Shop != null)
            m_Shop.rerollButtonClicked += rerolled;
    }

    public int rerollCount { get; private set; }

    public void OnReroll(bool isFree)
    {
        // Free rerolls don't count, so the one granted here gives no progress towards the next: at
        // a target of 3, each free reroll takes three paid ones.
        if (isFree)
            return;
        rerollCount++;
        TryFreeCost();
    }

    /// <summary>
    /// Grants the free reroll and starts the count over once the target is reached. Called after
    /// each paid reroll and after a restore.
    /// </summary>
    public void TryFreeCost()
    {
        if (rerollCount < ((GoldBullionOption)ability).targetCount)
            return;
        m_Shop?.OnCostFree();
        rerollCount = 0;
    }

    public override AS_TreasureInfo GetAutoSaveTreasureInfo() => new() { itemId = id, intValues = new List<int> { rerollCount } };

    public override void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
        if (treasureInfo.intValues is { Count: > 0 } values)
        {
            rerollCount = values[0];
            // A restored count at or above the target, such as 3 against 3, is paid out at once
            // instead of waiting for another paid reroll.
            TryFreeCost();
        }
    }

    public override void Removed()
    {
        if (m_Shop != null)
            m_Shop.rerollButtonClicked -= rerolled;
    }
}

/// <summary>The first reroll of every defend is free.</summary>
public sealed class LooseThreadOption : TreasureSpecialOption
{
    public override TreasureAffector Initalize(int id) => new LooseThreadAffector(id, this);
}

public sealed class LooseThreadAffector : TreasureAffector
{
    private readonly Action started;
    private readonly TowerBuildShop? m_Shop;

    public LooseThreadAffector(int id, LooseThreadOption option)
        : base(id, option)
    {
        m_Shop = EconomyServices.shop;
        started = OnWaveStart;
        waveManager.waveStart += started;
    }

    /// <summary>
    /// Asks the shop for a free reroll at each wave start. Removed only ends the subscription and
    /// doesn't take back one already given.
    /// </summary>
    public void OnWaveStart() => m_Shop?.OnCostFree();

    public override void Removed() => waveManager.waveStart -= started;
}

/// <summary>Better odds in the build shop: Epic up, Common down.</summary>
public sealed class RuneofSummoningOption : TreasureSpecialOption
{
    public int modifyPercentage { get; init; } = 5;

    public override TreasureAffector Initalize(int id) => new RuneofSummoningAffector(id, this);
}

public sealed class RuneofSummoningAffector : TreasureAffector
{
    private readonly float modifyPercentage;
    private TowerBuildShop? m_Shop;

    public RuneofSummoningAffector(int id, RuneofSummoningOption option)
        : base(id, option)
    {
        modifyPercentage = option.modifyPercentage;
        Active();
    }

    /// <summary>
    /// Run once by the constructor. Another call would hand the shop a second pair of modifiers
    /// under the same id.
    /// </summary>
    public void Active()
    {
        m_Shop = EconomyServices.shop;
        if (m_Shop == null)
            return;
        // The two changes are equal and opposite, +5 for Epic and -5 for Common at the default.
        // Both carry the Item source and this treasure's id, the key by which Removed takes them
        // off again.
        m_Shop.ModifyRerollChance(Tier.Epic, new StatModifier(modifyPercentage, StatModifier.StatModType.Flat, (int)StatModifier.StatModType.Flat, StatModifier.SourceType.Item, id));
        m_Shop.ModifyRerollChance(Tier.Common, new StatModifier(-modifyPercentage, StatModifier.StatModType.Flat, (int)StatModifier.StatModType.Flat, StatModifier.SourceType.Item, id));
    }

    public override void Removed()
    {
        if (m_Shop == null)
            return;
        m_Shop.RemoveModifyRerollChance(Tier.Epic, StatModifier.SourceType.Item, id);
        m_Shop.RemoveModifyRerollChance(Tier.Common, StatModifier.SourceType.Item, id);
    }
}

/// <summary>Discounts at the merchant, each ware a draw between the two values.</summary>
public sealed class CrownofHonorOption : TreasureSpecialOption
{
    public int saleMinValue { get; init; }

    public int saleMaxValue { get; init; } = 2;

    public override TreasureAffector Initalize(int id) => new CrownofHonorAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        // Equal values pass and give a fixed discount. A negative maximum needs no test of its
        // own, since it would lie below any minimum that is allowed.
        if (saleMinValue < 0 || saleMinValue > saleMaxValue)
            validation.Error(this, "the discount runs from 0 or more up to a max no lower than its min", "$");
    }
}

public sealed class CrownofHonorAffector : TreasureAffector
{
    private readonly Merchant? merchant;

    public CrownofHonorAffector(int id, CrownofHonorOption option)
        : base(id, option)
    {
        merchant = EconomyServices.merchant;
        merchant?.SetSaleValue(option.saleMinValue, option.saleMaxValue);
    }

    /// <summary>
    /// Sets the range to 0 to 0, which leaves no discount to draw; it doesn't bring back a range
    /// set earlier.
    /// </summary>
    public override void Removed() => merchant?.SetSaleValue(0, 0);
}

/// <summary>The event screen deals no bad card while it is held.</summary>
public sealed class CleanSlateScrollOption : TreasureSpecialOption
{
    public override TreasureAffector Initalize(int id) => new CleanSlateScrollAffector(id, this);
}

public sealed class CleanSlateScrollAffector : TreasureAffector
{
    public CleanSlateScrollAffector(int id, CleanSlateScrollOption option)
        : base(id, option)
    {
        // The whole effect is this one flag, with no event hooked, so bad events return only when
        // Removed sets it to true.
        LevelOption.event_AssignmentBadEvent = false;
    }

    public override void Removed() => LevelOption.event_AssignmentBadEvent = true;
}

// The build shop and the merchant of the battle scene; none in a scene built without them.
internal static class EconomyServices
{
    // The shop is hidden between defends, and most treasures are gained then (treasure node, event, merchant):
    // the look-up must find it hidden too, or the treasure would do nothing for the rest of the run.
    public static TowerBuildShop? shop => Runtime.Current.Scenes.FindObjectOfType<TowerBuildShop>(true);

    /// <summary>
    /// Passes true like the shop's look-up, to find a hidden merchant too. Each read searches the
    /// scenes again, so callers keep the result in a field.
    /// </summary>
    public static Merchant? merchant => Runtime.Current.Scenes.FindObjectOfType<Merchant>(true);
}
