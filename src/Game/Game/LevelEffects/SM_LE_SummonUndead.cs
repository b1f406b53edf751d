using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Actors;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// The undead summons: each day a few spawned enemies (at most <see cref="maxSummonCount"/>; each base or elite spawn
/// with a chance of 2 in 100, 3 after day 60) are marked; where a marked enemy dies, whatever the cause, an undead
/// rises on its path, at its node or the one before it.
/// </summary>
public sealed class SM_LE_SummonUndead : SM_LevelEffect
{
    public const int LATE_FROM_DAY = 60;

    /// <summary>The enemies that can rise, one drawn uniformly per summon.</summary>
    public EnemySpawnConfiguration[] spawnInfo = Array.Empty<EnemySpawnConfiguration>();

    /// <summary>Played where the undead rises; releases itself.</summary>
    public Template? summonFX;

    public int maxSummonCount = 3;

    /// <summary>Enemies marked today.</summary>
    public int currentSummonCount { get; private set; }

    /// <summary>The chance in 100 that a spawn is marked (set at every wave start).</summary>
    public int summonPercent { get; private set; } = 1;

    public WaveManager? m_WaveManager { get; private set; }

    /// <summary>The marked enemies still alive.</summary>
    public IReadOnlyList<EnemyController> marked => markedEnemies;

    private readonly List<EnemyController> markedEnemies = new List<EnemyController>(4);

    /// <summary>Raised when an undead rises (tests).</summary>
    public event Action<EnemyController, Nodes.Node>? summoned;

    private LevelManager? level;
    private Action? onWaveStart;
    private Action<EnemyController>? onSpawn;
    private Action<Targetable, bool>? onMarkedDied;

    protected override void ActivateLevelEffect()
    {
        level = LevelManager.instance;
        m_WaveManager = level?.m_WaveManager;
        onMarkedDied = SummonUndeadMonster;
        if (m_WaveManager == null)
            return;
        m_WaveManager.waveStart += onWaveStart = OnWaveStart;
        m_WaveManager.onSpawn += onSpawn = OnSpawnMonster;
    }

    protected override void OnDestroy()
    {
        if (m_WaveManager != null)
        {
            m_WaveManager.waveStart -= onWaveStart;
            m_WaveManager.onSpawn -= onSpawn;
        }

        m_WaveManager = null;
        level = null;
    }

    /// <summary>The chance in 100 that a spawn of the day is marked.</summary>
    public static int PercentOfDay(int day) => day > LATE_FROM_DAY ? 3 : 2;

    public void OnWaveStart()
    {
        currentSummonCount = 0;
        summonPercent = PercentOfDay((level?.currentAllProgress ?? 0) + 1);
    }

    /// <summary>A spawn may be marked: never a boss or a summoned enemy, never more than the day's limit.</summary>
    public void OnSpawnMonster(EnemyController enemy)
    {
        if (currentSummonCount >= maxSummonCount || enemy.tier is EnemyData.EnemyTier.Boss or EnemyData.EnemyTier.Summon)
            return;
        if (GameRandom.Shared.Range(0, 100) >= summonPercent)
            return;
        enemy.died += onMarkedDied;
        markedEnemies.Add(enemy);
        currentSummonCount++;
    }

    /// <summary>A marked enemy died: an undead rises on its path (nothing when it had no path node).</summary>
    public void SummonUndeadMonster(Targetable target, bool hunted)
    {
        target.died -= onMarkedDied;
        if (target is EnemyController e)
            markedEnemies.Remove(e);
        if (spawnInfo.Length == 0 || m_WaveManager == null)
            return;
        var position = target.Transform.Position2D;
        var random = GameRandom.Shared;
        var config = spawnInfo[random.Range(0, spawnInfo.Length)];
        var node = (target as EnemyController)?.m_CurrentNode;
        if (node == null)
            return;
        bool back = random.Range(0, 2) == 1;
        if (back)
            node = node.previousNode;
        if (node == null)
            return;
        var undead = m_WaveManager.Spawn(config, position, node, back);
        EffectPlayback.Play(summonFX, position);
        if (undead != null)
            summoned?.Invoke(undead, node);
    }
}
