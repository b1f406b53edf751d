using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Defense;

namespace Vantorra.Game.Enemies;

/// <summary>The enemy kinds of the loaded content, by enemy ID, spawned as pooled copies of their templates.</summary>
public sealed class EnemyRoster : IEnemySource
{
    /// <summary>The folder of the enemy kinds under the content folder.</summary>
    public const string ENEMIES_FOLDER = "enemies";

    private readonly Dictionary<int, EnemyEncyclopedia> byId = new Dictionary<int, EnemyEncyclopedia>();

    public EnemyRoster(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var entries = new List<EnemyEncyclopedia>();
        content.GetAll(entries);
        foreach (var e in entries)
        {
            if (!byId.TryAdd(e.enemyData.ID, e))
                throw new InvalidOperationException($"{e} and {byId[e.enemyData.ID]} both describe enemy {e.enemyData.ID}.");
        }
    }

    public int Count => byId.Count;

    public EnemyEncyclopedia? Get(int id) => byId.TryGetValue(id, out var e) ? e : null;

    /// <summary>Makes the pool of the kind's template (and of what its copies take copies of).</summary>
    public void Prepare(EnemySpawnConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var entry = Get(config.enemyId);
        if (entry != null && PoolManager.instanceExists)
            PoolManager.instance!.Prewarm(new Template?[] { templateOf(entry) });
    }

    public EnemyController? TakeEnemy(EnemySpawnConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var entry = Get(config.enemyId);
        return entry == null ? null : Poolable.TryGetPoolable<EnemyController>(templateOf(entry));
    }

    /// <summary>The template spawned in the current mode: the boss rush's own walkers there, the path walkers elsewhere.</summary>
    /// <exception cref="InvalidOperationException">A boss-rush spawn of a kind without a boss-rush template.</exception>
    private static Template templateOf(EnemyEncyclopedia entry)
    {
        if (Managers.GameMaster.levelMode != Core.Utility.LevelMode.BossRush)
            return entry.enemyTemplate;
        return entry.br_enemyTemplate
            ?? throw new InvalidOperationException($"{entry.ContentPath}: enemy {entry.enemyData.ID} is spawned in the boss rush but has no br_enemyTemplate.");
    }
}
