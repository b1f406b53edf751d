using Vantorra.Data;
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Randomness;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items.EquipmentConditions;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Resume;

/// <summary>
/// The run auto-save in whole runs played by the pilot: when it is written, what a continued run is rebuilt with, and
/// that a run stopped dead at a save point and continued starts its next defend exactly where the run that was never
/// stopped started it.
/// </summary>
public sealed class ResumeTests : SavedRunTest
{
    private static Autopilot pilotOn(HeadlessHost host, bool continues)
    {
        var pilot = new Vantorra.Engine.Scenes.GameObject("Pilot").AddComponent<Autopilot>();
        pilot.output = TextWriter.Null;
        pilot.continuesSavedRun = continues;
        host.LoadScene(GameScenes.MAIN_MENU);
        return pilot;
    }

    /// <summary>What a defend starts from: the random state, the run's resources and every tower with its stats.</summary>
    private static string defendStart(LevelManager level)
    {
        var towers = new List<Tower>();
        Runtime.Current.Scenes.FindObjectsOfType(towers);
        var field = towers.Where(t => t.towerLevel != null && t.IsActiveAndEnabled).OrderBy(t => t.gridPosition.x).ThenBy(t => t.gridPosition.y)
            .Select(t =>
            {
                var s = t.towerLevel!.affector.stat;
                return $"{t.towerData?.id}@{t.gridPosition.x},{t.gridPosition.y} L{t.currentLevel} dmg={s.physicalDamage.Value} rate={s.fireRate.Value} range={s.range.Value} crit={s.criticalChance.Value} mana={t.towerLevel.affector.currentMana}/{s.fullMana.Value} items={t.towerLevel.equiableEntity.equipCount} trait={t.towerLevel.traitAffector?.GetAutoSaveTraitInfo().intValue}";
            });
        return $"random={GameRandom.Shared.State} life={level.life.currentLife} gold={level.gold.value} soul={level.soul.value} lv={level.level.lv}/{level.level.xp} act={level.currentAct} progress={level.currentAllProgress} kills={GameMaster.killWaveCount}/{GameMaster.killEliteCount}/{GameMaster.killBossCount} built={string.Join(",", GameMaster.buildCount)}\n" + string.Join("\n", field);
    }

    /// <summary>
    /// Steps until the given defend (counted in this scene, among those that start once <paramref name="afterSaves"/>
    /// saves were written in it) has started and returns what it started from.
    /// </summary>
    private static string playToDefend(HeadlessHost host, int defend, Func<bool>? stopEarly = null, int afterSaves = 0)
    {
        string? seen = null;
        int started = 0;
        LevelManager? hooked = null;
        for (int frame = 0; frame < 60 * 60 * 40 && seen == null; frame++)
        {
            host.Step(1);
            if (LevelManager.instance is { } level && level != hooked)
            {
                hooked = level;
                level.onStartMode += state =>
                {
                    if (state == LevelFlowState.Defend && (AutoSaveManager.instance?.saveCount ?? 0) >= afterSaves && ++started == defend)
                        seen = defendStart(level);
                };
            }

            if (stopEarly?.Invoke() == true)
                return "";
        }

        return seen ?? throw new Xunit.Sdk.XunitException($"defend {defend} never started");
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    [InlineData(8, 2)]
    [InlineData(11, 4)]
    public void A_run_stopped_dead_at_a_save_point_starts_its_next_defend_exactly_where_the_whole_run_did(int seed, int stopAtSave)
    {
        // The run that is never stopped: what its defend after that save started from.
        string whole;
        using (var host = launch(newFolder(), seed))
        {
            pilotOn(host, continues: false);
            whole = playToDefend(host, 1, afterSaves: stopAtSave);
        }

        // The same seed stopped dead once that save is written: nothing shuts down or saves on the way out.
        var folder = newFolder();
        var meta = new Dictionary<string, byte[]>();
        using (var host = launch(folder, seed))
        {
            foreach (string f in Directory.GetFiles(folder.Path, GameManager.k_achievementGameFile + "*"))
                meta[f] = File.ReadAllBytes(f);
            pilotOn(host, continues: false);
            playToDefend(host, int.MaxValue, () => AutoSaveManager.instance?.saveCount >= stopAtSave);
        }

        // Achievements the first part earned lend their bonuses from the next launch on; the whole run played
        // without them, so they are taken back to compare the runs themselves.
        foreach (var (file, bytes) in meta)
            File.WriteAllBytes(file, bytes);

        using (var host = launch(folder, seed))
        {
            Assert.True(GameManager.instance!.IsExistSavedGame());
            var pilot = pilotOn(host, continues: true);
            string resumed = playToDefend(host, 1);
            Assert.Contains("PlaySavedGame", pilot.clicked);
            Assert.Equal(whole, resumed);
        }
    }

    [Fact]
    public void The_run_is_written_at_each_map_board_and_a_continued_run_skips_only_its_first_one()
    {
        var folder = newFolder();
        string file = Path.Combine(folder.Path, GameManager.k_autoSaveFile);
        using (var host = launch(folder, 3))
        {
            pilotOn(host, continues: false);
            // Step 1: through the first defend nothing is written.
            playToDefend(host, 1);
            Assert.False(File.Exists(file));
            // Step 2: the first map board writes the run, with its level record and towers in grid order.
            playToDefend(host, int.MaxValue, () => AutoSaveManager.instance?.saveCount >= 1);
            Assert.True(File.Exists(file));
            var towers = GameManager.instance!.GetAutoSaveTowerInfo()!;
            Assert.NotEmpty(towers);
            Assert.Equal(towers.OrderBy(t => t.gridPosition.x).ThenBy(t => t.gridPosition.y).Select(t => t.gridPosition), towers.Select(t => t.gridPosition));
            var record = GameManager.instance.GetAutoSaveLevelInfo()!;
            Assert.Equal(0, record.clearScore);
            Assert.Equal(0, record.clearLife);
            Assert.Equal(-1, record.spawn_COO_Count);
        }

        using (var host = launch(folder, 3))
        {
            pilotOn(host, continues: true);
            var written = File.GetLastWriteTimeUtc(file);
            byte[] before = File.ReadAllBytes(file);
            // Step 3: the continued run's first map board does not rewrite the file; its next one does.
            playToDefend(host, 1);
            Assert.Equal(before, File.ReadAllBytes(file));
            Assert.Equal(0, AutoSaveManager.instance!.saveCount);
            playToDefend(host, int.MaxValue, () => AutoSaveManager.instance?.saveCount >= 1);
            Assert.NotEqual(before, File.ReadAllBytes(file));
        }
    }

    private const int black_lake = 37;
    private const int storms_bow = 32;

    // Puts the given record in place of the saved run's first tower.
    private static Vantorra.Core.Utility.IntVector2 replaceFirstTower(SaveFolder folder, Func<AS_TowerInfo, AS_TowerInfo> change)
    {
        using var host = launch(folder, 3);
        var gm = GameManager.instance!;
        gm.LoadAutoSaveData();
        var towers = gm.GetAutoSaveTowerInfo()!;
        Assert.NotEmpty(towers);
        towers[0] = change(towers[0]);
        gm.UpdateAutoSave();
        return towers[0].gridPosition;
    }

    // Continues the run until the tower on the cell wears its two items again.
    private static TowerLevel continueTo(HeadlessHost host, Vantorra.Core.Utility.IntVector2 cell)
    {
        pilotOn(host, continues: true);
        TowerLevel? body = null;
        playToDefend(host, int.MaxValue, () =>
        {
            body = fieldTowers().FirstOrDefault(t => t.gridPosition == cell)?.towerLevel;
            return body?.equiableEntity.equipCount == 2;
        });
        return body!;
    }

    [Fact]
    public void A_continued_run_gives_each_worn_trigger_back_what_it_had_counted_and_an_older_save_counts_afresh()
    {
        var folder = newFolder();
        using (var host = launch(folder, 3))
        {
            pilotOn(host, continues: false);
            playToDefend(host, int.MaxValue, () => AutoSaveManager.instance?.saveCount >= 1);
        }

        // Step 1: the first tower was saved with Black Lake 170 mana into its 300 (last seen at its starting 30) and
        // Storm's Bow 3 counted of its 4.
        var cell = replaceFirstTower(folder, t =>
        {
            t.equippedItems = new[] { black_lake, storms_bow, -1 };
            t.equippedItemTriggers = new[] { new AS_ItemTriggerInfo { count = 170, from = 30 }, new AS_ItemTriggerInfo { count = 3 }, new AS_ItemTriggerInfo() };
            return t;
        });
        using (var host = launch(folder, 3))
        {
            var body = continueTo(host, cell);
            var lake = Assert.IsType<EIC_BlackLakeTrigger>(body.equiableEntity.items[0].trigger);
            var bow = Assert.IsType<EIC_TowerBehaviorTrigger>(body.equiableEntity.items[1].trigger);
            Assert.Equal((170, 3), (lake.accumulatedMana, bow.currentCount));

            // The next save writes the counts as they stand.
            AutoSaveManager.instance!.FieldTowerSave();
            var saved = GameManager.instance!.GetAutoSaveTowerInfo()!.Single(t => t.gridPosition == cell);
            Assert.Equal(new[] { (170, 30), (3, 0), (0, 0) }, saved.equippedItemTriggers.Select(t => (t.count, t.from)));

            // The restored count goes on: 130 more gained mana fire the lake, not 300.
            var affector = body.affector;
            for (int i = 0; i < 12; i++)
            {
                affector.SetMana(0, true);
                affector.ChangeMana(10, true);
            }

            Assert.Equal((290, 0), (lake.accumulatedMana, lake.triggeredCount));
            affector.SetMana(0, true);
            affector.ChangeMana(10, true);
            Assert.Equal((0, 1), (lake.accumulatedMana, lake.triggeredCount));
        }

        // Step 2: a record written before the counts were kept (no such field) loads, and the triggers count afresh.
        replaceFirstTower(folder, t =>
        {
            string text = System.Text.RegularExpressions.Regex.Replace(
                StoreJson.Serialize(t), "\"equippedItemTriggers\":\\[[^\\]]*\\],", "");
            Assert.DoesNotContain("equippedItemTriggers", text, StringComparison.Ordinal);
            return StoreJson.Deserialize<AS_TowerInfo>(text);
        });
        using (var host = launch(folder, 3))
        {
            var body = continueTo(host, cell);
            var lake = Assert.IsType<EIC_BlackLakeTrigger>(body.equiableEntity.items[0].trigger);
            var bow = Assert.IsType<EIC_TowerBehaviorTrigger>(body.equiableEntity.items[1].trigger);
            // As on an item just put on: the lake counts only the starting mana the tower was given on the way back.
            Assert.Equal((30, 0), (lake.accumulatedMana, bow.currentCount));
        }
    }

    [Fact]
    public void A_new_run_never_loads_a_file_left_from_another_and_unknown_ids_are_left_out_with_a_warning()
    {
        var folder = newFolder();
        using (var host = launch(folder, 3))
        {
            pilotOn(host, continues: false);
            playToDefend(host, int.MaxValue, () => AutoSaveManager.instance?.saveCount >= 1);
        }

        // Step 1: a new run while a file is there (its deletion failed, say) starts empty: it is no continued run.
        using (var host = launch(folder, 3))
        {
            Assert.True(GameManager.instance!.IsExistSavedGame());
            GameMaster.levelMode = Vantorra.Core.Utility.LevelMode.Base;
            GameMaster.continueGamePlay = false;
            host.LoadScene(GameScenes.BASE_MODE);
            host.Step(5);
            Assert.Equal(0, LevelManager.instance!.currentAllProgress);
            Assert.Empty(fieldTowers());
        }

        // Step 2: a record naming a tower kind, an item and a treasure the content does not have.
        using (var host = launch(folder, 3))
        {
            var gm = GameManager.instance!;
            gm.LoadAutoSaveData();
            gm.GetAutoSaveTowerInfo()!.Add(new AS_TowerInfo { towerId = 9999, gridPosition = new Vantorra.Core.Utility.IntVector2(0, 0) });
            gm.GetAutoSaveInventoryInfo()!.equipmentItems.Add(8888);
            gm.GetAutoSaveInventoryInfo()!.treasuresItems.Add(new AS_TreasureInfo { itemId = 7777 });
            gm.UpdateAutoSave();
        }

        using (var host = launch(folder, 3))
        {
            int saved = GameManager.instance!.GetAutoSaveTowerInfo()!.Count - 1;
            pilotOn(host, continues: true);
            playToDefend(host, 1);
            foreach (string id in new[] { "tower kind 9999", "equipment item 8888", "treasure 7777" })
                Assert.Contains(host.Runtime.Logger.RecentEntries(), e => e.Message.Contains(id, StringComparison.Ordinal));
            Assert.True(fieldTowers().Count >= saved, "the known towers were not all restored");
        }
    }

    private static List<Tower> fieldTowers()
    {
        var towers = new List<Tower>();
        Runtime.Current.Scenes.FindObjectsOfType(towers);
        return towers.Where(t => t.towerLevel != null && t.IsActiveAndEnabled && t.placementArea != null).ToList();
    }
}
