using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Traits;
using Vantorra.Game.UI;

namespace Vantorra.Game.Items.EquipmentAbilities;

/// <summary>Listening: basic hits on enemies far from the tower add a physical hit of a share of the tower's damage.</summary>
public class EIA_EyeofMoon : EquipmentItemSpecialOption
{
    public float damageRatio { get; init; } = 0.5f;

    public float rangeThreshold { get; init; } = 3.6f;

    public Template? hitFxTemplate { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_EyeofMoonAction(this, owner);
}

public class EIA_EyeofMoonAction : HitListeningAction<EIA_EyeofMoon>
{
    private readonly Vector2 centre;

    public EIA_EyeofMoonAction(EIA_EyeofMoon ability, Tower owner)
        : base(ability, owner)
    {
        if (owner.towerLevel is { } b)
            centre = AbilityHelpers.Centre(b);
    }

    protected override void onHit(Targetable target, HitInfo hit)
    {
        if (hit.attackType != AttackType.Base || !AbilityHelpers.IsLive(target) || affector == null)
            return;
        if (Vector2.Distance(target.position, centre) < asset.rangeThreshold)
            return;
        target.TakeDamage(affector.stat.physicalDamage.Value * asset.damageRatio, DamageType.Physical, affector, AttackType.Effect, false);
        if (asset.hitFxTemplate != null)
            EffectPlayback.Play(asset.hitFxTemplate, target.position);
    }
}

/// <summary>Listening: a critical basic hit also strikes up to <see cref="maxHitCount"/> other enemies around the target.</summary>
public class EIA_GravekeepersScythe : EquipmentItemSpecialOption
{
    public float damageRatio { get; init; } = 1f;

    public int maxHitCount { get; init; } = 2;

    public float radius { get; init; } = 0.5f;

    public int enemyMask { get; init; } = ~0;

    public Template? hitFxTemplate { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_GravekeepersScytheAction(this, owner);
}

public class EIA_GravekeepersScytheAction(EIA_GravekeepersScythe ability, Tower owner) : HitListeningAction<EIA_GravekeepersScythe>(ability, owner)
{
    /// <summary>The last query's targets.</summary>
    public readonly List<Targetable> hits = new List<Targetable>(16);

    protected override void onHit(Targetable target, HitInfo hit)
    {
        if (!hit.isCritical || hit.attackType != AttackType.Base || affector == null || !AbilityHelpers.IsLive(target))
            return;
        hits.Clear();
        TargetQuery.OverlapCircle(target.position, asset.radius, asset.enemyMask, hits);
        int struck = 0;
        for (int i = 0; i < hits.Count && struck < asset.maxHitCount; i++)
        {
            Targetable other = hits[i];
            if (ReferenceEquals(other, target) || !AbilityHelpers.IsLive(other))
                continue;
            Vector2 at = other.position;
            other.TakeDamage(asset.damageRatio * hit.hitDamage, DamageType.Physical, affector, AttackType.Effect_Adjective, true);
            EffectPlayback.Play(asset.hitFxTemplate, at);
            struck++;
        }
    }
}

/// <summary>Listening: a hit on an enemy that was already low adds a true hit of a share of the damage dealt.</summary>
public class EIA_DistractingDagger : EquipmentItemSpecialOption
{
    public float damageRate { get; init; } = 0.5f;

    public float healthThreshold { get; init; } = 0.3f;

    public Template? fxTemplate { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_DistractingDaggerAction(this, owner);
}

public class EIA_DistractingDaggerAction(EIA_DistractingDagger ability, Tower owner) : HitListeningAction<EIA_DistractingDagger>(ability, owner)
{
    protected override void onHit(Targetable target, HitInfo hit)
    {
        // Its own true hit is Effect_Adjective, so it never feeds itself.
        if (hit.attackType == AttackType.Effect_Adjective || affector == null || target.isDead || !target.GameObject.ActiveInHierarchy)
            return;
        int max = target.modifedStartingHealth;
        if (max <= 0 || (target.currentHP + hit.calculatedDamage) / (float)max > asset.healthThreshold)
            return;
        target.TakeDamage(asset.damageRate * hit.calculatedDamage, DamageType.True, affector, AttackType.Effect_Adjective, false);
    }
}

/// <summary>
/// A listening ability that answers the hits of its tower's attack: subscribed from its making to <see cref="Removed"/>
/// (a tower without a body hears nothing).
/// </summary>
public abstract class HitListeningAction<TAbility> : EquipmentItemAction<TAbility>
    where TAbility : EquipmentItemSpecialOption
{
    private readonly Action<Targetable, HitInfo> handler;

    protected HitListeningAction(TAbility ability, Tower owner)
        : base(ability, owner)
    {
        handler = onHit;
        affector = owner.towerLevel?.affector;
        if (affector != null)
            affector.onHit += handler;
    }

    /// <summary>The tower's attack whose hits are heard; null for a tower without a body.</summary>
    protected AttackAffector? affector { get; }

    protected abstract void onHit(Targetable target, HitInfo hit);

    public override void Removed()
    {
        if (affector != null)
            affector.onHit -= handler;
    }
}

/// <summary>Listening: a buff on the tower while one of its stats is at least a threshold.</summary>
public abstract class StatThresholdAction : EquipmentItemAction
{
    private readonly ScriptableBuff buff;
    private readonly Action handler;
    private readonly Action levelHandler;
    private readonly Tower tower;
    private readonly TowerLevel? owner;

    protected StatThresholdAction(EquipmentItemSpecialOption ability, ScriptableBuff buff, Tower tower)
        : base(ability, tower)
    {
        this.buff = buff;
        this.tower = tower;
        handler = test;
        levelHandler = levelChanged;
        owner = tower.towerLevel;
        if (owner == null)
            return;
        owner.towerStats.statChanged += handler;
        // A new level swaps the base stats without a stat event, so the level change is heard on its own.
        tower.levelChanged += levelHandler;
        // A tower that already qualifies when the item goes on gets the buff at once, not at some later change.
        test();
    }

    public bool applied { get; private set; }

    protected abstract bool holds(ActorStats stats);

    private void test()
    {
        if (owner == null)
            return;
        bool want = holds(owner.towerStats);
        if (want && !applied)
        {
            applied = true;
            AbilityHelpers.GiveBuff(owner, buff, null);
        }
        else if (!want && applied)
        {
            applied = false;
            owner.affector.buffableEntity.RemoveBuff(buff.buffID);
        }
    }

    // The level change also cleared the short-lived buffs: a volatile buff of ours may be gone while we still count
    // it as given, so it is given again when the new level still qualifies.
    private void levelChanged()
    {
        if (owner == null)
            return;
        if (applied && !owner.affector.buffableEntity.IsContain(buff.buffID))
            applied = false;
        test();
    }

    public override void Removed()
    {
        if (owner == null)
            return;
        owner.towerStats.statChanged -= handler;
        tower.levelChanged -= levelHandler;
        if (applied)
            owner.affector.buffableEntity.RemoveBuff(buff.buffID);
        applied = false;
    }
}

/// <summary>Listening: a buff while the tower's physical damage is at least <see cref="threshold"/>.</summary>
public class EIA_BlackmetalHammer : EquipmentItemSpecialOption
{
    public int threshold { get; init; } = 400;

    public required ScriptableBuff buff { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_BlackmetalHammerAction(this, owner);
}

public class EIA_BlackmetalHammerAction : StatThresholdAction
{
    public EIA_BlackmetalHammerAction(EIA_BlackmetalHammer ability, Tower owner)
        : base(ability, ability.buff, owner)
    {
    }

    // The base constructor tests before the threshold is copied, so the asset is read directly.
    protected override bool holds(ActorStats stats) => stats.physicalDamage.Value >= ((EIA_BlackmetalHammer)ability).threshold;
}

/// <summary>Listening: a buff while the tower's critical chance is at least <see cref="thresholdValue"/>.</summary>
public class EIA_DivineScepter : EquipmentItemSpecialOption
{
    public required ScriptableBuff buff { get; init; }

    public float thresholdValue { get; init; } = 0.8f;

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_DivineScepterAction(this, owner);
}

public class EIA_DivineScepterAction : StatThresholdAction
{
    public EIA_DivineScepterAction(EIA_DivineScepter ability, Tower owner)
        : base(ability, ability.buff, owner)
    {
    }

    protected override bool holds(ActorStats stats) => stats.criticalChance.Value >= ((EIA_DivineScepter)ability).thresholdValue;
}

/// <summary>Listening: on a Scorch tower, the overheat rest lasts 0.05 s while the item is worn.</summary>
public class EIA_FrostRune : EquipmentItemSpecialOption
{
    public const float COOLTIME = 0.05f;

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_FrostRuneAction(this, owner);
}

public class EIA_FrostRuneAction : EquipmentItemAction
{
    private readonly TT_OverheatedAffector? overheated;

    public EIA_FrostRuneAction(EIA_FrostRune ability, Tower owner)
        : base(ability, owner)
    {
        overheated = owner.towerLevel?.traitAffector as TT_OverheatedAffector;
        overheated?.ChangeCooltimeDuration(EIA_FrostRune.COOLTIME);
    }

    public override void OnAction(Targetable? target) => overheated?.ChangeCooltimeDuration(EIA_FrostRune.COOLTIME);

    public override void Removed() => overheated?.ResetCooltimeDuration();
}

/// <summary>Listening: on a Fortune tower, every great cast gives the tower a buff.</summary>
public class EIA_SealingRing : EquipmentItemSpecialOption
{
    public required ScriptableBuff buff { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_SealingRingAction(this, owner);
}

public class EIA_SealingRingAction : EquipmentItemAction<EIA_SealingRing>
{
    private readonly TT_LuckAffector? luck;
    private readonly Action handler;

    public EIA_SealingRingAction(EIA_SealingRing ability, Tower owner)
        : base(ability, owner)
    {
        handler = onGreatCasting;
        luck = owner.towerLevel?.traitAffector as TT_LuckAffector;
        if (luck != null)
            luck.onGreatCasting += handler;
    }

    private void onGreatCasting()
    {
        if (body is { } b)
            AbilityHelpers.GiveBuff(b, asset.buff, null);
    }

    public override void Removed()
    {
        if (luck != null)
            luck.onGreatCasting -= handler;
    }
}

/// <summary>Listening: every tower on the board, and every tower built later, gets a buff while the item is worn.</summary>
public class EIA_NecklaceofBalance : EquipmentItemSpecialOption
{
    public required ScriptableBuff buff { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_NecklaceofBalanceAction(this, owner);
}

public class EIA_NecklaceofBalanceAction : EquipmentItemAction<EIA_NecklaceofBalance>
{
    private readonly Action<Tower> handler;
    private readonly GridWalk? grid;

    public EIA_NecklaceofBalanceAction(EIA_NecklaceofBalance ability, Tower owner)
        : base(ability, owner)
    {
        handler = onBuildTower;
        grid = GridWalk.Of(owner);
        grid?.ForEachTower(give);
        if (GameUI.instanceExists)
            GameUI.instance!.buildTower += handler;
    }

    private void give(Tower tower)
    {
        if (tower.towerLevel is { } b)
            AbilityHelpers.GiveBuff(b, asset.buff, null);
    }

    private void onBuildTower(Tower tower) => give(tower);

    public override void Removed()
    {
        grid?.ForEachTower(t => t.towerLevel?.affector.buffableEntity.RemoveBuff(asset.buff.buffID));
        if (GameUI.instanceExists)
            GameUI.instance!.buildTower -= handler;
    }
}

/// <summary>Fired: the towers on the cells at the given offsets from this one get a buff.</summary>
public class EIA_StarlightEmbrace : EquipmentItemSpecialOption
{
    public required ScriptableBuff buff { get; init; }

    public Template? fxTemplate { get; init; }

    public IntVector2[] offsetGrid { get; init; } = Array.Empty<IntVector2>();

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_StarlightEmbraceAction(this, owner);
}

public class EIA_StarlightEmbraceAction : EquipmentItemAction<EIA_StarlightEmbrace>
{
    private readonly IntVector2 cell;
    private readonly Towers.Placement.IPlacementArea? area;

    public EIA_StarlightEmbraceAction(EIA_StarlightEmbrace ability, Tower owner)
        : base(ability, owner)
    {
        cell = owner.gridPosition;
        area = owner.placementArea;
    }

    public override void OnAction(Targetable? target)
    {
        if (area == null)
            return;
        foreach (IntVector2 offset in asset.offsetGrid)
        {
            IntVector2 at = new IntVector2(cell.x + offset.x, cell.y + offset.y);
            if (!GridWalk.Inside(area, at) || area.GetTile(at).m_Tower is not { towerLevel: { } b })
                continue;
            AbilityHelpers.GiveBuff(b, asset.buff, null);
            EffectPlayback.Play(asset.fxTemplate, area.GridToWorld(at));
        }
    }
}

/// <summary>
/// Started by its trigger, then listening: a stat bonus per tower of a trait on the cells around this one (up to
/// <see cref="maxCount"/>), recounted at every build and sale.
/// </summary>
public class EIA_Heartofthesea : EquipmentItemSpecialOption
{
    public int parentItemId { get; init; }

    public required AbilityInfo abilityInfo { get; init; }

    public int maxCount { get; init; } = 3;

    public IntVector2[] targetGrid { get; init; } = Array.Empty<IntVector2>();

    public int targetTraitId { get; init; }

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_HeartoftheseaAction(this, owner);
}

public class EIA_HeartoftheseaAction : EquipmentItemAction<EIA_Heartofthesea>
{
    private readonly List<IntVector2> cells = new List<IntVector2>();
    private readonly Towers.Placement.IPlacementArea? area;
    private readonly Action<Tower> handler;
    private bool listening;
    private bool applied;

    public EIA_HeartoftheseaAction(EIA_Heartofthesea ability, Tower owner)
        : base(ability, owner)
    {
        handler = recount;
        area = owner.placementArea;
        if (area == null)
            return;
        foreach (IntVector2 offset in ability.targetGrid)
        {
            var at = new IntVector2(owner.gridPosition.x + offset.x, owner.gridPosition.y + offset.y);
            if (GridWalk.Inside(area, at))
                cells.Add(at);
        }
    }

    public int count { get; private set; }

    public override void OnAction(Targetable? target)
    {
        count = 0;
        if (!listening && GameUI.instanceExists)
        {
            GameUI.instance!.buildTower += handler;
            GameUI.instance!.sellTower += handler;
            listening = true;
        }

        // Neighbours already standing count at once, not only after the next build or sale.
        recount(m_Tower);
    }

    private void recount(Tower changed)
    {
        if (area == null || body is not { } b)
            return;
        int n = 0;
        foreach (IntVector2 at in cells)
        {
            if (n >= asset.maxCount)
                break;
            Tower? t = area.GetTile(at).m_Tower;
            if (t != null && t.trait?.ID == asset.targetTraitId)
                n++;
        }

        if (n == count && applied)
            return;
        count = n;
        if (applied)
            b.towerStats.RemoveStat(asset.abilityInfo.type, StatModifier.SourceType.ItemUniqueOption, asset.parentItemId);
        b.towerStats.AddStat(new AbilityInfo(asset.abilityInfo.type, asset.abilityInfo.value * n, asset.abilityInfo.modType), StatModifier.SourceType.ItemUniqueOption, asset.parentItemId);
        applied = true;
    }

    public override void Removed()
    {
        if (applied && body is { } b)
            b.towerStats.RemoveStat(asset.abilityInfo.type, StatModifier.SourceType.ItemUniqueOption, asset.parentItemId);
        applied = false;
        if (listening && GameUI.instanceExists)
        {
            GameUI.instance!.buildTower -= handler;
            GameUI.instance!.sellTower -= handler;
        }

        listening = false;
    }
}

/// <summary>Listening: a stat bonus of the asset value times (the tower's level + 1), following every level change.</summary>
public class EIA_VerdantNecklace : EquipmentItemSpecialOption
{
    public int itemID { get; init; }

    public required AbilityInfo abilityInfo { get; init; }

    public override bool isFired => false;

    public override EquipmentItemAction Initalize(Tower owner) => new EIA_VerdantNecklaceAction(this, owner);
}

public class EIA_VerdantNecklaceAction : EquipmentItemAction<EIA_VerdantNecklace>
{
    private readonly Action handler;
    private AbilityInfo? current;

    public EIA_VerdantNecklaceAction(EIA_VerdantNecklace ability, Tower owner)
        : base(ability, owner)
    {
        handler = refresh;
        owner.levelChanged += handler;
        refresh();
    }

    private void refresh()
    {
        if (body is not { } b)
            return;
        if (current != null)
            b.towerStats.RemoveStat(current, StatModifier.SourceType.ItemUniqueOption, asset.itemID);
        current = new AbilityInfo(asset.abilityInfo.type, asset.abilityInfo.value * (m_Tower.currentLevel + 1), asset.abilityInfo.modType);
        b.towerStats.AddStat(current, StatModifier.SourceType.ItemUniqueOption, asset.itemID);
    }

    public override void Removed()
    {
        m_Tower.levelChanged -= handler;
        if (current != null && body is { } b)
            b.towerStats.RemoveStat(current, StatModifier.SourceType.ItemUniqueOption, asset.itemID);
        current = null;
    }
}

/// <summary>Walks the towers of the main grid a tower stands on, column by column.</summary>
internal sealed class GridWalk
{
    private readonly Towers.Placement.IPlacementArea area;

    private GridWalk(Towers.Placement.IPlacementArea area) => this.area = area;

    /// <summary>The main grid when the level has one, else the tower's own area.</summary>
    public static GridWalk? Of(Tower tower)
    {
        Towers.Placement.IPlacementArea? area = Towers.TowerManagement.GetGrid() ?? tower.placementArea;
        return area == null ? null : new GridWalk(area);
    }

    public static bool Inside(Towers.Placement.IPlacementArea area, IntVector2 cell)
    {
        IntVector2 size = area.GetDimensions();
        return cell.x >= 0 && cell.y >= 0 && cell.x < size.x && cell.y < size.y;
    }

    public void ForEachTower(Action<Tower> action)
    {
        foreach (var t in area.Towers())
            action(t);
    }
}
