/*
 * Decides at the cast notice whether a tower feeds nearby summons or strikes nearby enemies. The
 * agent's OnEffect asks the physics for summons around the tower, then hands over to feed if it
 * found one or to strike if it found none, so one cast never does both. The two searches fill the
 * same scratch list, which is therefore emptied between them. Beams come from the pool and the
 * agent keeps no reference to them: their ends are set once, and after that each beam only scrolls
 * its own texture until its template's timed release takes it back.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Power Feeding: a chain of buffs over the summons near the tower, drawn as beams from one to the next; with no
/// summon near, lightning bolts at several enemies instead.
/// </summary>
public sealed class TS_PowerFeedingOption : DamageSkillData
{
    /// <summary>How far around the tower the summons and enemies are looked for.</summary>
    public const float SEARCH_RADIUS = 10f;

    public Template? startFX { get; init; }

    /// <summary>One link of the chain (carries a <see cref="PowerfeedingProjectile"/> and its timed release).</summary>
    public required Template buffProjectileTemplate { get; init; }

    /// <summary>One bolt (carries a <see cref="LightningProjectile"/>).</summary>
    public required Template hitProjectileTemplate { get; init; }

    public required ScriptableBuff buff { get; init; }

    /// <summary>
    /// Given to each fed summon right after buff, with the same caster.
    /// </summary>
    public required ScriptableBuff sBuff { get; init; }

    /// <summary>
    /// Most summons one cast feeds. At 0 a summon in reach still rules out the bolts, so such a
    /// cast only plays the start effect and the sound.
    /// </summary>
    public int numOfBuffTargets { get; init; }

    /// <summary>
    /// Counts the colliders looked at, not the bolts: with 3, and one of the first three no longer
    /// alive, two bolts fly.
    /// </summary>
    public int numOfHitTargets { get; init; }

    public int summonLayermask { get; init; }

    public int enemyLayermask { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_PowerFeedingAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(startFX);
        templates.Add(buffProjectileTemplate);
        templates.Add(hitProjectileTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, startFX, "$.startFX", "an effect", required: false);
        SkillContent.Require<PowerfeedingProjectile>(validation, this, buffProjectileTemplate, "$.buffProjectileTemplate", "a feeding beam");
        if (!SkillContent.Carries<AutoDestroy>(buffProjectileTemplate))
            validation.Error(this, $"the template {buffProjectileTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill leaves its beams and never takes them back", SkillContent.PathOf(this, "$.buffProjectileTemplate"));
        SkillContent.Require<LightningProjectile>(validation, this, hitProjectileTemplate, "$.hitProjectileTemplate", "a lightning bolt");
        // Zero passes because the loops in feed and strike then simply do not run.
        if (numOfBuffTargets < 0 || numOfHitTargets < 0)
            validation.Error(this, "numOfBuffTargets and numOfHitTargets are 0 or more", SkillContent.PathOf(this, "$.numOfBuffTargets"));
    }
}

/// <summary>The Power Feeding agent: the chain or the bolts on the cast notice; it never calls a cast off.</summary>
public sealed class TS_PowerFeedingAgent : TowerSkillAgent
{
    private readonly TS_PowerFeedingOption powerfeedingData;
    /// <summary>
    /// Scratch for both searches of a cast, kept to spare an allocation; its contents mean nothing
    /// between casts.
    /// </summary>
    private readonly List<Collider> found = new List<Collider>(SkillQuery.SCRATCH_CAPACITY);
    private readonly List<Summons> summons = new List<Summons>(16);

    public TS_PowerFeedingAgent(TS_PowerFeedingOption data, GameObject obj)
        : base(data, obj)
    {
        powerfeedingData = data;
    }

    /// <summary>Summons fed, bolts fired, and the chain's points of the last cast (fire point first), for checks.</summary>
    public int fed { get; private set; }

    /// <summary>
    /// A running total over the agent's casts, like fed; only lastChain starts afresh with each
    /// cast.
    /// </summary>
    public int bolts { get; private set; }

    /// <summary>
    /// Holds one point more than the summons fed by the cast, so three fed give four points; after
    /// a cast of bolts only the fire point is left.
    /// </summary>
    public readonly List<Vector2> lastChain = new List<Vector2>(8);

    /// <summary>
    /// Nothing is chosen here: summons and enemies are looked up at the cast notice, where they
    /// stand by then.
    /// </summary>
    public override void CastStart()
    {
    }

    protected override void OnEffect()
    {
        var physics = Runtime.Current.Physics;
        var origin = m_Tower.Transform.Position2D;
        var p = affector.firePosition;
        lastChain.Clear();
        lastChain.Add(p);
        // The summons share their layer with the tower bodies: only colliders that carry a summon make the chain.
        found.Clear();
        physics.OverlapCircleAll(origin, TS_PowerFeedingOption.SEARCH_RADIUS, found, powerfeedingData.summonLayermask);
        summons.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var s = found[i].GameObject.GetComponent<Summons>();
            // A summon with several colliders is found once for each; the IndexOf test lets it in
            // once, so it takes one link and one place under the limit.
            if (s != null && !s.IsDestroyed && summons.IndexOf(s) < 0)
                summons.Add(s);
        }

        found.Clear();
        // The choice rests on summons found, not on summons fed.
        if (summons.Count > 0)
            feed(p);
        else
            strike(origin, p);
        summons.Clear();
        PlaySound(powerfeedingData.castSFX);
    }

    /// <summary>
    /// Walks the chain by moving p to each summon just fed. With fire point F, summons A, B, C and
    /// a limit of 2, the beams run F to A and A to B, and C gets nothing.
    /// </summary>
    private void feed(Vector2 p)
    {
        EffectPlayback.Play(powerfeedingData.startFX, p);
        var caster = m_Tower.GameObject;
        for (int i = 0; i < summons.Count && i < powerfeedingData.numOfBuffTargets; i++)
        {
            var s = summons[i];
            s.buffableEntity.AddBuff(powerfeedingData.buff.InitializeBuff(s.GameObject, caster));
            s.buffableEntity.AddBuff(powerfeedingData.sBuff.InitializeBuff(s.GameObject, caster));
            var to = s.Transform.Position2D;
            // With no beam to be had from the pool only the drawing is lost; the buffs, the effect
            // and the chain carry on.
            Poolable.TryGetPoolable<PowerfeedingProjectile>(powerfeedingData.buffProjectileTemplate)?.FireAtTarget(p, to);
            EffectPlayback.Play(powerfeedingData.startFX, to);
            p = to;
            lastChain.Add(p);
            fed++;
        }
    }

    /// <summary>
    /// Unlike the chain, each bolt starts at the fire point, and the damage is worked out once for
    /// the whole volley.
    /// </summary>
    private void strike(Vector2 origin, Vector2 p)
    {
        var info = powerfeedingData.damageInfo;
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        found.Clear();
        Runtime.Current.Physics.OverlapCircleAll(origin, TS_PowerFeedingOption.SEARCH_RADIUS, found, powerfeedingData.enemyLayermask);
        EffectPlayback.Play(powerfeedingData.startFX, p);
        for (int i = 0; i < found.Count && i < powerfeedingData.numOfHitTargets; i++)
        {
            var t = found[i].GameObject.GetComponentKept<Targetable>();
            if (!Damager.IsAlive(t))
                continue;
            var bolt = Poolable.TryGetPoolable<LightningProjectile>(powerfeedingData.hitProjectileTemplate);
            if (bolt == null)
                continue;
            bolt.SetDamage(damage, false, info.damageType);
            bolt.Initalize(affector, AttackType.Effect);
            bolt.FireAtTarget(p, t);
            bolts++;
        }

        found.Clear();
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    /// <summary>
    /// Nothing to halt: a cast does all its work within OnEffect, and beams already out end by
    /// their own release.
    /// </summary>
    public override void StopCast(bool forceStop)
    {
    }
}

/// <summary>A link of the feeding chain: a scrolling beam between two points; its template's timed release returns it.</summary>
public class PowerfeedingProjectile : Component
{
    public float textureScrollSpeed = 8f;

    /// <summary>
    /// Beam length in world units that gives a texture scale of 1: at 3, a beam 6 units long gets a
    /// scale of 2, so stripes keep their size at any length. It is a divisor, so it must not be 0.
    /// </summary>
    public float textureLengthScale = 3f;

    public LineRenderer? lineRenderer { get; private set; }

    public float distance { get; private set; }

    public Vector2 start { get; private set; }

    public Vector2 end { get; private set; }

    /// <summary>
    /// Zero positions leave the line without points until FireAtTarget gives it two.
    /// </summary>
    protected override void Awake()
    {
        lineRenderer = GameObject.GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        lineRenderer.Texture = ProceduralTextures.Stripes("feeding-beam", 32, 8, new Color(1f, 0.85f, 0.3f), new Color(1f, 1f, 0.8f, 0.8f));
        lineRenderer.TextureMode = LineTextureMode.Stretch;
        lineRenderer.Width = 0.12f;
        lineRenderer.SortingOrder = 29;
        lineRenderer.PositionCount = 0;
    }

    /// <summary>
    /// Both ends are fixed here, so the beam does not follow a summon that walks on; a reused beam
    /// has its old ends overwritten.
    /// </summary>
    public void FireAtTarget(Vector2 start, Vector2 end)
    {
        this.start = start;
        this.end = end;
        distance = Vector2.Distance(start, end);
        if (lineRenderer == null)
            return;
        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, start);
        lineRenderer.SetPosition(1, end);
    }

    protected override void Update()
    {
        if (lineRenderer == null)
            return;
        lineRenderer.TextureScale = distance / textureLengthScale;
        // Scaled by frame time to keep the speed independent of frame rate: at speed 8, a frame of
        // 0.02 seconds moves the offset by 0.16.
        lineRenderer.TextureOffset -= Time.DeltaTime * textureScrollSpeed;
    }
}
