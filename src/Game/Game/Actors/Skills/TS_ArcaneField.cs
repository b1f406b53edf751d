using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Totems;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Arcane Field: places a field that buffs the enemies entering it and, every second, hits every enemy inside and buffs it again.</summary>
public sealed class TS_ArcaneFieldData : TS_SpawnTotemData
{
    /// <summary>Percent chance (drawn 0..99, at most this) that a basic hit of the tower knocks its enemy back.</summary>
    public int knockbackChance { get; init; } = 20;

    public float knockbackForce { get; init; } = 3.5f;

    /// <summary>The field's damage per tick.</summary>
    public required DamageInfo damageInfo { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_ArcaneFieldAgent(this, obj);

    public override int TooltipPlaceholders => 1;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<ArcaneFieldTotem>(validation, this, totemTemplate, "$.totemTemplate", "an arcane field totem");
        if (knockbackChance < 0 || knockbackChance > 100)
            validation.Error(this, $"knockbackChance is {knockbackChance}; a percent from 0 to 100", SkillContent.PathOf(this, "$.knockbackChance"));
    }
}

/// <summary>
/// The Arcane Field agent: a Spawn Totem agent whose totem is an <see cref="ArcaneFieldTotem"/> given the skill's
/// data; the tower's basic hits may knock their enemy back while the agent lasts.
/// </summary>
public sealed class TS_ArcaneFieldAgent : TS_SpawnTotemAgent
{
    private readonly TS_ArcaneFieldData arcaneFieldData;
    private readonly Action<Targetable, HitInfo> onHit;
    private bool hitSubscribed;

    public TS_ArcaneFieldAgent(TS_ArcaneFieldData data, GameObject obj)
        : base(data, obj)
    {
        arcaneFieldData = data;
        onHit = TryKnockBack;
        affector.onHit += onHit;
        hitSubscribed = true;
    }

    /// <summary>How many basic hits knocked their enemy back, for checks.</summary>
    public int knockBacks { get; private set; }

    protected override void OnEffect()
    {
        var totem = Poolable.TryGetPoolable<ArcaneFieldTotem>(spawnTotemData.totemTemplate);
        if (totem == null)
            return;
        totem.SetSkillData(arcaneFieldData);
        Place(totem);
    }

    /// <summary>A basic hit on a live enemy knocks it back along its path with the skill's chance.</summary>
    public void TryKnockBack(Targetable target, HitInfo hitInfo)
    {
        if (hitInfo.attackType != AttackType.Base || !Damager.IsAlive(target))
            return;
        if (GameRandom.Shared.Range(0, 100) > arcaneFieldData.knockbackChance)
            return;
        if (KnockBack.Push(target, arcaneFieldData.knockbackForce))
            knockBacks++;
    }

    public override void Removed()
    {
        if (hitSubscribed)
        {
            hitSubscribed = false;
            affector.onHit -= onHit;
        }

        base.Removed();
    }
}
