using Vantorra.Core.Utility;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Totems;

/// <summary>
/// The Arcane Field: an enemy entering it gets its buffs at once; every <see cref="repeatTime"/> seconds each live
/// enemy inside takes the field's damage and the buffs again. A field whose tower's attack is gone removes itself at
/// its next tick.
/// </summary>
public class ArcaneFieldTotem : Totem, ITriggerExitHandler
{
    /// <summary>Seconds between ticks.</summary>
    public float repeatTime = 1f;

    private readonly List<Targetable> m_TargetsInRange = new List<Targetable>(BattleRoom.enemies);

    /// <summary>The enemies inside, in order of entry; the dead stay until the next tick.</summary>
    public IReadOnlyList<Targetable> targetsInRange => m_TargetsInRange;

    public float repeatTimer { get; private set; }

    public TS_ArcaneFieldData? skillData { get; private set; }

    /// <summary>How many ticks the field has run, for checks.</summary>
    public int ticks { get; private set; }

    public void SetSkillData(TS_ArcaneFieldData data) => skillData = data;

    protected override void Awake()
    {
        base.Awake();
        // A field can lie over much of the crowd: room for every enemy of the battle inside it (and the near ones
        // its searches list around them), so a thick wave grows nothing when it walks in.
        GetComponent<Collider>()?.ReserveContacts(BattleRoom.enemies);
    }

    public override void InitalizeTotem()
    {
        m_TargetsInRange.Clear();
        base.InitalizeTotem();
        repeatTimer = repeatTime;
        ticks = 0;
    }

    public override void InitalizeTotem(AttackAffector? affector)
    {
        m_TargetsInRange.Clear();
        base.InitalizeTotem(affector);
        repeatTimer = repeatTime;
        ticks = 0;
    }

    protected override void Step(float deltaTime)
    {
        base.Step(deltaTime);
        if (!isPlaced)
            return;
        repeatTimer -= deltaTime;
        // Frames of 1/60 s do not add up to 1 exactly in floats; a crumb above 0 counts as run out.
        if (repeatTimer <= 1e-4f)
        {
            repeatTimer = repeatTime;
            OnEffect();
        }
    }

    /// <summary>The tick: every live enemy inside takes the damage and the buffs; the dead are dropped.</summary>
    public void OnEffect()
    {
        if (affector == null || affector.IsDestroyed || !affector.GameObject.ActiveInHierarchy)
        {
            Remove();
            return;
        }

        if (m_TargetsInRange.Count == 0 || skillData == null)
            return;
        ticks++;
        var info = skillData.damageInfo;
        float damage = info.GetCalculatedDamage(affector.stat);
        for (int i = m_TargetsInRange.Count - 1; i >= 0; i--)
        {
            if (i >= m_TargetsInRange.Count)
                continue;
            var t = m_TargetsInRange[i];
            if (!Damager.IsAlive(t))
            {
                m_TargetsInRange.RemoveAt(i);
                continue;
            }

            t.TakeDamage(damage, info.damageType, affector, Core.Combat.AttackType.Effect, false);
            if (Damager.IsAlive(t))
                GiveTo(t);
        }
    }

    protected override void OnEnter(Collider other)
    {
        var t = other.GameObject.GetComponentKept<Targetable>();
        if (!Damager.IsAlive(t) || affector == null)
            return;
        GiveTo(t!);
        m_TargetsInRange.Add(t!);
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        var t = other.GameObject.GetComponentKept<Targetable>();
        if (t == null)
            return;
        // A body going back to its pool leaves too, dead or not: its next life must not be hit here from afar.
        if ((Damager.IsAlive(t) && affector != null) || !t.GameObject.ActiveInHierarchy)
            m_TargetsInRange.Remove(t);
    }

    public override void Remove()
    {
        if (!isPlaced)
            return;
        m_TargetsInRange.Clear();
        base.Remove();
    }
}
