using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The living summons of one skill agent: each is taken from its pool and summoned for the tower, and leaves the
/// group when it ends by itself (its <see cref="Summons.removed"/>). The group ends them at once, or lets them live
/// out their time without it.
/// </summary>
public sealed class SummonGroup
{
    private readonly List<Summons> summons = new List<Summons>();
    private readonly Action<Summons> onRemoved;

    public SummonGroup()
    {
        onRemoved = removedSummon;
    }

    /// <summary>The summons still alive, oldest first.</summary>
    public IReadOnlyList<Summons> members => summons;

    public int Count => summons.Count;

    public Summons this[int i] => summons[i];

    /// <summary>
    /// Takes a summon from the template's pool, gives it its lifetime (through <see cref="Summons.SetSummonTime"/>
    /// when <paramref name="withFieldBonus"/>, else as it is), summons it for the tower with the stats and joins it to
    /// the group; null when the pool gives none.
    /// </summary>
    public Summons? Summon(Template template, TowerLevel tower, Vantorra.Core.Abilities.ActorBaseStats stat, float lifetime, bool withFieldBonus)
    {
        var summon = Poolable.TryGetPoolable<Summons>(template);
        if (summon == null)
            return null;
        if (withFieldBonus)
            summon.SetSummonTime(lifetime);
        else
            summon.summonTime = lifetime;
        int mask = tower.parentTower?.enemyMask ?? tower.affector.mask;
        summon.Summon(tower.affector, stat, mask);
        summon.removed += onRemoved;
        summons.Add(summon);
        return summon;
    }

    /// <summary>Ends every summon now (last first); each goes back to its pool and leaves the group.</summary>
    public void EndAll()
    {
        for (int i = summons.Count - 1; i >= 0; i--)
        {
            if (i >= summons.Count)
                continue;
            var s = summons[i];
            s.removed -= onRemoved;
            summons.RemoveAt(i);
            s.Removed();
        }
    }

    /// <summary>Lets every summon end within the given seconds (a forced hide of the tower).</summary>
    public void EndWithin(float seconds)
    {
        for (int i = summons.Count - 1; i >= 0; i--)
            summons[i].SetCurrentSummonTime(seconds);
    }

    /// <summary>Forgets every summon without ending it: they live out their own time.</summary>
    public void Detach()
    {
        for (int i = summons.Count - 1; i >= 0; i--)
        {
            summons[i].removed -= onRemoved;
            summons.RemoveAt(i);
        }
    }

    private void removedSummon(Summons s)
    {
        s.removed -= onRemoved;
        summons.Remove(s);
    }
}
