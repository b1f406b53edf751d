using Vantorra.Game.Actors.Skills;

namespace Vantorra.Game.Enemies;

public partial class EnemyData
{
    /// <summary>The enemy's skills; every life of the enemy gets a new agent of each.</summary>
    public SkillData[] skillData { get; init; } = Array.Empty<SkillData>();
}
