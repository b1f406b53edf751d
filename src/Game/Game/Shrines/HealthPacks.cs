using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Shrines;

/// <summary>Health packs the shrines send to the life display.</summary>
public static class HealthPacks
{
    /// <summary>
    /// A pooled health pack put at the point and sent to the life display, which it fills by the amount on arrival.
    /// Without a life display (a battle without its screen) the life is given at once, so the effect is never lost.
    /// </summary>
    public static void Send(Template? template, Vector2 from, int life)
    {
        var display = FinderObject.instanceExists ? FinderObject.instance!.playerStateUI : null;
        if (template == null || display == null)
        {
            if (LevelManager.instanceExists)
                LevelManager.instance!.life.AddLife(life);
            return;
        }

        var pack = Poolable.TryGetPoolable(template).GetComponent<HealthPackProjectile>()
            ?? throw new InvalidOperationException($"The health pack template '{template.Name}' has no {nameof(HealthPackProjectile)}.");
        pack.Transform.Position = new Vector3(from, 0f);
        pack.Spawn(display.healthImageWorldPoint, life);
    }
}
