using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>The running buffs of one unit, ticked by their owner every frame.</summary>
/// <remarks>
/// A buff's end may remove other buffs from this list, so every walk goes from the last entry to the first, checks
/// the index against the current size, and takes an entry out before ending it. An entry that has already finished
/// (its countdown ran out, or its stacks are gone) stays listed until the next <see cref="BuffsTick"/> but no longer
/// counts as held: lookups and re-applications skip it.
/// </remarks>
public class BuffableEntity : Component
{
    // Room for a few buffs from the start: a unit's first buff in a busy battle does not grow the list.
    protected readonly List<TimedBuff> m_Buffs = new List<TimedBuff>(8);

    /// <summary>While false, <see cref="AddBuff"/> refuses everything.</summary>
    public bool enableEntity { get; protected set; }

    /// <summary>Game time at which the owner was last deactivated.</summary>
    public float lastActiveTime { get; protected set; }

    /// <summary>The listed buffs in insertion order, finished ones included until the next tick pass.</summary>
    public IReadOnlyList<TimedBuff> buffs => m_Buffs;

    /// <summary>Adds, replaces, extends, stacks or refuses a new instance (see the remarks of the type).</summary>
    /// <remarks>
    /// <list type="number">
    /// <item>A disabled entity refuses the instance.</item>
    /// <item>When the asset allows duplicates or no held buff has the id, the instance is appended and activated.</item>
    /// <item>Otherwise, against the last held buff of the id: a higher order ends and replaces it (the new one is
    /// activated, then appended); a lower order is refused; an equal order is refused when the held asset ignores
    /// duplicates, and otherwise lengthens the held countdown to the new start duration when that is longer and, for
    /// a stacking asset, re-activates the held buff; the new instance is refused.</item>
    /// </list>
    /// A refused instance is never activated or ended; its <see cref="TimedBuff.OnDiscarded"/> runs.
    /// </remarks>
    public void AddBuff(TimedBuff newBuff)
    {
        ArgumentNullException.ThrowIfNull(newBuff);
        if (!enableEntity)
        {
            newBuff.Discard();
            newBuff.Release();
            return;
        }

        int id = newBuff.buffID;
        int heldIndex = GetTimedbuffIndex(id);
        if (newBuff.buff.allowDuplicates || heldIndex < 0)
        {
            m_Buffs.Add(newBuff);
            newBuff.Activate();
            return;
        }

        TimedBuff held = m_Buffs[heldIndex];
        if (newBuff.order > held.order)
        {
            RemoveBuff(id);
            newBuff.Activate();
            m_Buffs.Add(newBuff);
            return;
        }

        if (newBuff.order == held.order && !held.buff.IsDuplicateIgnored)
        {
            if (newBuff.startDuration > held.duration)
                held.SetDuration(newBuff.startDuration);
            if (held.buff.IsEffectStacekd)
                held.Activate();
        }

        newBuff.Discard();
        newBuff.Release();
    }

    /// <summary>Whether a held (not finished) buff has the id.</summary>
    public bool IsContain(int id) => GetTimedbuffIndex(id) >= 0;

    /// <summary>The last held (not finished) buff with the id, or null.</summary>
    public TimedBuff? GetTimedBuff(int id)
    {
        int i = GetTimedbuffIndex(id);
        return i < 0 ? null : m_Buffs[i];
    }

    /// <summary>The index of the last held (not finished) buff with the id, or -1.</summary>
    public int GetTimedbuffIndex(int id)
    {
        for (int i = m_Buffs.Count - 1; i >= 0; i--)
        {
            var b = m_Buffs[i];
            if (b.buffID == id && !b.isFinished)
                return i;
        }

        return -1;
    }

    /// <summary>Takes out and ends the last held buff with the id; nothing when none.</summary>
    public void RemoveBuff(int id)
    {
        int i = GetTimedbuffIndex(id);
        if (i < 0)
            return;
        var b = m_Buffs[i];
        m_Buffs.RemoveAt(i);
        b.End();
        b.Release();
    }

    /// <summary>Counts every buff down; finished entries are taken out (without another end).</summary>
    public void BuffsTick(float delta)
    {
        for (int i = m_Buffs.Count - 1; i >= 0; i--)
        {
            if (i >= m_Buffs.Count)
                continue;
            var b = m_Buffs[i];
            if (b.isFinished)
            {
                m_Buffs.RemoveAt(i);
                b.Release();
            }
            else
                b.Tick(delta);
        }
    }

    /// <summary>Ends and takes out every buff that the clear operations may clear (<c>Volatile</c>, <c>InfinityVolatile</c>).</summary>
    public void AllClearVolatilityBuffs()
    {
        for (int i = m_Buffs.Count - 1; i >= 0; i--)
        {
            if (i >= m_Buffs.Count)
                continue;
            var p = m_Buffs[i].persistence;
            if (p is ScriptableBuff.BuffPersistence.Volatile or ScriptableBuff.BuffPersistence.InfinityVolatile)
                takeOutAndEnd(i);
        }
    }

    /// <summary>
    /// Ends and takes out every debuff that counts down or is <c>InfinityVolatile</c>, and the
    /// <c>Persistent_Removeable</c> ones when <paramref name="removePersistant"/> is set; other buffs stay.
    /// </summary>
    public void AllClearDebuff(bool removePersistant)
    {
        for (int i = m_Buffs.Count - 1; i >= 0; i--)
        {
            if (i >= m_Buffs.Count)
                continue;
            var b = m_Buffs[i];
            if (!b.buff.isDebuff)
                continue;
            bool clear = b.persistence switch
            {
                ScriptableBuff.BuffPersistence.Volatile or ScriptableBuff.BuffPersistence.InfinityVolatile => true,
                ScriptableBuff.BuffPersistence.Persistent_Removeable => removePersistant,
                _ => false,
            };
            if (clear)
                takeOutAndEnd(i);
        }
    }

    /// <summary>Remembers when the owner was deactivated.</summary>
    public void DisabledBuffs() => lastActiveTime = Time.TimeSinceStart;

    /// <summary>
    /// On reactivation: every counting-down buff whose remaining time would have run out while the owner was away is
    /// ended and taken out; the others keep their remaining time.
    /// </summary>
    public void ReactiveBuffs()
    {
        float elapsed = Time.TimeSinceStart - lastActiveTime;
        for (int i = m_Buffs.Count - 1; i >= 0; i--)
        {
            if (i >= m_Buffs.Count)
                continue;
            var b = m_Buffs[i];
            if (b.persistence == ScriptableBuff.BuffPersistence.Volatile && b.duration <= elapsed)
                takeOutAndEnd(i);
        }
    }

    /// <summary>Enables the entity: it accepts buffs.</summary>
    public void InitalizeEntity() => enableEntity = true;

    /// <summary>Disables the entity, then ends and takes out every listed buff.</summary>
    public void RemovedEntity()
    {
        enableEntity = false;
        for (int i = m_Buffs.Count - 1; i >= 0; i--)
        {
            if (i < m_Buffs.Count)
                takeOutAndEnd(i);
        }
    }

    private void takeOutAndEnd(int index)
    {
        var b = m_Buffs[index];
        m_Buffs.RemoveAt(index);
        b.End();
        b.Release();
    }
}
