using Vantorra.Core.Abilities;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Traits;

namespace Vantorra.Game.UI.HUD.Panels;

public enum ActorType
{
    Tower = 0,
    Enemy = 1,
}

/// <summary>What a tapped tower or enemy tells the stat board about itself; the stats are its live stats.</summary>
public sealed class ActorDescription
{
    /// <summary>The icon's content path.</summary>
    public string? actorIcon;

    public string actorName = "";

    public ActorType actorType;

    public ActorStats actorStat = null!;

    public SkillData? actorSkillA;

    public SkillData? actorSkillB;

    public ScriptableTrait? actorTrait;

    /// <summary>The trait's values with the lab's upgrades, for its tooltip.</summary>
    public TraitValueDelivery? traitAdditionalValue;

    /// <summary>1-based.</summary>
    public int level;

    public int soulCount;

    public int maxHealth;

    public EnemyData.EnemyTier enemyTier;

    public ItemEquiableEntity? equiableEntity;

    public Transform? transform;
}
