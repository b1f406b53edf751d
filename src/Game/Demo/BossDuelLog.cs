using System.Globalization;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Demo;

/// <summary>
/// Watches the bosses of the autopilot's battles and writes one line per boss when it leaves play: its health, the
/// damage the board dealt it and over how long, and what the board promised on paper when the boss came in (the sum
/// of damage × fire rate × the mean critical factor of every standing tower, before armour). That is the figure to
/// weigh boss health against the boards the road actually builds.
/// </summary>
public sealed class BossDuelLog
{
    private readonly TextWriter output;
    private readonly Action<EnemyController> spawned;
    private WaveManager? waves;
    private EnemyController? boss;
    private double spawnTime;
    private int lowestHealth;
    private int towerCount;
    private float boardDps;
    private float healthRatio;
    private int act;

    public BossDuelLog(TextWriter output)
    {
        this.output = output;
        spawned = onSpawn;
    }

    /// <summary>Follows the wave clock of the battle under way (none between battles); called once a frame.</summary>
    public void Tick(LevelManager? level)
    {
        WaveManager? current = level?.m_WaveManager;
        if (!ReferenceEquals(current, waves))
        {
            Release();
            waves = current;
            if (waves != null)
                waves.onSpawn += spawned;
        }

        if (boss == null)
            return;
        if (boss.currentHP > 0)
            lowestHealth = Math.Min(lowestHealth, boss.currentHP);
        if (boss.isDead || boss.endPointReached || !boss.GameObject.ActiveSelf)
            finish(level);
    }

    /// <summary>Lets go of the wave clock; a boss still in play is dropped without a line.</summary>
    public void Release()
    {
        if (waves != null)
            waves.onSpawn -= spawned;
        waves = null;
        boss = null;
    }

    private void onSpawn(EnemyController enemy)
    {
        if (enemy.tier != EnemyData.EnemyTier.Boss || boss != null)
            return;
        boss = enemy;
        spawnTime = enemy.GameObject.Runtime.Clock.FixedTime;
        lowestHealth = enemy.currentHP;
        healthRatio = GameMaster.enemyHealthRatio;
        act = LevelManager.instanceExists ? LevelManager.instance!.currentAct + 1 : 0;
        readBoard();
    }

    private void readBoard()
    {
        towerCount = 0;
        boardDps = 0;
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
        {
            if (tower.towerLevel is not { } body)
                continue;
            var stats = body.towerStats;
            float critical = 1 + Math.Clamp(stats.criticalChance.Value, 0, 1) * (stats.criticalRate.Value - 1);
            boardDps += stats.physicalDamage.Value * stats.fireRate.Value * critical;
            towerCount++;
        }
    }

    private void finish(LevelManager? level)
    {
        var b = boss!;
        boss = null;
        int max = b.modifedStartingHealth;
        bool killed = b.isDead && !b.endPointReached;
        int dealt = killed ? max : max - lowestHealth;
        float seconds = (float)(b.GameObject.Runtime.Clock.FixedTime - spawnTime);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boss id={b.enemyData?.ID} act={act} difficulty={GameMaster.baseModeDifficulty} ratio={healthRatio:F2} maxHP={max} dealt={dealt} ({100f * dealt / Math.Max(1, max):F1} %) seconds={seconds:F1} dps={(seconds > 0 ? dealt / seconds : 0):F0} board={towerCount} paperDps={boardDps:F0} outcome={(killed ? "killed" : "walked")} progress={level?.currentAllProgress}"));
    }
}
