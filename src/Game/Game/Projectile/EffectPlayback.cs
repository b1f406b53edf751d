using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;

namespace Vantorra.Game.Projectiles;

/// <summary>Plays pooled effects at world points.</summary>
public static class EffectPlayback
{
    /// <summary>Takes a pooled copy of the effect template and places it at the point; nothing when no template is set.</summary>
    public static void Play(Template? template, Vector2 position)
    {
        if (template == null)
            return;
        var fx = Poolable.TryGetPoolable(template);
        fx.Transform.Position = new Vector3(position, 0f);
    }
}
