/*
 * Implements the equipment abilities that act when their tower fires. Each ability is a pair: an
 * option holding the authored values, and an action that its Initalize binds to one tower.
 * OnAction receives the target fired upon, which may be null, and does the work through the
 * tower's body; it gives up or does less when the body is missing. Whatever must last between
 * firings, such as counters, buffers and placed totems, lives in the action and not in the option.
 * Actions that leave something to undo override Removed. AbilityHelpers holds the liveness test,
 * the buff call and the projectile launch they share.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items.EquipmentAbilities;

/// <summary>Shared pieces of the equipment abilities.</summary>
internal static class AbilityHelpers
{
    /// <summary>The tower centre: where its range finder stands.</summary>
    public static Vector2 Centre(TowerLevel body) => body.affector.targetter.Transform.Position2D;

    /// <summary>
    /// Null, no health left, or an object inactive in the scene all count as not live. Callers use
    /// the target without a further null check once this has returned true.
    /// </summary>
    public static bool IsLive(Targetable? target) => target != null && target.currentHP > 0 && target.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The buff is built for the body's object, while the caster is passed separately because it
    /// can be another object, as in EIA_BuffSelfAction, which names the tower itself.
    /// </summary>
    public static void GiveBuff(TowerLevel body, ScriptableBuff buff, Vantorra.Engine.Scenes.GameObject? caster)
        => body.affector.buffableEntity.AddBuff(buff.InitializeBuff(body.GameObject, caster));

    /// <summary>A projectile of the template from its pool, credited to the tower, fired from its fire point; false when the pool gave none.</summary>
    public static bool Fire(TowerLevel body, Template template, AttackType attackType, float damage, bool critical, DamageType damageType, Targetable target)
    {
        var projectile = Vantorra.Core.Utility.Poolable.TryGetPoolable<BaseProjectile>(template);
        if (projectile == null)
            return false;
        // Owner and damage are set before the launch, so the projectile already carries both when
        // it starts to fly.
        projectile.Initalize(body.affector, attackType);
        projectile.SetDamage(damage, critical, damageType);
        projectile.FireAtTarget(body.affector.firePosition, target);
        return true;
    }
}

/// <summary>Fired: gives the tower a buff (caster the tower); a persistent buff ends with the ability.</summary>
public class EIA_BuffSelf : EquipmentItemSpecialOption
{
    public required ScriptableBuff buff { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_BuffSelfAction(this, owner);
}

public class EIA_BuffSelfAction(EIA_BuffSelf ability, Tower owner) : EquipmentItemAction<EIA_BuffSelf>(ability, owner)
{

    /// <summary>
    /// The target plays no part, so the buff is given even when it is null or dead.
    /// </summary>
    public override void OnAction(Targetable? target)
    {
        if (body is { } b)
            AbilityHelpers.GiveBuff(b, asset.buff, m_Tower.GameObject);
    }

    public override void Removed()
    {
        // Removal goes by buffID because OnAction keeps no reference to the buff it added. A buff
        // of another persistence is left alone here.
        if (asset.buff.persistence == ScriptableBuff.BuffPersistence.Persistent && body is { } b)
            b.affector.buffableEntity.RemoveBuff(asset.buff.buffID);
    }
}

/// <summary>Fired: gives the live target a buff (caster the tower's body).</summary>
public class EIA_BuffTarget : EquipmentItemSpecialOption
{
    public required ScriptableBuff buff { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_BuffTargetAction(this, owner);
}

public class EIA_BuffTargetAction(EIA_BuffTarget ability, Tower owner) : EquipmentItemAction<EIA_BuffTarget>(ability, owner)
{

    public override void OnAction(Targetable? target)
    {
        if (!AbilityHelpers.IsLive(target))
            return;
        // A missing body does not stop the buff; it is then given with a null caster.
        target!.buffableEntity.AddBuff(asset.buff.InitializeBuff(target.GameObject, body?.GameObject));
    }
}

/// <summary>Fired: the tower gains mana when the target is live.</summary>
public class EIA_RestoreMana : EquipmentItemSpecialOption
{
    public int restoreAmount { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_RestoreManaAction(this, owner);
}

public class EIA_RestoreManaAction(EIA_RestoreMana ability, Tower owner) : EquipmentItemAction<EIA_RestoreMana>(ability, owner)
{

    public override void OnAction(Targetable? target)
    {
        if (AbilityHelpers.IsLive(target) && body is { } b)
            b.affector.ChangeMana(asset.restoreAmount, true);
    }
}

/// <summary>Fired: the tower gains a share of its full mana.</summary>
public class EIA_SpiritsTricks : EquipmentItemSpecialOption
{
    /// <summary>
    /// A fraction and not a percentage: 0.1 stands for a tenth of the full mana.
    /// </summary>
    public float restoreRatio { get; init; }

    public Template? fxTemplate { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_SpiritsTricksAction(this, owner);
}

public class EIA_SpiritsTricksAction : EquipmentItemAction<EIA_SpiritsTricks>
{
    private readonly Vector2 centre;

    public EIA_SpiritsTricksAction(EIA_SpiritsTricks ability, Tower owner)
        : base(ability, owner)
    {
        // Taken once, when the action is made, and used for every later effect. A tower that has
        // no level body at that moment gives its own position instead.
        centre = owner.towerLevel is { } b ? AbilityHelpers.Centre(b) : owner.Transform.Position2D;
    }

    public override void OnAction(Targetable? target)
    {
        if (body is not { } b)
            return;
        // The cast drops the fraction: a full mana of 55 at a ratio of 0.1 is 5.5 and restores 5.
        b.affector.ChangeMana((int)(b.towerStats.fullMana.Value * asset.restoreRatio), true);
        EffectPlayback.Play(asset.fxTemplate, centre);
    }
}

/// <summary>Fired: clamps one stat of the tower; the clamp goes with the ability.</summary>
public class EIA_SetStatMinMax : EquipmentItemSpecialOption
{
    public Ability ability { get; init; }

    /// <summary>
    /// The defaults of both bounds are the ends of the float range, so an asset may give just one
    /// of them and leave the other side open.
    /// </summary>
    public float minValue { get; init; } = float.MinValue;

    public float maxValue { get; init; } = float.MaxValue;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_SetStatMinMaxAction(this, owner);

    protected override void Validate(ContentValidation validation)
    {
        // Equal bounds pass the check and pin the stat to that one value.
        if (minValue > maxValue)
            validation.Error(this, $"minValue {minValue} is above maxValue {maxValue}", "$.minValue");
    }
}

public class EIA_SetStatMinMaxAction(EIA_SetStatMinMax ability, Tower owner) : EquipmentItemAction<EIA_SetStatMinMax>(ability, owner)
{

    /// <summary>
    /// Needs no target. Each firing passes the same bounds again, so repeating it asks for nothing
    /// new.
    /// </summary>
    public override void OnAction(Targetable? target) => body?.towerStats.SetMinMax(asset.ability, asset.minValue, asset.maxValue);

    /// <summary>
    /// Undoing passes the full float range, the same bounds an asset has by default.
    /// </summary>
    public override void Removed() => body?.towerStats.SetMinMax(asset.ability, float.MinValue, float.MaxValue);
}

/// <summary>
/// Fired: a box in front of the tower toward the target; every live enemy in it takes the damage, and the tower gains
/// mana when the box held anyone.
/// </summary>
public class EIA_FlameBlade : EquipmentItemSpecialOption
{
    public required DamageInfo damageInfo { get; init; }

    public Vector2 rangeBox { get; init; } = new Vector2(2f, 1f);

    public int restoreManaAmount { get; init; }

    /// <summary>
    /// All bits are set by default, so the query filters out no layer until the asset narrows the
    /// mask.
    /// </summary>
    public int enemyLayerMask { get; init; } = ~0;

    public Template? fxTemplate { get; init; }

    public string castSFX { get; init; } = "";

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_FlameBladeAction(this, owner);
}

public class EIA_FlameBladeAction : EquipmentItemAction<EIA_FlameBlade>
{
    /// <summary>
    /// One buffer reused by each firing instead of a new list. It is cleared before the query and
    /// again after the hits, so it holds no enemies between firings.
    /// </summary>
    private readonly List<Targetable> found = new List<Targetable>(16);

    public EIA_FlameBladeAction(EIA_FlameBlade ability, Tower owner)
        : base(ability, owner)
    {
    }

    /// <summary>The scale the last effect played with (y -1 when mirrored toward the left).</summary>
    public Vector3 lastFxScale { get; private set; }

    public override void OnAction(Targetable? target)
    {
        if (!AbilityHelpers.IsLive(target) || body is not { } b)
            return;
        Vector2 centre = AbilityHelpers.Centre(b);
        Vector2 delta = target!.position - centre;
        float length = delta.Length();
        // A target standing on the tower centre has no direction, and dividing by its length would
        // give NaN. The zero vector is used instead, which leaves the angle at 0 and the box on
        // the centre.
        Vector2 d = length < 0.00001f ? Vector2.Zero : delta / length;
        // Converts radians to degrees, the unit of the mirror test below. A target straight to the
        // right gives 0, straight up 90 and straight to the left 180.
        float angle = MathF.Atan2(d.Y, d.X) * 57.29578f;
        // Worked out once before the loop, so every enemy hit by this firing is dealt the same
        // amount.
        float damage = asset.damageInfo.GetCalculatedDamage(b.towerStats);
        Vector2 boxCentre = centre + new Vector2(d.X * asset.rangeBox.X * 0.5f, d.Y * asset.rangeBox.Y * 0.5f);
        found.Clear();
        int colliders = TargetQuery.OverlapBox(boxCentre, asset.rangeBox, angle, asset.enemyLayerMask, found);
        for (int i = 0; i < found.Count; i++)
        {
            // Tested right before each hit, so an enemy that went down earlier in this loop is
            // passed over.
            if (AbilityHelpers.IsLive(found[i]))
                found[i].TakeDamage(damage, asset.damageInfo.damageType, b.affector, AttackType.Effect, false);
        }

        found.Clear();
        // Paid once per firing, whatever the number in the box: with an amount of 10, one collider
        // or five both give 10. The count comes from the query and not from the hits dealt.
        if (colliders > 0)
            b.affector.ChangeMana(asset.restoreManaAmount, true);
        // Turning an effect by more than 90 degrees would show it upside down, so its y is
        // flipped. An angle of 120 is mirrored; exactly 90 is not.
        lastFxScale = angle is >= -90f and <= 90f ? Vector3.One : new Vector3(1f, -1f, 1f);
        EffectPlayback.Play(asset.fxTemplate, centre, lastFxScale, angle);
        b.affector.PlaySkillSound(asset.castSFX);
    }
}

/// <summary>Fired: every enemy around the tower takes the damage and a slow.</summary>
public class EIA_UnsungGiant : EquipmentItemSpecialOption
{
    public required DamageInfo damageInfo { get; init; }

    public ScriptableBuff? slowDebuff { get; init; }

    public float range { get; init; } = 2f;

    public int enemyLayerMask { get; init; } = ~0;

    public Template? fxTemplate { get; init; }

    public string castSFX { get; init; } = "";

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_UnsungGiantAction(this, owner);
}

public class EIA_UnsungGiantAction : EquipmentItemAction<EIA_UnsungGiant>
{
    private readonly List<Targetable> found = new List<Targetable>(16);

    public EIA_UnsungGiantAction(EIA_UnsungGiant ability, Tower owner)
        : base(ability, owner)
    {
    }

    /// <summary>
    /// The target is ignored: the area is centred on the tower, so a firing with a null or dead
    /// target still strikes those around it.
    /// </summary>
    public override void OnAction(Targetable? target)
    {
        if (body is not { } b)
            return;
        float damage = asset.damageInfo.GetCalculatedDamage(b.towerStats);
        Vector2 centre = AbilityHelpers.Centre(b);
        found.Clear();
        TargetQuery.OverlapCircle(centre, asset.range, asset.enemyLayerMask, found);
        for (int i = 0; i < found.Count; i++)
        {
            Targetable t = found[i];
            if (t.isDead)
                continue;
            t.TakeDamage(damage, asset.damageInfo.damageType, b.affector, AttackType.Effect, false);
            // Asked again after the damage, so an enemy killed by this hit gets no slow. Swapping
            // the two steps would put the buff on enemies about to die.
            if (asset.slowDebuff != null && !t.isDead)
                t.buffableEntity.AddBuff(asset.slowDebuff.InitializeBuff(t.GameObject, b.GameObject));
        }

        found.Clear();
        // Effect and sound play on every firing, even when the circle held nobody.
        EffectPlayback.Play(asset.fxTemplate, centre);
        b.affector.PlaySkillSound(asset.castSFX);
    }
}

/// <summary>
/// Fired: with two or more targets in range, up to <see cref="fireCount"/> projectiles at the others (never the one
/// fired upon), each a share of the tower's physical damage with one critical roll for all.
/// </summary>
public class EIA_CrystalNecklace : EquipmentItemSpecialOption
{
    /// <summary>
    /// A cap on projectiles launched per firing, not on targets looked at.
    /// </summary>
    public int fireCount { get; init; } = 2;

    public float damageRatio { get; init; } = 0.4f;

    [TemplateRoot(typeof(BaseProjectile))]
    public required Template projectileTemplate { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_CrystalNecklaceAction(this, owner);
}

public class EIA_CrystalNecklaceAction(EIA_CrystalNecklace ability, Tower owner) : EquipmentItemAction<EIA_CrystalNecklace>(ability, owner)
{

    /// <summary>
    /// A running total over the life of the action, unlike the local shots, which starts again at 0
    /// with each firing.
    /// </summary>
    public int fired { get; private set; }

    public override void OnAction(Targetable? target)
    {
        if (body is not { } b)
            return;
        var targetter = b.affector.targetter;
        // With a single target in range there is normally no other to shoot at, so the critical
        // roll is skipped too.
        if (targetter.TargetsCount < 2)
            return;
        float damage = asset.damageRatio * b.towerStats.physicalDamage.Value;
        // Rolled before the loop so that all projectiles share the result. With physical damage
        // 50, ratio 0.4 and a critical rate of 1.5, each carries 20, or 30 on a critical.
        bool critical = b.affector.IsCritical();
        if (critical)
            damage *= b.towerStats.criticalRate.Value;
        int shots = 0;
        // Skipped entries do not use up a shot. With fireCount 2 and targets A, B, C and D, where
        // A was fired upon and B is dead, the loop runs on and shoots C and D.
        for (int i = 0; i < targetter.TargetsCount && shots < asset.fireCount; i++)
        {
            Targetable? t = targetter[i];
            // The order matters: Fire comes last, so no projectile is taken from the pool for a
            // target that is skipped. A failed launch is treated like a skipped target.
            if (ReferenceEquals(t, target) || !AbilityHelpers.IsLive(t)
                || !AbilityHelpers.Fire(b, asset.projectileTemplate, AttackType.Effect_Base, damage, critical, DamageType.Physical, t!))
                continue;
            shots++;
            fired++;
        }
    }
}

/// <summary>
/// Fired: a projectile at the target (or at a random target in range), paid with mana when <see cref="requireMana"/>
/// is above 0.
/// </summary>
public class EIA_SpawnProjectile : EquipmentItemSpecialOption
{
    [TemplateRoot(typeof(BaseProjectile))]
    public required Template projectileTemplate { get; init; }

    public required DamageInfo damageInfo { get; init; }

    /// <summary>
    /// At 0 or below the projectile is free and the mana check is left out.
    /// </summary>
    public int requireMana { get; init; }

    public bool randomTarget { get; init; }

    public string spawnSFX { get; init; } = "";

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_SpawnProjectileAction(this, owner);
}

public class EIA_SpawnProjectileAction(EIA_SpawnProjectile ability, Tower owner) : EquipmentItemAction<EIA_SpawnProjectile>(ability, owner)
{

    public int fired { get; private set; }

    public override void OnAction(Targetable? target)
    {
        if (body is not { } b)
            return;
        if (asset.randomTarget)
        {
            var targetter = b.affector.targetter;
            // The draw replaces the target fired upon, even a live one. The upper bound is
            // excluded, so three targets give an index from 0 to 2; with nobody in range the
            // target becomes null and the check below ends the firing.
            target = targetter.TargetsCount > 0 ? targetter[Vantorra.Engine.Randomness.GameRandom.Shared.Range(0, targetter.TargetsCount)] : null;
        }

        // Stands before the payment, so a dead or missing target costs no mana.
        if (!AbilityHelpers.IsLive(target))
            return;
        if (asset.requireMana > 0)
        {
            // Having exactly the price is enough: 30 mana pays for a cost of 30, 29 does not.
            if (b.affector.currentMana < asset.requireMana)
                return;
            b.affector.ChangeMana(-asset.requireMana, true);
        }

        if (!AbilityHelpers.Fire(b, asset.projectileTemplate, AttackType.Effect, asset.damageInfo.GetCalculatedDamage(b.towerStats), false, asset.damageInfo.damageType, target!))
            return;
        // Reached only after a launch, so neither the count nor the sound reports a projectile
        // that the pool did not give.
        fired++;
        b.affector.PlaySkillSound(asset.spawnSFX);
    }
}

/// <summary>Fired: a spawner at the fire point looses a volley of arrows at the target's point.</summary>
public class EIA_StormsBow : EquipmentItemSpecialOption
{
    public required DamageInfo damageInfo { get; init; }

    [TemplateRoot(typeof(EIA_StormsBowSpawner))]
    public required Template spawner { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_StormsBowAction(this, owner);
}

public class EIA_StormsBowAction(EIA_StormsBow ability, Tower owner) : EquipmentItemAction<EIA_StormsBow>(ability, owner)
{

    public override void OnAction(Targetable? target)
    {
        if (!AbilityHelpers.IsLive(target) || body is not { } b)
            return;
        float damage = asset.damageInfo.GetCalculatedDamage(b.affector.stat);
        var spawner = Vantorra.Core.Utility.Poolable.TryGetPoolable<EIA_StormsBowSpawner>(asset.spawner);
        // Hands over the target's position and not the target, so its later movement or death does
        // not change the volley. When the pool gives no spawner, nothing is fired.
        spawner?.Initalize(damage, b.affector.firePosition, target!.position, b.affector);
    }
}

/// <summary>
/// Fired: puts a node totem, with the tower as its caster, on each cell at the offsets from the tower's cell that lies
/// on the placement grid; every firing adds its totems again. They go when the ability ends, the last put first.
/// </summary>
public class EIA_Salvation : EquipmentItemSpecialOption
{
    [TemplateRoot(typeof(Vantorra.Game.Totems.NodeTotem))]
    public required Template totemTemplate { get; init; }

    /// <summary>Offsets from the tower's cell, in cells (rounded to whole cells).</summary>
    public required Vector2[] gridOffset { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_SalvationAction(this, owner);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (gridOffset.Length == 0)
            validation.Error(this, "gridOffset is empty; Salvation puts a totem at each offset and would put none", "$.gridOffset");
    }
}

public class EIA_SalvationAction : EquipmentItemAction<EIA_Salvation>
{
    /// <summary>
    /// Gathers the totems of all firings since the last Removed, which needs the list to take them
    /// back.
    /// </summary>
    private readonly List<Vantorra.Game.Totems.NodeTotem> totems = new List<Vantorra.Game.Totems.NodeTotem>();

    public EIA_SalvationAction(EIA_Salvation ability, Tower owner)
        : base(ability, owner)
    {
    }

    /// <summary>The totems this ability has out.</summary>
    public IReadOnlyList<Vantorra.Game.Totems.NodeTotem> placed => totems;

    public override void OnAction(Targetable? target)
    {
        // Only a tower standing on a TowerPlacementGrid can place totems, since the cells are
        // checked and turned into world positions by that grid.
        if (body is not { } b || m_Tower.placementArea is not Vantorra.Game.Towers.Placement.TowerPlacementGrid grid)
            return;
        var dims = grid.dimensions;
        foreach (var offset in asset.gridOffset)
        {
            // Rounds to the nearest cell, with halves going to the even number: 0.5 becomes 0 and
            // 1.5 becomes 2. From cell (3, 4) an offset of (-1, 0.6) leads to (2, 5).
            var cell = new Vantorra.Core.Utility.IntVector2(m_Tower.gridPosition.x + (int)MathF.Round(offset.X), m_Tower.gridPosition.y + (int)MathF.Round(offset.Y));
            // Valid cells run from 0 to one below the dimension, so a grid 8 wide takes x from 0
            // to 7. A cell outside is skipped and the remaining offsets are still tried.
            if (cell.x < 0 || cell.y < 0 || cell.x >= dims.x || cell.y >= dims.y)
                continue;
            // A throw here ends the loop, but totems placed before it are already in the list and
            // can still be removed.
            var totem = Vantorra.Core.Utility.Poolable.TryGetPoolable<Vantorra.Game.Totems.NodeTotem>(asset.totemTemplate)
                        ?? throw new InvalidOperationException($"{asset} names a totem template without a {nameof(Vantorra.Game.Totems.NodeTotem)}.");
            totem.InitalizeTotem(b.affector);
            totem.Transform.Position = new System.Numerics.Vector3(grid.GridToWorld(cell), 0f);
            totems.Add(totem);
        }
    }

    public override void Removed()
    {
        for (int i = totems.Count - 1; i >= 0; i--)
            totems[i].Remove();
        // Emptying the list keeps a second call from removing the same pooled totems again.
        totems.Clear();
    }
}
