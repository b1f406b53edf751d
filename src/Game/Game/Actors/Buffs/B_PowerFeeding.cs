using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Lengthens a running summon's time once, when the buff lands.</summary>
public sealed class B_PowerFeeding : ScriptableBuff
{
    /// <summary>Seconds added to the summon's remaining time.</summary>
    public float incrementTime { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedPowerFeeding(this, target, caster);
}

/// <summary>A Power Feeding buff: its effect is the one lengthening; its end undoes nothing.</summary>
public sealed class B_TimedPowerFeeding : TimedBuff
{
    private readonly float increment;

    public B_TimedPowerFeeding(B_PowerFeeding buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        increment = buff.incrementTime;
    }

    protected override void ApplyEffect() => target.GetComponent<Summons>()?.IncreaseCurrentSummonTime(increment);

    protected override void OnEnd()
    {
    }
}
