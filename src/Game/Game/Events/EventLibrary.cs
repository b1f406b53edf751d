using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Events;

/// <summary>
/// One random-event card. Opened cards are applied together by the <see cref="EventEffectController"/> in three
/// passes: <see cref="PreEffect"/> for each, <see cref="OnEffect"/> for each whose conditions hold, then
/// <see cref="PostEffect"/>; the summed gold, life and experience are paid after.
/// </summary>
public abstract class ScriptableEvent : DataAsset
{
    /// <summary>The card's identity: saves and reinforcement records name it.</summary>
    public int id { get; init; }

    /// <summary>The key part of its texts ("Game_Event_Name_{0}", "Game_Event_Desc_{0}").</summary>
    public string eventName { get; init; } = "";

    /// <summary>A designer's note; not shown.</summary>
    public string eventDescription { get; init; } = "";

    public string icon { get; init; } = "";

    /// <summary>Its weight within its pool.</summary>
    public int weight { get; init; } = 1;

    public EventCondition[] condition { get; init; } = Array.Empty<EventCondition>();

    /// <summary>A good card; a bad card's name is coloured.</summary>
    public bool isBeneficial { get; init; } = true;

    /// <summary>Marks a card meant for the unique pool; the pool it sits in is what makes it dealt once.</summary>
    public bool isUnique { get; init; }

    /// <summary>First pass; runs for every opened card still in the list.</summary>
    public abstract void PreEffect(EventEffectController controller, OpenedEventCard self);

    /// <summary>Third pass.</summary>
    public abstract void PostEffect(EventEffectController controller, OpenedEventCard self);

    /// <summary>Second pass, only when <see cref="CheckCardCondition"/> holds; the point is where the card lies.</summary>
    public abstract void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition);

    /// <summary>True when every condition holds (tested in order, stopping at the first that fails).</summary>
    public bool CheckCardCondition(EventEffectController controller)
    {
        foreach (EventCondition c in condition)
        {
            if (!c.CheckCondition(controller))
                return false;
        }

        return true;
    }

    public string GetLocalizedName() => Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Event_Name_" + eventName);

    public string GetLocalizedDescription() => Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Event_Desc_" + eventName);

    /// <summary>The text shown on the card's face.</summary>
    public abstract string GetEventDescription();

    protected static string Described(string format, int amount)
        => string.Format(CultureInfo.InvariantCulture, format, Math.Abs(amount));

    protected override void Validate(ContentValidation validation)
    {
        if (string.IsNullOrWhiteSpace(eventName))
            validation.Error(this, "an event card needs the key part of its texts", "$.eventName");
        if (weight < 0)
            validation.Error(this, $"weight is {weight}; a card weighs 0 or more", "$.weight");
        for (int i = 0; i < condition.Length; i++)
        {
            if (condition[i] == null)
                validation.Error(this, "a condition is empty", $"$.condition[{i}]");
        }
    }
}

/// <summary>A condition a card needs for its second pass.</summary>
public abstract class EventCondition
{
    public abstract bool CheckCondition(EventEffectController controller);
}

/// <summary>Holds when a card with the id was opened in the same deal.</summary>
public class EventCondition_ContainCard : EventCondition
{
    public int cardId { get; init; }

    public override bool CheckCondition(EventEffectController controller)
    {
        foreach (OpenedEventCard card in controller.events)
        {
            if (card.card.id == cardId)
                return true;
        }

        return false;
    }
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

    public static int WeightSum(ScriptableEvent[] pool)
    {
        int sum = 0;
        foreach (ScriptableEvent card in pool)
            sum += card.weight;
        return sum;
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

        // A deal draws from the good pool at every good place and from the bad pool at the bad one.
        int good = 0, bad = 0;
        foreach (ScriptableEvent card in eventCards)
            good += card?.weight ?? 0;
        foreach (ScriptableEvent card in badEventCards)
            bad += card?.weight ?? 0;
        if (eventCards.Length > 0 && good <= 0)
            validation.Error(this, "the good pool's weights add up to 0; a deal could not draw from it", "$.eventCards");
        if (badEventCards.Length > 0 && bad <= 0)
            validation.Error(this, "the bad pool's weights add up to 0; a deal could not draw from it", "$.badEventCards");
    }
}
