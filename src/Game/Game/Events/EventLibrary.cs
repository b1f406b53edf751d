using Vantorra.Engine.Content;

namespace Vantorra.Game.Events;

/// <summary>One random-event card; what a card does belongs to its kind.</summary>
public abstract class ScriptableEvent : DataAsset
{
    /// <summary>The card's identity: saves and reinforcement records name it.</summary>
    public int id { get; init; }
}

/// <summary>The random-event cards: the good pool, the good cards dealt at most once, and the bad pool.</summary>
public class EventLibrary : DataAsset
{
    public const string LIBRARY = "events/library";

    public ScriptableEvent[] eventCards { get; init; } = Array.Empty<ScriptableEvent>();

    public ScriptableEvent[] uniqueEventCards { get; init; } = Array.Empty<ScriptableEvent>();

    public ScriptableEvent[] badEventCards { get; init; } = Array.Empty<ScriptableEvent>();

    /// <summary>The first card with the id in the good, the unique, then the bad pool; none when no pool has it.</summary>
    public ScriptableEvent? GetEvent(int eventId)
        => find(eventCards, eventId) ?? find(uniqueEventCards, eventId) ?? find(badEventCards, eventId);

    private static ScriptableEvent? find(ScriptableEvent[] pool, int id)
    {
        foreach (ScriptableEvent card in pool)
        {
            if (card != null && card.id == id)
                return card;
        }

        return null;
    }

    protected override void Validate(ContentValidation validation)
    {
        var seen = new HashSet<int>();
        foreach (var (name, pool) in new[] { (nameof(eventCards), eventCards), (nameof(uniqueEventCards), uniqueEventCards), (nameof(badEventCards), badEventCards) })
        {
            for (int i = 0; i < pool.Length; i++)
            {
                if (pool[i] == null)
                    validation.Error(this, "an entry is empty", $"$.{name}[{i}]");
                else if (!seen.Add(pool[i].id))
                    validation.Error(this, $"event id {pool[i].id} is listed twice; a saved reinforcement would find the wrong card", $"$.{name}[{i}]");
            }
        }
    }
}
