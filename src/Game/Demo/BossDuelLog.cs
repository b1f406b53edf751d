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
/// <remarks>
/// A second line, <c>bossboard</c>, says what each tower did over the boss's walk, in per cent of the frames it stood
/// then: the boss in its range, shooting the boss, shooting something else (the escorts), shooting nothing. Each
/// tower is written <c>cell:kind/tier/level/damage/fire rate/range/items</c> as it stood when first seen.
/// </remarks>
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

    /// <summary>What one tower did while the boss walked, counted in frames.</summary>
    private sealed class Watch
    {
        public Tower tower = null!;
        public string what = "";
        public int frames, inRange, onBoss, onOther, idle;
    }

    private readonly List<Watch> watches = new();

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
        watchBoard(boss);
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
        watches.Clear();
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

    private void watchBoard(EnemyController walking)
    {
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        var size = grid.GetDimensions();
        for (int x = 0; x < size.x; x++)
        {
            for (int y = 0; y < size.y; y++)
            {
                if (!grid.isOccupied(x, y) || grid.GetTile(x, y).m_Tower is not { towerLevel: { } body } tower)
                    continue;
                Watch? watch = null;
                foreach (var w in watches)
                {
                    if (ReferenceEquals(w.tower, tower))
                    {
                        watch = w;
                        break;
                    }
                }

                if (watch == null)
                {
                    var stats = body.towerStats;
                    watch = new Watch
                    {
                        tower = tower,
                        what = string.Create(CultureInfo.InvariantCulture,
                            $"{x},{y}:{tower.towerData?.id}/{tower.towerGrade}/L{tower.currentLevel}/d{stats.physicalDamage.Value:F0}/f{stats.fireRate.Value:F2}/r{stats.range.Value:F1}/i{body.equiableEntity.equipCount}"),
                    };
                    watches.Add(watch);
                }

                var targetter = body.affector.targetter;
                var target = targetter.currentTarget;
                watch.frames++;
                if (targetter.GetAllTargets().Contains(walking))
                    watch.inRange++;
                if (target == null)
                    watch.idle++;
                else if (ReferenceEquals(target, walking))
                    watch.onBoss++;
                else
                    watch.onOther++;
            }
        }
    }

    private void writeBoard(EnemyController walked)
    {
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"bossboard id={walked.enemyData?.ID} act={act} towers={watches.Count}");
        foreach (var w in watches)
        {
            int n = Math.Max(1, w.frames);
            line.Append(CultureInfo.InvariantCulture, $" [{w.what} range={100 * w.inRange / n} boss={100 * w.onBoss / n} other={100 * w.onOther / n} idle={100 * w.idle / n}]");
        }

        output.WriteLine(line.ToString());
        watches.Clear();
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
        writeBoard(b);
    }
}
