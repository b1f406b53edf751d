using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Holy Flame: a burning sword shows at the tower's fire point during the cast; the strike sends eight hits at random enemies in range, each with its own critical roll.</summary>
public sealed class TS_HolyFlameData : TowerSkillData
{
    /// <summary>The damage of each of the damager's hits.</summary>
    public required DamageInfo damageInfo { get; init; }

    /// <summary>The sword shown during the cast (carries a <see cref="HolyFlameSwordFX"/>; it returns itself).</summary>
    public required Template swordFX { get; init; }

    /// <summary>The slash played at the tower.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The damager of the hits (carries a <see cref="HolyFlameDamager"/>; it returns itself after its last hit).</summary>
    public required Template damager { get; init; }

    public string? sfx { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_HolyFlameAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(swordFX);
        templates.Add(fxTemplate);
        templates.Add(damager);
    }

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<HolyFlameSwordFX>(validation, this, swordFX, "$.swordFX", "a flaming sword");
        SkillContent.Require<HolyFlameDamager>(validation, this, damager, "$.damager", "a holy flame damager");
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        SkillContent.Forbid<AutoDestroy>(validation, this, swordFX, "$.swordFX", "the sword goes back by itself a second after the cast");
        SkillContent.Forbid<AutoDestroy>(validation, this, damager, "$.damager", "the damager goes back by itself after its last hit");
    }
}

/// <summary>
/// The Holy Flame agent. The sword is held from the cast's start to its end (or cancel, stop, removal), then fades
/// for a second; the damager lives from the effect notice until its last hit.
/// </summary>
public sealed class TS_HolyFlameAgent : TowerSkillAgent
{
    private readonly TS_HolyFlameData holyFlameData;
    private HolyFlameSwordFX? swordFX;

    public TS_HolyFlameAgent(TS_HolyFlameData data, GameObject obj)
        : base(data, obj)
    {
        holyFlameData = data;
    }

    /// <summary>The sword of the current cast, or null.</summary>
    public HolyFlameSwordFX? sword => swordFX;

    /// <summary>The last damager sent, for checks.</summary>
    public HolyFlameDamager? lastDamager { get; private set; }

    public override void CastStart()
    {
        RemoveSwordFX();
        swordFX = Poolable.TryGetPoolable<HolyFlameSwordFX>(holyFlameData.swordFX);
        swordFX?.OnEffect(affector.firePoint ?? affector.Transform);
        PlaySound(holyFlameData.sfx);
        if (liveTarget == null)
            InvalidCast();
    }

    protected override void OnEffect()
    {
        float damage = holyFlameData.damageInfo.GetCalculatedDamage(m_Tower.towerStats);
        var turret = affector.targetter.turret;
        EffectPlayback.Play(holyFlameData.fxTemplate, affector.targetter.Transform.Position2D, turret?.LocalScale);
        var d = Poolable.TryGetPoolable<HolyFlameDamager>(holyFlameData.damager);
        if (d == null)
            return;
        lastDamager = d;
        d.OnEffect(m_Tower, damage);
    }

    /// <summary>The held sword fades and goes; nothing when none is held.</summary>
    public void RemoveSwordFX()
    {
        var s = swordFX;
        if (s == null)
            return;
        swordFX = null;
        s.LazyRemove();
    }

    protected override void CastEnd()
    {
        RemoveSwordFX();
        EndCast();
    }

    protected override void InvalidCast()
    {
        RemoveSwordFX();
        CancelCast();
    }

    public override void StopCast(bool forceStop) => RemoveSwordFX();

    public override void Removed()
    {
        RemoveSwordFX();
        base.Removed();
    }
}

/// <summary>
/// The Holy Flame strikes: <see cref="hitCount"/> steps, each on an enemy drawn at random from the tower's range,
/// <see cref="delay"/> seconds apart; a drawn place that holds no live enemy is skipped at once. The series stops
/// when the tower is gone or its range is empty, and the damager then goes back to its pool.
/// </summary>
public class HolyFlameDamager : Component, IPoolHooks
{
    public float delay = 0.15f;

    public int hitCount = 8;

    /// <summary>Played at each enemy hit (carries an <see cref="FXBase"/>); optional.</summary>
    public Template? hitFXTemplate;

    private const float time_epsilon = 1e-4f;

    private TowerLevel? m_Tower;
    private float damage;
    private float criticalChance;
    private float criticalRate;
    private int count;
    private int step;
    private float timer;
    private bool running;

    /// <summary>Hits dealt by this trip (critical ones counted apart), for checks.</summary>
    public int hits { get; private set; }

    public int criticalHits { get; private set; }

    public bool isRunning => running;

    /// <summary>Starts the series for the tower with the damage of one hit; a gone tower sends the damager straight back.</summary>
    public void OnEffect(TowerLevel tower, float damage)
    {
        if (tower == null || tower.IsDestroyed || !tower.GameObject.ActiveInHierarchy)
        {
            finish();
            return;
        }

        var stat = tower.towerStats;
        criticalChance = stat.criticalChance.Value;
        criticalRate = stat.criticalRate.Value;
        m_Tower = tower;
        this.damage = damage;
        count = tower.affector.targetter.TargetsCount;
        step = 0;
        hits = 0;
        criticalHits = 0;
        running = true;
        advance();
    }

    protected override void Update()
    {
        if (!running)
            return;
        timer -= Time.DeltaTime;
        if (timer <= time_epsilon)
            advance();
    }

    // Runs steps until one hits (then waits) or the series ends.
    private void advance()
    {
        while (running)
        {
            if (step >= hitCount || m_Tower == null || m_Tower.IsDestroyed || !m_Tower.GameObject.ActiveInHierarchy)
            {
                finish();
                return;
            }

            var targetter = m_Tower.affector.targetter;
            if (targetter.TargetsCount == 0)
            {
                finish();
                return;
            }

            step++;
            int k = GameRandom.Shared.Range(0, count);
            var e = targetter[k];
            if (!Damager.IsAlive(e))
                continue;
            bool critical = criticalChance * 100f >= GameRandom.Shared.Range(1, 100);
            float dealt = critical ? damage * criticalRate : damage;
            e!.TakeDamage(dealt, DamageType.Physical, m_Tower.affector, AttackType.Effect, critical);
            hits++;
            if (critical)
                criticalHits++;
            EffectPlayback.Play(hitFXTemplate, e.position);
            timer = delay;
            return;
        }
    }

    private void finish()
    {
        bool out_ = running || m_Tower != null;
        running = false;
        m_Tower = null;
        if (out_ || !released)
        {
            released = true;
            Poolable.TryPool(GameObject);
        }
    }

    private bool released;

    void IPoolHooks.Prepare()
    {
        released = false;
        running = false;
        m_Tower = null;
    }

    void IPoolHooks.Clean()
    {
        released = true;
        running = false;
        m_Tower = null;
    }
}

/// <summary>
/// The flaming sword of a Holy Flame cast: it follows the fire point while held, stops looping when let go and goes
/// back to its pool a second later.
/// </summary>
public class HolyFlameSwordFX : FXBase, IPoolHooks
{
    /// <summary>Seconds from letting go to the return.</summary>
    public const float FADE_TIME = 1f;

    private Transform? t;
    private float fadeTimer;
    private bool fading;
    private bool held;

    /// <summary>Whether the sword follows a fire point.</summary>
    public bool isHeld => held;

    public bool isFading => fading;

    /// <summary>Jumps to the point's position and turn and follows it from then on.</summary>
    public void OnEffect(Transform point)
    {
        t = point;
        held = true;
        fading = false;
        follow();
    }

    /// <summary>Stops following and goes back to the pool <see cref="FADE_TIME"/> seconds later.</summary>
    public void LazyRemove()
    {
        if (fading)
            return;
        t = null;
        held = false;
        fading = true;
        fadeTimer = FADE_TIME;
    }

    protected override void Update()
    {
        if (held)
        {
            follow();
            return;
        }

        if (!fading)
            return;
        fadeTimer -= Time.DeltaTime;
        if (fadeTimer <= 0f)
        {
            fading = false;
            Poolable.TryPool(GameObject);
        }
    }

    private void follow()
    {
        if (t == null || t.GameObject.IsDestroyed)
            return;
        Transform.Position = t.Position;
        Transform.Rotation = t.Rotation;
    }

    void IPoolHooks.Prepare()
    {
        t = null;
        held = false;
        fading = false;
    }

    void IPoolHooks.Clean()
    {
        t = null;
        held = false;
        fading = false;
    }
}
