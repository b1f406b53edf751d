using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Totems;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Spawn Totem: places a pooled totem with the skill's buffs at the target, at the tower or on a random cell; what it does is the totem kind's.</summary>
public class TS_SpawnTotemData : TowerSkillData
{
    public enum SpawnLocationType
    {
        Target = 0,
        Owner = 1,
        RandomTile = 2,
        RandomTile2x2 = 3,
    }

    /// <summary>The totem (carries a <see cref="Totem"/> and its trigger area).</summary>
    public required Template totemTemplate { get; init; }

    /// <summary>The buffs the totem hands out, in order; they replace the template's.</summary>
    public required ScriptableBuff[] totemBuff { get; init; }

    public SpawnLocationType spawnLocationType { get; init; }

    /// <summary>Played where the totem is put; optional.</summary>
    public Template? fxTemplate { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_SpawnTotemAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(totemTemplate);
        templates.Add(fxTemplate);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<Totem>(validation, this, totemTemplate, "$.totemTemplate", "a totem");
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (!Enum.IsDefined(spawnLocationType))
            validation.Error(this, $"spawnLocationType {(int)spawnLocationType} is none of Target, Owner, RandomTile, RandomTile2x2", SkillContent.PathOf(this, "$.spawnLocationType"));
        for (int i = 0; i < totemBuff.Length; i++)
        {
            if (totemBuff[i] == null)
                validation.Error(this, $"totemBuff[{i}] is empty", SkillContent.PathOf(this, $"$.totemBuff[{i}]"));
        }
    }
}

/// <summary>Poison Area: a Spawn Totem whose description shows the tick damage of its second totem buff.</summary>
public sealed class TS_PoisonAreaData : TS_SpawnTotemData
{
    public override int TooltipPlaceholders => 1;

    private B_TickDamage? tick => totemBuff.Length > 1 ? totemBuff[1] as B_TickDamage : null;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null || tick == null ? GetLocalizedTooltip() : FormatTooltip(Damage(tick.damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null || tick == null ? GetLocalizedTooltip() : FormatTooltip(Damage(tick.damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        // The description reads the poison's damage from the second buff.
        if (tick == null)
            validation.Error(this, "totemBuff needs at least two buffs, the second a B_TickDamage (the poison the description shows)", SkillContent.PathOf(this, "$.totemBuff"));
    }
}

/// <summary>
/// The Spawn Totem agent (also the base of Arcane Field's): the target's spot is taken when the cast starts, so a
/// target that moves before the effect notice does not move the totem. The totem outlives the cast and the agent.
/// </summary>
public class TS_SpawnTotemAgent : TowerSkillAgent
{
    /// <summary>Half a cell on each axis: the centre of a 2 × 2 block from its lower-left cell's centre.</summary>
    public const float HALF_CELL = 0.65f;

    protected readonly TS_SpawnTotemData spawnTotemData;

    public TS_SpawnTotemAgent(TS_SpawnTotemData data, GameObject obj)
        : base(data, obj)
    {
        spawnTotemData = data;
    }

    /// <summary>Set by no operation of the agent; while null the spot taken at the cast's start is used.</summary>
    public Targetable? currentTarget { get; set; }

    /// <summary>The target's spot at the cast's start.</summary>
    public Vector2 targetPosition { get; private set; }

    /// <summary>The last totem placed, for checks.</summary>
    public Totem? lastTotem { get; protected set; }

    public override void CastStart()
    {
        if (spawnTotemData.spawnLocationType != TS_SpawnTotemData.SpawnLocationType.Target)
            return;
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPosition = t.position;
    }

    protected override void OnEffect()
    {
        var totem = Poolable.TryGetPoolable<Totem>(spawnTotemData.totemTemplate);
        if (totem == null)
            return;
        Place(totem);
    }

    /// <summary>Initialises the totem for the tower, gives it the skill's buffs, puts it at the spawn spot and plays the effect and sound.</summary>
    protected void Place(Totem totem)
    {
        totem.InitalizeTotem(affector);
        totem.ChangeBuffList(spawnTotemData.totemBuff);
        Vector2 p = GetSpawnLocation(spawnTotemData.spawnLocationType);
        totem.Transform.Position = new Vector3(p, 0f);
        lastTotem = totem;
        EffectPlayback.Play(spawnTotemData.fxTemplate, p);
        PlaySound(spawnTotemData.castSFX);
    }

    /// <summary>Where a totem of the location type goes.</summary>
    public Vector2 GetSpawnLocation(TS_SpawnTotemData.SpawnLocationType type)
    {
        var area = m_Tower.parentTower?.placementArea;
        switch (type)
        {
            case TS_SpawnTotemData.SpawnLocationType.Target:
                return Projectiles.Damagers.Damager.IsAlive(currentTarget) ? currentTarget!.position : targetPosition;
            case TS_SpawnTotemData.SpawnLocationType.Owner:
                return affector.targetter.Transform.Position2D;
            case TS_SpawnTotemData.SpawnLocationType.RandomTile when area != null:
            {
                var d = area.GetDimensions();
                int x = GameRandom.Shared.Range(0, d.x);
                int y = GameRandom.Shared.Range(0, d.y);
                return area.GridToWorld(new IntVector2(x, y));
            }
            case TS_SpawnTotemData.SpawnLocationType.RandomTile2x2 when area != null:
            {
                var d = area.GetDimensions();
                int x = GameRandom.Shared.Range(0, d.x - 1);
                int y = GameRandom.Shared.Range(0, d.y - 1);
                return area.GridToWorld(new IntVector2(x, y)) + new Vector2(HALF_CELL, HALF_CELL);
            }
            default:
                return Vector2.Zero;
        }
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast()
    {
    }

    public override void StopCast(bool forceStop)
    {
    }
}
