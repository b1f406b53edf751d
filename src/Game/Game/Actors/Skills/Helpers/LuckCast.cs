using Vantorra.Game.Towers;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The great cast of a tower with the Fortune trait: skills that have a stronger variant ask <see cref="TryGreat"/>
/// when a cast starts. A tower with another trait never casts great and draws nothing from the random stream.
/// </summary>
public sealed class LuckCast
{
    private readonly TowerLevel tower;

    public LuckCast(TowerLevel tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        this.tower = tower;
    }

    /// <summary>Whether the tower's body has the Fortune trait now (its trait is made with the body, so it is read each time).</summary>
    public bool hasLuck => TT_LuckAffector.Of(tower) != null;

    /// <summary>Rolls the tower's luck; on a success plays its effect and raises its great-casting event, and returns true.</summary>
    public bool TryGreat()
    {
        var luck = TT_LuckAffector.Of(tower);
        if (luck == null || !luck.Roll())
            return false;
        luck.PlaySuccessFX();
        return true;
    }
}
