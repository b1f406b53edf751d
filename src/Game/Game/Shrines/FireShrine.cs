/*
 * Clears debuffs across the main grid when touched, passing over towers without a level or
 * affector; with no grid it does nothing.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Shrines;

/// <summary>Tapped: every tower on the main grid loses its debuffs, the lasting ones too.</summary>
public sealed class FireShrine : TouchShrine
{
    public Template? fireFX;

    public override void OnEffect()
    {
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
        {
            var affector = tower.towerLevel?.affector;
            if (affector == null)
                continue;
            affector.buffableEntity.AllClearDebuff(true);
            // The effect plays at the targetter where there is one, otherwise at the tower's own
            // position.
            EffectPlayback.Play(fireFX, affector.targetter != null ? affector.targetter.Transform.Position2D : tower.Transform.Position2D);
        }
    }
}
