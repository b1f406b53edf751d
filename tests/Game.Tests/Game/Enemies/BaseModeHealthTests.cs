using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Maps;

namespace Vantorra.Game.Tests.Game.Enemies;

/// <summary>The base mode's enemy health as shipped: bosses over their acts' elites, rows rising gently with the difficulty.</summary>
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
