using System.Numerics;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Events;

/// <summary>One opened card of a deal as the effect controller applies it: the card, where it lies, and its own state.</summary>
public sealed class OpenedEventCard
{
    public OpenedEventCard(ScriptableEvent card, Vector2 position)
    {
        this.card = card ?? throw new ArgumentNullException(nameof(card));
        this.position = position;
    }

    public ScriptableEvent card { get; }

    public Vector2 position { get; }

    /// <summary>A purification card cancelled a bad card in this application.</summary>
    public bool blockedBadCard { get; set; }
}

/// <summary>
/// Applies the opened cards of a deal together: the first pass of each, the second of each still in the list whose
/// conditions hold, the third of each still in the list; then pays the summed gold, life and experience.
/// </summary>
public sealed class EventEffectController
{
    public int goldValue, lifeValue, xpValue;

    /// <summary>The opened cards to apply, in card order. A first pass may take cards out of it.</summary>
    public readonly List<OpenedEventCard> events = new();

    private readonly List<OpenedEventCard> firstPass = new();

    /// <summary>Raised after each application, once the sums are paid (the reinforcements refresh on it).</summary>
    public static event Action? updateEffects;

    public void ResetController()
    {
        events.Clear();
        goldValue = lifeValue = xpValue = 0;
    }

    public void OnTriggerEffect()
    {
        // The first pass walks a copy: a card taken out by an earlier card never runs, one taken out by a later
        // card has already run, and a removal never makes the walk step over the card behind it.
        firstPass.Clear();
        firstPass.AddRange(events);
        foreach (OpenedEventCard c in firstPass)
        {
            if (events.Contains(c))
                c.card.PreEffect(this, c);
        }

        firstPass.Clear();
        firstPass.AddRange(events);
        foreach (OpenedEventCard c in firstPass)
        {
            if (events.Contains(c) && c.card.CheckCardCondition(this))
                c.card.OnEffect(this, c, c.position);
        }

        firstPass.Clear();
        firstPass.AddRange(events);
        foreach (OpenedEventCard c in firstPass)
        {
            if (events.Contains(c))
                c.card.PostEffect(this, c);
        }

        firstPass.Clear();
        LevelManager? level = LevelManager.instance;
        if (level != null)
        {
            level.gold.AddValue(goldValue);
            level.life.AddLife(lifeValue);
            if (xpValue > 0)
                level.level.AddXP(xpValue, false);
        }

        updateEffects?.Invoke();
        ResetController();
    }

    public static void ResetForTests() => updateEffects = null;
}
