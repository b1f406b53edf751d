using System.Text.Json.Serialization;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Enemies;

/// <summary>
/// One enemy kind: identity, souls, tier, resistances and a stat row for every difficulty, tower-mode floor band and
/// boss-rush stage, plus the survival row.
/// </summary>
public partial class EnemyData : DataAsset
{
    /// <summary>Rows the base mode needs, one per difficulty.</summary>
    public const int BASE_ROWS = 5;

    /// <summary>Rows the tower mode needs, one per floor band.</summary>
    public const int TOWER_ROWS = 6;

    /// <summary>Rows the boss rush needs, one per stage.</summary>
    public const int BOSS_RUSH_ROWS = 5;

    /// <summary>A summoned unit gives no souls, no kill count and no achievement progress when it dies.</summary>
    public bool summonUnit { get; init; }

    /// <summary>Localisation and encyclopedia key ("Monster_Name_{ID}").</summary>
    [JsonPropertyName("ID")]
    public required int ID { get; init; }

    public string enemyName { get; init; } = "";

    /// <summary>Content path of the enemy's icon picture.</summary>
    public string? enemyIcon { get; init; }

    /// <summary>Souls dropped on a credited death.</summary>
    public int soulCount { get; init; } = 1;

    public required EnemyTier tier { get; init; }

    /// <summary>Resistances given at creation.</summary>
    public StatusEffectEntity.StatusEffect[] statusEffectResistance { get; init; } = Array.Empty<StatusEffectEntity.StatusEffect>();

    /// <summary>Base-mode rows by difficulty (Normal to Stygian).</summary>
    public EnemyBaseStats[] statA { get; init; } = Array.Empty<EnemyBaseStats>();

    /// <summary>Tower-mode rows by floor band.</summary>
    public EnemyBaseStats[] statB { get; init; } = Array.Empty<EnemyBaseStats>();

    /// <summary>Boss-rush rows by stage.</summary>
    public EnemyBaseStats[] statC { get; init; } = Array.Empty<EnemyBaseStats>();

    /// <summary>The survival row.</summary>
    public EnemyBaseStats? statD { get; init; }

    /// <summary>The row of the mode and level in play, or null when the data has none for it.</summary>
    public EnemyBaseStats? getStat()
    {
        return GameMaster.levelMode switch
        {
            LevelMode.BossRush => at(statC, GameMaster.bossRushStage),
            LevelMode.TowerOfSilence => at(statB, (int)GameMaster.towerFloor),
            LevelMode.Base => at(statA, (int)GameMaster.baseModeDifficulty),
            _ => statD,
        };
    }

    private static EnemyBaseStats? at(EnemyBaseStats[] rows, int index) => index >= 0 && index < rows.Length ? rows[index] : null;

    protected override void Validate(ContentValidation validation)
    {
        // getStat has no row outside its arrays, so every mode's rows must be there.
        checkRows(validation, statA, BASE_ROWS, "statA");
        checkRows(validation, statB, TOWER_ROWS, "statB");
        checkRows(validation, statC, BOSS_RUSH_ROWS, "statC");
        if (statD == null)
            validation.Error(this, "the survival row is missing", "$.statD");
        else
            checkRow(validation, statD, "$.statD");
        if (soulCount < 0)
            validation.Error(this, $"soulCount is {soulCount}; souls are 0 or more", "$.soulCount");
        if (ID < 0)
            validation.Error(this, $"ID is {ID}; enemy IDs start at 0", "$.ID");
        for (int i = 0; i < skillData.Length; i++)
        {
            if (skillData[i] is not Vantorra.Game.Actors.Skills.EnemySkillData)
                validation.Error(this, $"{skillData[i]} is not an enemy skill; an enemy uses only enemy skills", $"$.skillData[{i}]");
        }

        var others = new List<EnemyData>();
        validation.Database.GetAll(others);
        foreach (var other in others)
        {
            if (!ReferenceEquals(other, this) && other.ID == ID && string.CompareOrdinal(other.ContentPath, ContentPath) < 0)
                validation.Error(this, $"ID {ID} is also used by {other.ContentPath}; enemy IDs are unique", "$.ID");
        }
    }

    private void checkRows(ContentValidation validation, EnemyBaseStats[] rows, int needed, string field)
    {
        if (rows.Length != needed)
            validation.Error(this, $"{field} has {rows.Length} rows; it needs {needed}", "$." + field);
        for (int i = 0; i < rows.Length; i++)
            checkRow(validation, rows[i], $"$.{field}[{i}]");
    }

    private void checkRow(ContentValidation validation, EnemyBaseStats row, string path)
    {
        if (row.maxHP <= 0)
            validation.Error(this, $"maxHP is {row.maxHP}; an enemy needs at least 1", path + ".maxHP");
        if (row.baseStats.speed < 0)
            validation.Error(this, $"speed is {row.baseStats.speed}; a speed is 0 or more", path + ".baseStats.speed");
    }
}

/// <summary>One stat row of an enemy kind.</summary>
public class EnemyBaseStats
{
    /// <summary>A label only; rows are looked up by position.</summary>
    public BaseModeDifficulty difficulty;

    public int maxHP;

    public ActorBaseStats baseStats = new ActorBaseStats();

    /// <summary>The loot of a credited kill; none drops nothing.</summary>
    public DropTable? dropTable;
}
