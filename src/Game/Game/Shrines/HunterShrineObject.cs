using Vantorra.Core.Utility;

namespace Vantorra.Game.Shrines;

/// <summary>By itself at the first defend: a random Uncommon tower is built for free on a random free cell.</summary>
public sealed class HunterShrineObject : TouchShrine
{
    protected override bool automatic => true;

    public override void OnEffect() => FreeTowers.Build(Tier.Uncommon);
}
