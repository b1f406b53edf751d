using Vantorra.Engine.Content;

namespace Vantorra.Game.Enemies;

/// <summary>An enemy kind as the encyclopedia and the spawners find it: its data, its template and its picture.</summary>
public class EnemyEncyclopedia : DataAsset
{
    public required EnemyData enemyData { get; init; }

    /// <summary>The template a wave spawns (its root carries an <see cref="EnemyController"/>).</summary>
    public required Template enemyTemplate { get; init; }

    /// <summary>The template the boss rush spawns: a walker that turns at the ends of the path instead of leaving it.</summary>
    public Template? br_enemyTemplate { get; init; }

    /// <summary>Content path of the full picture.</summary>
    public string? fullVisual { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        bool hasController = false;
        foreach (var c in enemyTemplate.Root.Components)
        {
            if (typeof(EnemyController).IsAssignableFrom(c.Type))
                hasController = true;
        }

        if (!hasController)
            validation.Error(this, $"the template {enemyTemplate.ContentPath} has no enemy controller on its root", "$.enemyTemplate");

        if (br_enemyTemplate != null)
        {
            bool stays = false;
            foreach (var c in br_enemyTemplate.Root.Components)
            {
                if (typeof(CycleEnemyController).IsAssignableFrom(c.Type) || typeof(FixedEnemyController).IsAssignableFrom(c.Type))
                    stays = true;
            }

            if (!stays)
                validation.Error(this, $"the boss-rush template {br_enemyTemplate.ContentPath} neither turns at the path's ends nor stands still", "$.br_enemyTemplate");
        }
    }
}
