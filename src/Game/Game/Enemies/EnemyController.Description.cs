using Vantorra.Game.Managers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD.Panels;

namespace Vantorra.Game.Enemies;

public partial class EnemyController : IActorDescriptable
{
    /// <summary>The art path of the walking picture of the enemy with this icon path ("enemies/mire-grub/Move").</summary>
    public static string? ArtPathOfIcon(string? icon)
    {
        if (string.IsNullOrEmpty(icon))
            return null;
        int slash = icon.LastIndexOf('/');
        return "enemies/" + (slash >= 0 ? icon[(slash + 1)..] : icon) + "/Move";
    }

    /// <summary>What the stat board shows of this enemy: its live stats, health, souls and up to two skills.</summary>
    public ActorDescription GetActorDescription()
    {
        var data = enemyData;
        var skills = data?.skillData ?? Array.Empty<Vantorra.Game.Actors.Skills.SkillData>();
        return new ActorDescription
        {
            actorIcon = ArtPathOfIcon(data?.enemyIcon),
            actorName = data != null ? Localization.GetLocalizedMonsterName(data.ID) : Name,
            actorType = ActorType.Enemy,
            actorStat = stat,
            actorSkillA = skills.Length > 0 ? skills[0] : null,
            actorSkillB = skills.Length > 1 ? skills[1] : null,
            level = 1,
            soulCount = soulCount,
            maxHealth = modifedStartingHealth,
            enemyTier = tier,
            transform = Transform,
        };
    }
}
