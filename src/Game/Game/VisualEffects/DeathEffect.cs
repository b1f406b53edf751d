using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Audio;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.VisualEffects;

/// <summary>Plays a death effect and a random sound where an enemy is killed (not when it escapes).</summary>
public class DeathEffect : Component, IPooledTemplateSource
{
    /// <summary>The death effect.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(deathFXTemplate);

    public EnemyController? enemyController;

    /// <summary>The effect's template (its root carries an <see cref="FXBase"/>).</summary>
    public Template? deathFXTemplate;

    public RandomAudioSource? randomAudioSource;

    private Action<Targetable, bool>? onDied;

    protected override void Start()
    {
        enemyController ??= GameObject.GetComponentInParent<EnemyController>(includeInactive: true);
        if (enemyController == null)
            return;
        onDied ??= died;
        enemyController.died += onDied;
    }

    protected override void OnDestroy()
    {
        if (enemyController != null && onDied != null)
            enemyController.died -= onDied;
    }

    private void died(Targetable target, bool hunted)
    {
        if (!hunted)
            return;
        Vector3 p = target.Transform.Position;
        if (deathFXTemplate != null)
            Poolable.TryGetPoolable<FXBase>(deathFXTemplate)?.PlayFX(new Vector2(p.X, p.Y));
        randomAudioSource?.PlayOneShotRandomClip();
    }
}
