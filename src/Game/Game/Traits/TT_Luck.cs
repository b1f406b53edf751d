using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>
/// Fortune: each cast may be a great one. Tower skills ask <see cref="TT_LuckAffector.Roll"/> when a cast starts
/// and, on success, cast their stronger variant and call <see cref="TT_LuckAffector.PlaySuccessFX"/>.
/// </summary>
public sealed class TT_Luck : ScriptableTrait
{
    /// <summary>Played at the tower on a great cast; optional.</summary>
    public Template? fxTemplate { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_LuckAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f));

    public override int GetKeyValueMultiplier() => 100;
}

public sealed class TT_LuckAffector : TraitAffector
{
    private readonly TT_Luck luck;

    public TT_LuckAffector(TT_Luck trait, TowerLevel owner)
        : base(trait, owner)
    {
        luck = trait;
    }

    /// <summary>A great cast happened.</summary>
    public event Action? onGreatCasting;

    /// <summary>The Fortune runtime of a tower body, or null when its trait is another.</summary>
    public static TT_LuckAffector? Of(TowerLevel? body) => body?.traitAffector as TT_LuckAffector;

    /// <summary>True when kv0 × 100 reaches a whole number drawn from 0 to 99 (so 0 still wins 1 time in 100).</summary>
    public bool Roll() => CalculateFinalKeyValue(0) * 100f >= GameRandom.Shared.Range(0, 100);

    /// <summary>The great cast's effect and <see cref="onGreatCasting"/>.</summary>
    public void PlaySuccessFX()
    {
        playFX(luck.fxTemplate, targetterPosition);
        onGreatCasting?.Invoke();
    }

    public override void Activate()
    {
    }

    public override void Deactivate() => onGreatCasting = null;
}
