using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// An enemy's shot at the player's life: a pooled <see cref="DirectAttackProjectile"/> placed at a point and sent to
/// the world point of the life display, where it costs life. While it flies it counts as one living enemy.
/// </summary>
public static class HomeBaseShot
{
    /// <summary>
    /// The world point the shot flies to: the centre of the heads-up display's life icon; in a battle without that
    /// display (headless), the home base itself, the last node of the path; the world origin when neither exists.
    /// </summary>
    public static Vector2 TargetPoint()
    {
        if (FinderObject.instanceExists)
        {
            var finder = FinderObject.instance!;
            if (finder.playerStateUI is { } hud && !hud.IsDestroyed && hud.healthImage != null)
                return hud.healthImageWorldPoint;
            Node? node = finder.startNode;
            while (node != null && node.nextNode != null)
                node = node.nextNode;
            if (node != null)
                return node.Transform.Position2D;
        }

        return Vector2.Zero;
    }

    /// <summary>Takes a shot from the template's pool at <paramref name="from"/> and fires it for <paramref name="damage"/> life; null when the pool gives none.</summary>
    public static DirectAttackProjectile? Fire(Template template, Vector2 from, int damage)
    {
        var shot = Poolable.TryGetPoolable<DirectAttackProjectile>(template);
        if (shot == null)
            return null;
        shot.Transform.Position = new Vector3(from, 0f);
        shot.Spawn(TargetPoint(), damage);
        return shot;
    }
}
