/*
 * Rewards a tower's kills with one of three outcomes: mana, dragonBuffA or dragonBuffB. Hook ties
 * KillTarget to the affector's killTarget event, and KillTarget makes one roll per kill and
 * applies the result to the tower, not to the killed target.
 */
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Item buff: each kill gives, at random, mana or one of two buffs to the tower.</summary>
public sealed class B_DragonStatue : ScriptableBuff
{
    public int restoreManaAmount { get; init; } = 10;

    public required ScriptableBuff dragonBuffA { get; init; }

    public required ScriptableBuff dragonBuffB { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedDragonStatue(this, target, caster);
}

public sealed class B_TimedDragonStatue : TowerHookedBuff
{
    private readonly B_DragonStatue m_Buff;

    public B_TimedDragonStatue(B_DragonStatue buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        m_Buff = buff;
    }

    protected override void Hook(TowerLevel tower, bool on)
    {
        if (on)
            tower.affector.killTarget += KillTarget;
        else
            tower.affector.killTarget -= KillTarget;
    }

    private void KillTarget(Targetable target)
    {
        if (m_Tower == null)
            return;
        // One roll picks one branch, so a kill never gives two rewards; 0 gives mana, 1 gives
        // dragonBuffA and whatever remains falls to default.
        switch (GameRandom.Shared.Range(0, 3))
        {
            case 0:
                m_Tower.affector.ChangeMana(m_Buff.restoreManaAmount, true);
                break;
            case 1:
                // The tower's own object is the target and the caster is null, so a reward buff
                // that needs a caster gets none here.
                m_Tower.affector.buffableEntity.AddBuff(m_Buff.dragonBuffA.InitializeBuff(m_Tower.GameObject, null));
                break;
            default:
                m_Tower.affector.buffableEntity.AddBuff(m_Buff.dragonBuffB.InitializeBuff(m_Tower.GameObject, null));
                break;
        }
    }
}
