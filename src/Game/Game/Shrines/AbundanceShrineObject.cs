/*
 * Turns a touch into a gold drop, its amount taken from the shrine asset or, if that is null, from
 * the field.
 */
using Vantorra.Game.Items;

namespace Vantorra.Game.Shrines;

/// <summary>Tapped: coins fly to the gold counter.</summary>
public sealed class AbundanceShrineObject : TouchShrine
{
    public int gainGoldAmount = 1;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        gainGoldAmount = scriptableShrine.gainGoldAmount ?? gainGoldAmount;
        base.Initalize(scriptableShrine);
    }

    public override void OnEffect()
    {
        // Without a DropManager no gold is dropped.
        if (DropManager.instanceExists)
            DropManager.instance!.DropEffectGold(gainGoldAmount, topPosition, true);
    }
}
