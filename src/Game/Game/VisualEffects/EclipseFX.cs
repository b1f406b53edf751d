using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Engine.Tweening;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// The eclipse over the board: it swings into place while its boss lives, and when the boss dies it fades out and
/// goes back to its pool.
/// </summary>
public sealed class EclipseFX : Component, IPoolHooks
{
    /// <summary>The world point it shows at.</summary>
    public Vector2 initPosition;

    /// <summary>The Euler angles it starts its swing from (degrees).</summary>
    public Vector3 initAngle;

    /// <summary>Seconds of the swing, and of the fade.</summary>
    public float duration = 3f;

    public Ease ease = Ease.OutQuad;

    /// <summary>The angle about z the swing ends at.</summary>
    public const float END_ANGLE = -90f;

    private readonly Action<Targetable, bool> onDied;
    private SpriteRenderer? child;
    private float swing = -1f;
    private float fade = -1f;

    public EclipseFX()
    {
        onDied = OnDied;
    }

    /// <summary>The boss it belongs to, while it lives.</summary>
    public EnemyController? parent { get; private set; }

    /// <summary>The eclipse is fading out.</summary>
    public bool isFading => fade >= 0f;

    protected override void Awake() => child = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>Shows the eclipse for the boss; nothing when it is dead.</summary>
    public void OnSpawn(EnemyController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.isDead || controller.enemyRemoved)
        {
            Poolable.TryPool(GameObject);
            return;
        }

        parent = controller;
        controller.died += onDied;
        Transform.Position = new Vector3(initPosition, 0f);
        Transform.LocalEulerAngles = initAngle;
        swing = 0f;
        fade = -1f;
        setAlpha(1f);
    }

    private void OnDied(Targetable t, bool hunted)
    {
        unsubscribe();
        swing = -1f;
        fade = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float length = Math.Max(duration, 0.01f);
        if (swing >= 0f)
        {
            swing = Math.Min(length, swing + dt);
            float k = Easing.Evaluate(ease, swing / length);
            Transform.LocalEulerAngles = new Vector3(initAngle.X, initAngle.Y, initAngle.Z + (END_ANGLE - initAngle.Z) * k);
            if (swing >= length)
                swing = -1f;
        }

        if (fade < 0f)
            return;
        fade += dt;
        setAlpha(1f - Math.Min(1f, fade / length));
        if (fade >= length)
            Poolable.TryPool(GameObject);
    }

    private void setAlpha(float alpha)
    {
        // The picture may be added by a component that wakes after this one.
        child ??= GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (child != null)
            child.Color = child.Color.WithAlpha(alpha);
    }

    private void unsubscribe()
    {
        var p = parent;
        parent = null;
        if (p != null && !p.IsDestroyed)
            p.died -= onDied;
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        unsubscribe();
        swing = -1f;
        fade = -1f;
        setAlpha(1f);
    }
}
