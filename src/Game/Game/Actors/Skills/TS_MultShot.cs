using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Multshot: one shot at the tower's target and one more at each of the next enemies in range, up to a count.</summary>
public sealed class TS_MultShotData : TowerSkillData
{
    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(projectileTemplate);

    /// <summary>The shot (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>How many enemies one cast shoots at, the target included.</summary>
    public int numOfTargets { get; init; } = 3;

    public required DamageInfo damageInfo { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_MultshotAgent(this, obj);

    public override string GetLocalizedTooltip() => FormatTooltip("-");

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Whole(damageInfo.GetCalculatedDamage(stats)));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Whole(damageInfo.GetCalculatedDamage(stats)));

    public override int TooltipPlaceholders => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<BaseProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a projectile");
        if (numOfTargets < 1)
            validation.Error(this, "numOfTargets must be at least 1", SkillContent.PathOf(this, "$.numOfTargets"));
    }
}

/// <summary>
/// The Multshot agent. On the cast notice it fires at the target (when alive) and then walks the targets in range in
/// order of entry, shooting each other one while the extra shots are fewer than the count less one (a count of 1
/// shoots the target alone). With nobody in range the
/// cast is cancelled. Shots are physical skill hits (<see cref="AttackType.Effect_Base"/>), so they give no mana.
/// </summary>
public sealed class TS_MultshotAgent : TowerSkillAgent
{
    private readonly TS_MultShotData data;
    private readonly Targetter targetter;
    private readonly Vector2 firePosition;
    private readonly int shotCount;
    private readonly Template projectileTemplate;
    private Targetable? mainTarget;

    // PERF: the entries in range at the cast notice, reused by every cast. The targetter's own list shrinks as shots
    // kill (a bolt hits at once), which would skip the entry after each kill.
    // Sized for a crowd in reach, so a cast into one does not grow it mid-battle.
    private readonly List<Targetable> inRange = new List<Targetable>(BattleRoom.enemies);

    public TS_MultshotAgent(TS_MultShotData data, GameObject obj)
        : base(data, obj)
    {
        this.data = data;
        targetter = m_Tower.affector.targetter;
        firePosition = m_Tower.affector.firePosition;
        shotCount = data.numOfTargets;
        projectileTemplate = data.projectileTemplate;
    }

    public override void CastStart() => mainTarget = null;

    protected override void OnEffect()
    {
        if (!ownerExists)
            return;
        float damage = data.damageInfo.GetCalculatedDamage(m_Tower.towerStats);
        var live = targetter.GetAllTargets();
        int n = live.Count;
        if (n == 0)
        {
            InvalidCast();
            return;
        }

        inRange.Clear();
        inRange.AddRange(live);

        mainTarget = target;
        if (Damager.IsAlive(mainTarget))
            shoot(mainTarget!, damage);

        int extra = 0;
        for (int i = 0; i < n; i++)
        {
            var t = inRange[i];
            // An entry killed by an earlier shot of this volley (a splash) has left the range.
            // The count is tested before each extra shot: testing it only after one gave a count of 1 a second arrow.
            if (extra >= shotCount - 1)
                break;
            if (!Damager.IsAlive(t) || ReferenceEquals(t, mainTarget))
                continue;
            shoot(t, damage);
            extra++;
        }

        inRange.Clear();
        SkillSound.Play(m_Tower, data.castSFX);
    }

    protected override void CastEnd()
    {
        if (ownerExists)
            affector.CastEnd();
    }

    protected override void InvalidCast() => affector.SkillCanceled();

    public override void StopCast(bool forceStop)
    {
    }

    private void shoot(Targetable t, float damage)
    {
        var projectile = Poolable.TryGetPoolable<BaseProjectile>(projectileTemplate);
        if (projectile == null)
            return;
        projectile.Initalize(affector, AttackType.Effect_Base);
        projectile.SetDamage(damage, false, DamageType.Physical);
        projectile.FireAtTarget(firePosition, t);
    }
}
