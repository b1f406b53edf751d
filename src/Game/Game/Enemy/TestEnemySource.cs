using Vantorra.Engine.Scenes;
using Vantorra.Game.Defense;

namespace Vantorra.Game.Enemy;

/// <summary>
/// A stand-in enemy roster: every enemy id gets a plain walker whose tier, souls, health and speed follow the id
/// bands of the roster (0-11 common, 12-18 elite, 19-30 boss, 31-39 summoned, 40 elite). Removed enemies are kept
/// and handed out again. It lets a level run before the real enemies with their templates and pools exist.
/// </summary>
public sealed class TestEnemySource : IEnemySource
{
    private readonly Transform? parent;
    private readonly Dictionary<int, Stack<EnemyController>> free = new();

    public TestEnemySource(Transform? parent = null)
    {
        this.parent = parent;
    }

    /// <summary>Enemies made so far (reused ones count once).</summary>
    public int CreatedCount { get; private set; }

    public static EnemyData.EnemyTier TierOf(int id) => id switch
    {
        <= 11 => EnemyData.EnemyTier.Base,
        <= 18 => EnemyData.EnemyTier.Elite,
        <= 30 => EnemyData.EnemyTier.Boss,
        <= 39 => EnemyData.EnemyTier.Summon,
        _ => EnemyData.EnemyTier.Elite,
    };

    public EnemyController? TakeEnemy(EnemySpawnConfiguration config)
    {
        int id = config.enemyId;
        if (id < 0)
            return null;

        if (free.TryGetValue(id, out Stack<EnemyController>? stack) && stack.Count > 0)
        {
            EnemyController reused = stack.Pop();
            reused.GameObject.SetActive(true);
            return reused;
        }

        EnemyData.EnemyTier tier = TierOf(id);
        var go = parent != null ? new GameObject($"Enemy {id}", parent) : new GameObject($"Enemy {id}");
        EnemyController enemy = go.AddComponent<EnemyController>();
        enemy.ID = id;
        enemy.enemyName = $"Enemy {id}";
        enemy.tier = tier;
        enemy.summonUnit = tier == EnemyData.EnemyTier.Summon;
        enemy.soulCount = tier switch
        {
            EnemyData.EnemyTier.Elite => 5,
            EnemyData.EnemyTier.Boss => 20,
            _ => 1,
        };
        enemy.startingHP = tier switch
        {
            EnemyData.EnemyTier.Elite => 1000,
            EnemyData.EnemyTier.Boss => 10000,
            _ => 100,
        };
        enemy.speed = tier == EnemyData.EnemyTier.Boss ? 0.675f : 0.9f;
        enemy.source = this;
        CreatedCount++;
        return enemy;
    }

    public void ReturnEnemy(EnemyController enemy)
    {
        enemy.GameObject.SetActive(false);
        if (!free.TryGetValue(enemy.ID, out Stack<EnemyController>? stack))
            free[enemy.ID] = stack = new Stack<EnemyController>();
        stack.Push(enemy);
    }
}
