/*
 * Casts a turned box from the tower toward its target and applies one of two outcomes to whatever
 * the box holds. CastStart stores the target's position; OnEffect refreshes it if the target still
 * lives, draws the outcome, works out the box's centre and angle, and passes both to buffWave or
 * debuffWave. Each of those fills its own reused list through SkillQuery, acts on the entries and
 * plays its effect at the same centre and angle. The data class holds the tuning and checks it.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Stellarnova Wave: a rectangular wave toward the target that, with even odds, either buffs the towers in it or
/// damages and debuffs the enemies in it.
/// </summary>
public sealed class TS_StellarnovaWaveData : DamageSkillData
{
    /// <summary>The gap between the tower's centre and the near edge of the wave.</summary>
    public const float SKIN_WIDTH = 0.95f;

    public int towerLayerMask { get; init; }

    public int enemyLayerMask { get; init; }

    /// <summary>The wave's size: length along the aim, width across it.</summary>
    public Vector2 boxSize { get; init; }

    /// <summary>
    /// Shared record; each tower reached gets its own instance from InitializeBuff.
    /// </summary>
    public required ScriptableBuff towerBuff { get; init; }

    public required ScriptableBuff enemyDebuff { get; init; }

    /// <summary>
    /// Optional, like debuffFX: validation accepts a missing template.
    /// </summary>
    public Template? buffFX { get; init; }

    public Template? debuffFX { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_StellarnovaWaveAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates)
    {
        templates.Add(buffFX);
        templates.Add(debuffFX);
    }

    /// <summary>
    /// Without stats there is no damage to work out, so the text falls back to the overload without
    /// arguments.
    /// </summary>
    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfo, stats, dashWithoutIncrement: true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, buffFX, "$.buffFX", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, debuffFX, "$.debuffFX", "an effect", required: false);
        // The negated test also reports NaN, which fails every comparison; a size of (3, 0) is
        // reported too.
        if (!(boxSize.X > 0f && boxSize.Y > 0f))
            validation.Error(this, $"boxSize is {boxSize}; the wave needs a size above 0", SkillContent.PathOf(this, "$.boxSize"));
    }
}

/// <summary>The Stellarnova Wave agent: one draw, then the buff wave or the debuff wave, on the cast notice.</summary>
public sealed class TS_StellarnovaWaveAgent : TowerSkillAgent
{
    private readonly TS_StellarnovaWaveData waveData;
    private readonly float skinWidth;
    /// <summary>
    /// Kept between casts to save allocations; 16 is a starting capacity, not a limit.
    /// </summary>
    private readonly List<Tower> towers = new List<Tower>(16);
    private readonly List<Targetable> enemies = new List<Targetable>(SkillQuery.SCRATCH_CAPACITY);
    /// <summary>
    /// Last known target position, so a target lost after the cast starts still leaves something to
    /// aim at.
    /// </summary>
    private Vector2 targetPoint;

    public TS_StellarnovaWaveAgent(TS_StellarnovaWaveData data, GameObject obj)
        : base(data, obj)
    {
        waveData = data;
        skinWidth = TS_StellarnovaWaveData.SKIN_WIDTH;
    }

    /// <summary>Waves of each kind, what the last one reached, and its centre and angle, for checks.</summary>
    public int buffWaves { get; private set; }

    public int debuffWaves { get; private set; }

    public int lastReached { get; private set; }

    public Vector2 lastCenter { get; private set; }

    public float lastAngle { get; private set; }

    public override void CastStart()
    {
        if (liveTarget is not { } t)
        {
            InvalidCast();
            return;
        }

        targetPoint = t.position;
    }

    protected override void OnEffect()
    {
        if (liveTarget is { } t)
            targetPoint = t.position;
        // The draw comes before anything else, so a seed replays the same waves.
        bool debuff = GameRandom.Shared.Range(0, 2) == 1;
        var c = affector.targetter.Transform.Position2D;
        var dir = targetPoint - c;
        float length = dir.Length();
        // With the target on the tower's centre the division would give NaN; a zero vector makes
        // Atan2 return 0, so the wave points along +X.
        dir = length > 1e-5f ? dir / length : Vector2.Zero;
        // Degrees from +X, the form handed to the box queries and the effects.
        float a = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        float rad = a * (MathF.PI / 180f);
        // Distance from tower to box centre. With boxSize.X = 4 it is 0.95 + 2 = 2.95, so the box
        // runs from 0.95 to 4.95 along the aim; a target straight above gives 90 degrees and a
        // centre 2.95 above the tower.
        float along = skinWidth + waveData.boxSize.X / 2f;
        var m = c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * along;
        lastCenter = m;
        lastAngle = a;
        if (debuff)
            debuffWave(m, a);
        else
            buffWave(m, a);
        PlaySound(waveData.castSFX);
    }

    private void buffWave(Vector2 m, float a)
    {
        towers.Clear();
        SkillQuery.TowersInBox(m, waveData.boxSize, a, waveData.towerLayerMask, towers);
        for (int i = 0; i < towers.Count; i++)
        {
            // Relies on the query listing only towers that have a towerLevel.
            var other = towers[i].towerLevel!.affector;
            other.buffableEntity.AddBuff(waveData.towerBuff.InitializeBuff(other.GameObject, m_Tower.GameObject));
        }

        // Read the count before the list is emptied; clearing then drops the references until the
        // next cast.
        lastReached = towers.Count;
        towers.Clear();
        buffWaves++;
        EffectPlayback.Play(waveData.buffFX, m, null, a);
    }

    private void debuffWave(Vector2 m, float a)
    {
        var info = waveData.damageInfo;
        // Worked out once, so every enemy in the wave is dealt the same amount.
        float damage = info.GetCalculatedDamage(m_Tower.towerStats);
        enemies.Clear();
        SkillQuery.TargetsInBox(m, waveData.boxSize, a, waveData.enemyLayerMask, enemies);
        for (int i = 0; i < enemies.Count; i++)
        {
            var victim = enemies[i];
            // The debuff goes on before the damage, so it is attached even when this hit kills the
            // victim.
            victim.buffableEntity.AddBuff(waveData.enemyDebuff.InitializeBuff(victim.GameObject, m_Tower.GameObject));
            victim.TakeDamage(damage, info.damageType, affector, AttackType.Effect, false);
        }

        lastReached = enemies.Count;
        enemies.Clear();
        debuffWaves++;
        EffectPlayback.Play(waveData.debuffFX, m, null, a);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    /// <summary>
    /// Nothing to undo: the wave is complete within OnEffect, and the next CastStart with a live
    /// target overwrites the stored point.
    /// </summary>
    public override void StopCast(bool forceStop)
    {
    }
}
