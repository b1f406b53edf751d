using Vantorra.Game.Managers;

namespace Vantorra.Game.Shrines;

/// <summary>By itself at the first defend: a won run's elixir reward grows by the shrine's share.</summary>
public sealed class BlessingShrine : TouchShrine
{
    public float bonusPercent = 0.2f;

    protected override bool automatic => true;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        bonusPercent = scriptableShrine.bonusPercent ?? bonusPercent;
        base.Initalize(scriptableShrine);
    }

    public override void OnEffect() => GameMaster.victoryBonusRewardPercent += bonusPercent;
}
