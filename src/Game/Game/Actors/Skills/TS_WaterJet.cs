using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Water Jet: a jet toward the target that hits every enemy it touches while it gushes and pushes them back along the path.</summary>
public sealed class TS_WaterJetData : DamageSkillData
{
    /// <summary>The jet (carries a <see cref="WaterJetProjectile"/>, its trigger collider and its timed release).</summary>
    public required Template projectileTemplate { get; init; }

    public float knockbackDuration { get; init; } = KnockBack.DURATION;

    /// <summary>World units per second of the push.</summary>
    public float knockbackForce { get; init; }

    /// <summary>The jet's sound; the cast sound is not used.</summary>
    public string? castClip { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_WaterJetAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<WaterJetProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a water jet");
        SkillContent.Require<Collider>(validation, this, projectileTemplate, "$.projectileTemplate", "a trigger collider");
        if (!SkillContent.Carries<AutoDestroy>(projectileTemplate))
            validation.Error(this, $"the template {projectileTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill leaves the jet and never takes it back", SkillContent.PathOf(this, "$.projectileTemplate"));
        if (knockbackForce < 0f || knockbackDuration < 0f)
            validation.Error(this, "knockbackForce and knockbackDuration are 0 or more", SkillContent.PathOf(this, "$.knockbackForce"));
    }
}

/// <summary>The Water Jet agent: the aim point at the start, the jet on the cast notice.</summary>
public sealed class TS_WaterJetAgent : TowerSkillAgent
{
    private readonly TS_WaterJetData waterJetData;
    private Vector2 targetPosition;

    public TS_WaterJetAgent(TS_WaterJetData data, GameObject obj)
        : base(data, obj)
    {
        waterJetData = data;
    }

    /// <summary>The last jet, for checks.</summary>
    public WaterJetProjectile? lastJet { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPosition = t.position;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            targetPosition = t.position;
        float damage = waterJetData.damageInfo.GetCalculatedDamage(m_Tower.towerStats);
        var u = targetPosition - affector.targetter.Transform.Position2D;
        float length = u.Length();
        u = length > 1e-5f ? u / length : Vector2.Zero;
        float theta = MathF.Atan2(u.Y, u.X) * (180f / MathF.PI);
        var jet = Poolable.TryGetPoolable<WaterJetProjectile>(waterJetData.projectileTemplate);
        if (jet == null)
            return;
        jet.Initalize(waterJetData, damage, affector);
        var at = affector.firePosition;
        jet.Transform.Position = new Vector3(at, 0f);
        jet.Transform.Rotation = theta;
        // Never upside down: a jet to the left is mirrored across its length.
        jet.Transform.LocalScale = theta is > 90f or < -90f ? new Vector3(1f, -1f, 1f) : Vector3.One;
        lastJet = jet;
        PlaySound(waterJetData.castClip);
    }

    protected override void CastEnd() => affector.CastEnd();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }
}

/// <summary>
/// The water jet: its trigger area is on between its animation's start and end events, which its own clock raises
/// at <see cref="activeFrom"/> and <see cref="activeUntil"/> seconds; each enemy entering the area then is hit once
/// and pushed away from the node it walks to (a boss is not pushed). Its template's timed release returns it.
/// </summary>
public class WaterJetProjectile : Component, ITriggerEnterHandler, IPoolHooks
{
    /// <summary>Seconds after the jet appears that it starts gushing.</summary>
    public float activeFrom = 0.05f;

    /// <summary>Seconds after the jet appears that it stops.</summary>
    public float activeUntil = 0.45f;

    public AnimationReceiver? animationReceiver { get; private set; }

    private Collider? _collider;
    private float clock;
    private bool started;
    private bool ended;

    public AttackAffector? affector { get; private set; }

    public TS_WaterJetData? skillData { get; private set; }

    public float damage { get; private set; }

    /// <summary>Enemies hit and pushed by this trip, for checks.</summary>
    public int hits { get; private set; }

    public int pushes { get; private set; }

    public bool isGushing => _collider != null && _collider.Enabled;

    protected override void Awake()
    {
        _collider = GameObject.GetComponent<Collider>();
        animationReceiver = GameObject.GetComponent<AnimationReceiver>() ?? GameObject.AddComponent<AnimationReceiver>();
        animationReceiver.onAnimationStart += OnEnableCollider;
        animationReceiver.onAnimationEnd += OnDisableCollider;
        OnDisableCollider();
    }

    public void Initalize(TS_WaterJetData skillData, float damage, AttackAffector affector)
    {
        this.skillData = skillData;
        this.damage = damage;
        this.affector = affector;
    }

    public void OnEnableCollider()
    {
        if (_collider != null)
            _collider.Enabled = true;
    }

    public void OnDisableCollider()
    {
        if (_collider != null)
            _collider.Enabled = false;
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        if (!started && clock >= activeFrom)
        {
            started = true;
            animationReceiver?.OnAnimationStart();
        }

        if (!ended && clock >= activeUntil)
        {
            ended = true;
            animationReceiver?.OnAnimationEnd();
        }
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (skillData == null)
            return;
        var t = other.GameObject.GetComponentKept<Targetable>();
        if (!Damager.IsAlive(t))
            return;
        t!.TakeDamage(damage, skillData.damageInfo.damageType, affector, AttackType.Effect, false);
        hits++;
        if (t is EnemyController enemy && !enemy.isDead && enemy.tier != EnemyData.EnemyTier.Boss && enemy.m_CurrentNode is { } node)
        {
            var away = enemy.Transform.Position2D - node.Transform.Position2D;
            float length = away.Length();
            enemy.AddForce(length > 1e-5f ? away / length : Vector2.Zero, skillData.knockbackForce, skillData.knockbackDuration);
            pushes++;
        }
    }

    protected override void OnDisable() => OnDisableCollider();

    void IPoolHooks.Prepare()
    {
        clock = 0f;
        started = false;
        ended = false;
        hits = 0;
        pushes = 0;
        OnDisableCollider();
    }

    void IPoolHooks.Clean()
    {
        affector = null;
        skillData = null;
    }
}
