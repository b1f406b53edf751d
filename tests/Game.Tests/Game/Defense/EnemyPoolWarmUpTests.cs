using Vantorra.Core.Utility;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Tests.Game.Defense;

/// <summary>
/// The enemy pools of a level are made at its load, for every kind any wave of its data can spawn, so readying a
/// defend later (a map node chosen, the act intro over) makes none in its frame.
/// </summary>
public sealed class EnemyPoolWarmUpTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public EnemyPoolWarmUpTests()
    {
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    private LevelManager load(LevelMode mode)
    {
        GameMaster.levelMode = mode;
        var options = new BattleSceneOptions();
        switch (mode)
        {
            case LevelMode.TowerOfSilence:
                host.LoadScene(GameScenes.TOWER_OF_SILENCE, scene => BaseModeScene.BuildTowerMode(scene, options));
                break;
            case LevelMode.BossRush:
                host.LoadScene(GameScenes.BOSS_RUSH, scene => BaseModeScene.BuildBossRush(scene, options));
                break;
            case LevelMode.Survival:
                host.LoadScene(GameScenes.SURVIVAL_MODE, scene => BaseModeScene.Build(scene, options, survival: true));
                break;
            default:
                host.LoadScene(GameScenes.BASE_MODE, scene => BaseModeScene.Build(scene, options));
                break;
        }

        return LevelManager.instance!;
    }

    [Theory]
    [InlineData(LevelMode.Base)]
    [InlineData(LevelMode.TowerOfSilence)]
    [InlineData(LevelMode.BossRush)]
    [InlineData(LevelMode.Survival)]
    public void Readying_any_defend_of_the_level_after_its_load_makes_no_pool(LevelMode mode)
    {
        // Scene: the level of the mode, loaded.
        LevelManager level = load(mode);
        WaveManager waves = level.m_WaveManager;
        var roster = Assert.IsType<EnemyRoster>(waves.enemySource);
        var pools = PoolManager.instance!;
        var all = new List<Wave>();
        level.mapDB!.AddAllWaves(all);
        Assert.NotEmpty(all);

        // Checks: every kind of every wave of the data has its pool, in the template the mode spawns.
        foreach (var wave in all)
        {
            foreach (var row in wave.waveConfigurations)
            {
                foreach (var spawn in row.spawnConfigurations)
                {
                    var entry = roster.Get(spawn.spawnConfiguration.enemyId)!;
                    var template = mode == LevelMode.BossRush ? entry.br_enemyTemplate! : entry.enemyTemplate;
                    Assert.True(pools.HasPool(template), $"{spawn.spawnConfiguration} of a {wave.waveType} wave has no pool after the load");
                }
            }
        }

        // Steps: every kind of defend of every act and every difficulty the data holds is readied.
        int made = pools.PoolCount;
        var sizes = pools.Pools.ToDictionary(p => p.Key, p => p.Value.Count);
        for (int act = 0; act < level.mapDB.configurations.Count; act++)
        {
            foreach (var wave in all)
                waves.LoadWaves(wave.waveType, act, wave.difficulty);
        }

        // Checks: no pool was made, and none grew.
        Assert.Equal(made, pools.PoolCount);
        Assert.All(sizes, p => Assert.Equal(p.Value, pools.PoolOf(p.Key)!.Count));
    }
}
