/*
 * Gives a tower a fixed amount of mana each time its affector raises castEnd. Hook adds and
 * removes the same CastEnded handler, which reads the amount from the asset at each call.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Item buff: mana back after every cast.</summary>
public sealed class B_GreenApple : ScriptableBuff
{
    public int restoreAmountMana { get; init; } = 10;

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedGreenApple(this, target, caster);
}

public sealed class B_TimedGreenApple : TowerHookedBuff
{
    private readonly B_GreenApple m_Buff;

    public B_TimedGreenApple(B_GreenApple buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        m_Buff = buff;
    }

    protected override void Hook(TowerLevel tower, bool on)
    {
        if (on)
            tower.affector.castEnd += CastEnded;
        else
            tower.affector.castEnd -= CastEnded;
    }

    /// <summary>
    /// Without a tower the null-conditional call skips the mana change.
    /// </summary>
    private void CastEnded() => m_Tower?.affector.ChangeMana(m_Buff.restoreAmountMana, true);
}
