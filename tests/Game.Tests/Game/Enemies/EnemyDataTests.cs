/*
 * Checks the enemy rows of the shipped content and the errors raised when enemy files are loaded
 * with faults in them. Two tests read the shipped database, one by listing its encyclopedia
 * entries and one by asking a single enemy for its stat row in different modes. The third loads
 * two small JSON files held in memory. The row test steers getStat through static fields of
 * GameMaster, so Dispose resets them after each test.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Maps;

namespace Vantorra.Game.Tests.Game.Enemies;

public class EnemyDataTests : IDisposable
{
    public void Dispose()
    {
        GameMaster.ResetForTests();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_shipped_roster_has_every_kind_with_a_template_and_every_row()
    {
        var entries = new List<EnemyEncyclopedia>();
        ShippedContent.Database.GetAll(entries);
        // Sorting first makes the load order irrelevant, while a gap, a duplicate or an extra ID
        // still fails: the IDs must be exactly 0 to 40.
        Assert.Equal(Enumerable.Range(0, 41), entries.Select(e => e.enemyData.ID).OrderBy(i => i));
        var tiers = entries.Select(e => e.enemyData.tier).Distinct().ToArray();
        Assert.Contains(EnemyData.EnemyTier.Base, tiers);
        Assert.Contains(EnemyData.EnemyTier.Elite, tiers);
        Assert.Contains(EnemyData.EnemyTier.Boss, tiers);
    }

    [Theory]
    [InlineData(LevelMode.Base, 3, 0, 0, 135)]
    [InlineData(LevelMode.TowerOfSilence, 0, 5, 0, 700)]
    [InlineData(LevelMode.BossRush, 0, 0, 4, 900)]
    [InlineData(LevelMode.Survival, 0, 0, 0, 100)]
    public void The_row_follows_the_mode_and_its_level(LevelMode mode, int difficulty, int floor, int stage, int maxHP)
    {
        var grub = ShippedContent.Database.Get<EnemyData>("enemies/mire-grub/data");
        GameMaster.levelMode = mode;
        GameMaster.baseModeDifficulty = (BaseModeDifficulty)difficulty;
        GameMaster.towerFloor = (TowerOfSilenceFloor)floor;
        GameMaster.bossRushStage = stage;
        Assert.Equal(maxHP, grub.getStat()!.maxHP);

        // Stage 4 still has a boss rush row and stage 5 does not; past the last row getStat
        // answers null instead of throwing.
        GameMaster.levelMode = LevelMode.BossRush;
        GameMaster.bossRushStage = 5;
        Assert.Null(grub.getStat());
    }

    [Fact]
    public void Missing_rows_and_a_reused_id_name_the_file_and_field()
    {
        var files = new Dictionary<string, string>
        {
            ["enemies/a.json"] = """{ "$type": "EnemyData", "ID": 4, "tier": "Base", "statA": [ { "maxHP": 0 } ] }""",
            ["enemies/b.json"] = """{ "$type": "EnemyData", "ID": 4, "tier": "Elite" }""",
        };
        // One exception must carry the problems of both files, so the loader has to gather them
        // all instead of stopping at the first.
        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        Assert.Contains("enemies/a.json: $.statA: statA has 1 rows; it needs 5", e.Message);
        Assert.Contains("enemies/a.json: $.statA[0].maxHP: maxHP is 0", e.Message);
        Assert.Contains("enemies/a.json: $.statD: the survival row is missing", e.Message);
        Assert.Contains("enemies/b.json: $.ID: ID 4 is also used by enemies/a", e.Message);
    }
}
