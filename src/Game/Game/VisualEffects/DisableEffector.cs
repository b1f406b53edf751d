using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Plays a pooled effect at its own position when it is disabled.</summary>
public class DisableEffector : Component
{
    /// <summary>The effect's template (its root carries an <see cref="FXBase"/>).</summary>
    public Template? fxTemplate;

    protected override void OnDisable()
    {
        if (fxTemplate == null)
            return;
        var fx = Poolable.TryGetPoolable<FXBase>(fxTemplate);
        if (fx == null)
            return;
        Vector3 p = Transform.Position;
        fx.PlayFX(new Vector2(p.X, p.Y));
    }
}
