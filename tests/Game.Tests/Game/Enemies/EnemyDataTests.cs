using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Defense;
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
        var e = Assert.Throws<ContentLoadException>(() => ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()));
        Assert.Contains("enemies/a.json: $.statA: statA has 1 rows; it needs 5", e.Message);
        Assert.Contains("enemies/a.json: $.statA[0].maxHP: maxHP is 0", e.Message);
        Assert.Contains("enemies/a.json: $.statD: the survival row is missing", e.Message);
        Assert.Contains("enemies/b.json: $.ID: ID 4 is also used by enemies/a", e.Message);
    }
}

public class BaseModeHealthTests
{
    private static readonly EnemyRoster roster = new(ShippedContent.Database);

    private static IEnumerable<EnemyData> enemiesOf(Wave wave, EnemyData.EnemyTier tier) => wave.waveConfigurations
        .SelectMany(w => w.spawnConfigurations)
        .Select(s => roster.Get(s.spawnConfiguration.enemyId)!.enemyData)
        .Where(e => e.tier == tier)
        .Distinct();

    /// <summary>
    /// Every act's boss stands at least twice as tall as the elites of the same act at the same difficulty (both
    /// grow by the same health ratio on the road, so the rows compare directly).
    /// </summary>
    [Theory]
    [InlineData("normal")]
    [InlineData("hard")]
    [InlineData("nightmare")]
    [InlineData("hell")]
    [InlineData("stygian")]
    public void A_base_boss_outweighs_its_acts_elites(string difficulty)
    {
        MapDB db = ShippedContent.Map(difficulty);
        int row = (int)db.difficulty;
        var faults = new List<string>();
        foreach (MapDataConfiguration act in db.configurations)
        {
            var bosses = enemiesOf(act.bossWave, EnemyData.EnemyTier.Boss).ToList();
            var elites = act.eliteWaves.SelectMany(w => enemiesOf(w, EnemyData.EnemyTier.Elite)).Distinct().ToList();
            Assert.NotEmpty(bosses);
            Assert.NotEmpty(elites);
            foreach (EnemyData boss in bosses)
            foreach (EnemyData elite in elites)
            {
                if (boss.statA[row].maxHP < 2 * elite.statA[row].maxHP)
                    faults.Add($"{act.actName}: {boss.enemyName} {boss.statA[row].maxHP} against {elite.enemyName} {elite.statA[row].maxHP}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>
    /// Each base row rises with the difficulty, but gently: the health ratio of the road already carries the
    /// difficulty constant, so a row that multiplied it again (several times the Normal row by Stygian) would make the
    /// late acts' enemies out of any board's reach.
    /// </summary>
    [Fact]
    public void Base_rows_rise_gently_with_the_difficulty()
    {
        var entries = new List<EnemyEncyclopedia>();
        ShippedContent.Database.GetAll(entries);
        var faults = new List<string>();
        foreach (EnemyData e in entries.Select(x => x.enemyData))
        {
            for (int i = 1; i < e.statA.Length; i++)
            {
                if (e.statA[i].maxHP <= e.statA[i - 1].maxHP)
                    faults.Add($"{e.enemyName}: row {i} has {e.statA[i].maxHP}, not above {e.statA[i - 1].maxHP}");
            }

            if (e.statA[^1].maxHP > 2 * e.statA[0].maxHP)
                faults.Add($"{e.enemyName}: the hardest row has {e.statA[^1].maxHP}, over twice the Normal row's {e.statA[0].maxHP}");
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
