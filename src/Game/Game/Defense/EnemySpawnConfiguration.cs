using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorra.Game.Defense;

/// <summary>
/// One kind of enemy that waves spawn, by its enemy id. The enemy templates themselves (normal and boss-rush) are
/// found through the scene's enemy source when the wave clock spawns.
/// </summary>
[JsonConverter(typeof(EnemySpawnConfigurationConverter))]
public sealed class EnemySpawnConfiguration
{
    public EnemySpawnConfiguration(int enemyId)
    {
        this.enemyId = enemyId;
    }

    public int enemyId { get; }

    public override string ToString() => $"enemy {enemyId}";
}

/// <summary>Content names an enemy kind by its id alone: <c>"spawnConfiguration": 3</c>.</summary>
internal sealed class EnemySpawnConfigurationConverter : JsonConverter<EnemySpawnConfiguration>
{
    public override EnemySpawnConfiguration Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int id))
            throw new JsonException("an enemy id (a whole number) was expected");
        return new EnemySpawnConfiguration(id);
    }

    public override void Write(Utf8JsonWriter writer, EnemySpawnConfiguration value, JsonSerializerOptions options)
    {
        writer.WriteNumberValue(value.enemyId);
    }
}
