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
    /// <param name="template">The effect; null plays nothing.</param>
    /// <param name="position">The world point.</param>
    /// <param name="localScale">Set on the copy before it plays when given (a negative x mirrors it).</param>
    /// <param name="angle">The copy's rotation about z in degrees, set before it plays when given.</param>
    public static void Play(Template? template, Vector2 position, Vector3? localScale = null, float? angle = null)
    {
        if (template == null)
            return;
        var copy = Poolable.TryGetPoolable(template);
        if (localScale is { } scale)
            copy.Transform.LocalScale = scale;
        if (angle is { } degrees)
            copy.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var fx = copy.GetComponent<FXBase>();
        if (fx != null)
            fx.PlayFX(position);
        else
            copy.Transform.Position = new Vector3(position, 0f);
    }
}
