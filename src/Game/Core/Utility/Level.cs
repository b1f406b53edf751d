using Vantorra.Core.Abilities;

namespace Vantorra.Core.Utility;

/// <summary>The player's level in a run and the experience toward the next one, against an experience table.</summary>
public class Level
{
    public Level()
    {
        bonusXP = new ActorStat(0);
    }

    public int lv { get; protected set; }

    /// <summary>Experience collected toward the next level.</summary>
    public int xp { get; protected set; }

    public XP_Table xp_Table { get; protected set; } = null!;

    /// <summary>Bonus experience: the sum of flat modifiers tagged by their source.</summary>
    public ActorStat bonusXP { get; }

    /// <summary>Raised once per level gained, before the experience is reduced by that level's requirement.</summary>
    public event Action? levelChanged;

    /// <summary>Raised after experience was added.</summary>
    public event Action? xpChanged;

    public void Initalize(XP_Table table)
    {
        ArgumentNullException.ThrowIfNull(table);
        xp_Table = table;
    }

    public int maxLv => requirement.Length - 1;

    // A restored level past the table (an older save against a shorter table) counts as the maximum.
    public bool isMaxLv => lv + 1 >= requirement.Length;

    /// <summary>The experience needed for the next level; 0 at the maximum level.</summary>
    public int requirementXP => isMaxLv ? 0 : requirement[lv + 1];

    private int[] requirement => (xp_Table ?? throw new InvalidOperationException(
        $"{nameof(Level)} has no experience table: call {nameof(Initalize)} first.")).requirement;

    /// <summary>
    /// Adds experience and gains the levels it reaches. With <paramref name="addBonus"/> the current bonus counts toward
    /// the level test and, when a level is gained, into the kept experience.
    /// </summary>
    public void AddXP(int increment, bool addBonus)
    {
        if (isMaxLv)
            return;

        int req = requirementXP;
        int total = xp + increment;
        if (addBonus)
            total += (int)bonusXP.Value;

        if (total < req)
        {
            xp += increment;
        }
        else
        {
            xp = total;
            while (true)
            {
                lv += 1;
                levelChanged?.Invoke();
                xp -= req;
                req = requirementXP;
                if (isMaxLv || xp < req)
                    break;
            }
        }

        if (xp < 0)
            xp = 0;
        xpChanged?.Invoke();
    }

    public void AddBonusXP(int increment, StatModifier.SourceType type, int id)
        => bonusXP.AddModifier(new StatModifier(increment, StatModifier.StatModType.Flat, 100, type, id));

    public void RemoveBonusXP(StatModifier.SourceType type, int id) => bonusXP.RemoveAllModifiersFromSource(type, id);

    /// <summary>Sets the experience directly, without events (restoring a saved run).</summary>
    public void SetXP(int xp) => this.xp = xp;

    /// <summary>Sets the level directly, without events (restoring a saved run).</summary>
    public void SetLevel(int lv) => this.lv = lv;
}
