using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Projectiles;

/// <summary>Plays pooled effects at world points.</summary>
public static class EffectPlayback
{
    /// <summary>
    /// Takes a pooled copy of the effect template and plays it at the point (through its <see cref="FXBase"/>, which
    /// also releases it); nothing when no template is set.
    /// </summary>
    public static void Play(Template? template, Vector2 position) => Play(template, position, null);

    /// <summary>As <see cref="Play(Template?, Vector2)"/>, the copy given the local scale first (a negative x mirrors it).</summary>
    public static void Play(Template? template, Vector2 position, Vector3? localScale)
    {
        if (template == null)
            return;
        var copy = Poolable.TryGetPoolable(template);
        if (localScale is { } scale)
            copy.Transform.LocalScale = scale;
        var fx = copy.GetComponent<FXBase>();
        if (fx != null)
            fx.PlayFX(position);
        else
            copy.Transform.Position = new Vector3(position, 0f);
    }
}
