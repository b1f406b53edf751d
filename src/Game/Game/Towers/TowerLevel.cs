using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Traits;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Towers;

/// <summary>
/// A tower's body, a pooled child of the <see cref="Tower"/>: the per-level data, the attack (<see cref="affector"/>,
/// whose stats are the tower's stats) and the skill agent of the current level.
/// </summary>
public class TowerLevel : Component, IPooledTemplateSource
{
    /// <summary>What the skills of every level take copies of.</summary>
    public void AddPooledTemplates(List<Template?> templates)
    {
        foreach (var level in levelData)
            level.skill?.AddPooledTemplates(templates);
        templates.Add(equipFXTemplate);
    }

    /// <summary>One entry per level (four for a tower whose top level is 3): base stats and skill.</summary>
    public TowerLevelData[] levelData = Array.Empty<TowerLevelData>();

    public TowerAttackAffector affector = null!;

    /// <summary>Flashes, level-up effect and weapon outline of the body's sprites; found on the body when not set. May be absent.</summary>
    public SpriteEffectController? effectController;

    private Tower? m_ParentTower;
    private bool manaSubscribed;

    /// <summary>The tower this body belongs to; null while pooled.</summary>
    public Tower? parentTower => m_ParentTower;

    public ActorStats towerStats => affector.stat;

    /// <summary>The trait's run-time object, made when the body is built; null after removal or for a tower without a trait.</summary>
    public TraitAffector? traitAffector { get; private set; }

    /// <summary>The items the tower holds.</summary>
    public ItemEquiableEntity equiableEntity { get; } = new ItemEquiableEntity();

    /// <summary>The effect played at the tower when an item goes on with the effect asked for; optional.</summary>
    public Template? equipFXTemplate;

    /// <summary>How many equips played the effect, for checks.</summary>
    public int equipEffectsPlayed { get; private set; }

    /// <summary>Equips a new controller of the equipment item for this tower; returns whether it went on.</summary>
    public bool EquipItem(ScriptableItem item, bool playVisualEffect)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item is not EquipmentItem equipment)
            throw new ArgumentException($"{item} is not equipment; only equipment is worn.", nameof(item));
        var tower = m_ParentTower ?? throw new InvalidOperationException($"Tower body '{Name}' got an item before {nameof(Initalize)}.");
        return EquipItem(equipment.InitalizeItem(tower), playVisualEffect);
    }

    /// <summary>
    /// Equips the controller into the next free slot (its stats and abilities start); the tower's look shows the item
    /// and, when asked, the equip effect plays. Returns whether it went on.
    /// </summary>
    public bool EquipItem(EquipmentItemEffectController controller, bool playVisualEffect)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (!equiableEntity.OnEquipItem(controller))
            return false;
        if (playVisualEffect)
        {
            equipEffectsPlayed++;
            Vantorra.Game.Projectiles.EffectPlayback.Play(equipFXTemplate, affector.targetter.Transform.Position2D);
        }

        return true;
    }

    /// <summary>Every worn item flies back to the inventory (the sand of time).</summary>
    public void RollbackItems() => equiableEntity.RollbackAllItems();

    /// <summary>True while a slot is free.</summary>
    public bool canEquipItem => !equiableEntity.isFull;

    /// <summary>The mana bar's fill (the status display reads it).</summary>
    public float manaBar { get; private set; }

    /// <summary>The weapon outline grade shown for the kind's lab level (0 = none).</summary>
    public int upgradeOutlineGrade { get; private set; }

    /// <summary>The level the status display shows (current level + 1).</summary>
    public int displayedLevel { get; private set; }

    protected override void Awake() => effectController ??= GetComponentInChildren<SpriteEffectController>(true);

    /// <summary>Builds the body for its tower: level-0 stats, mana at the starting mana.</summary>
    public virtual void Initalize(Tower tower, int enemyMask)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (levelData.Length == 0)
            throw new InvalidOperationException($"Tower body '{Name}' of '{tower.towerName}' has no level data.");
        m_ParentTower = tower;
        affector.unitBound = tower.unitBound;
        affector.Initalize(levelData[0].stat, enemyMask);
        subscribeMana();
        ManaChanged();
        // Content checks that every shipped kind has its trait; towers made in code may go without.
        traitAffector = tower.trait?.InitializeTrait(this);
        equiableEntity.Initalize(this);
        equipEffectsPlayed = 0;
        ApplyUpgradeEffect();
        int labLevel = 0;
        if (tower.towerData != null)
            GameMaster.towerUpgradeLevel.TryGetValue(tower.towerData.id, out labLevel);
        upgradeOutlineGrade = UpgradeOutlineGrade(labLevel);
        effectController?.UpgradeEffect(upgradeOutlineGrade);
    }

    /// <summary>Adds the lab bonuses of the tower's kind, then the lab values of its trait, then the achievement bonuses.</summary>
    public void ApplyUpgradeEffect()
    {
        var data = m_ParentTower?.towerData;
        if (data != null && GameMaster.towerUpgradeDelivery.TryGetValue(data.id, out var lab))
        {
            towerStats.AddStat(lab.flatStats, StatModifier.SourceType.Upgrade, 0);
            towerStats.AddStat(lab.percentStats, StatModifier.SourceType.Upgrade, 0);
        }

        var trait = m_ParentTower?.trait;
        if (traitAffector != null && trait != null && GameMaster.traitUpgradeDelivery.TryGetValue(trait.ID, out var traitLab))
            traitAffector.IncreaseAdditionalKeyValue(traitLab, StatModifier.SourceType.Upgrade, 0);

        var achievement = GameMaster.achievementAbilityDelivery;
        towerStats.AddStat(achievement.flatStats, StatModifier.SourceType.Achievement, 0);
        towerStats.AddStat(achievement.percentStats, StatModifier.SourceType.Achievement, 0);
    }

    /// <summary>Rebuilds the body for the parent's current level: old agent removed, new stats, new agent.</summary>
    public virtual void ChangeLevel()
    {
        var tower = m_ParentTower ?? throw new InvalidOperationException($"Tower body '{Name}' changed level before {nameof(Initalize)}.");
        int level = tower.currentLevel;
        if (level >= levelData.Length)
            throw new InvalidOperationException($"Tower '{tower.towerName}' has no level data for level {level} ({levelData.Length} entries).");
        affector.RemoveSkill();
        if (level > 0)
            affector.LevelChanged(levelData[level].stat);
        var skill = levelData[level].skill;
        affector.SetSkill(skill?.InitalizeSkill(GameObject));
        displayedLevel = level + 1;
        effectController?.PlayEffect01(level);
    }

    public void OnShow()
    {
        subscribeMana();
        affector.ReactiveAffector();
    }

    public void OnHide(bool forceHide) => affector.DeactiveAffector(forceHide);

    public void ClearAbility() => affector.OnClearAbility();

    public void ManaChanged() => manaBar = affector.manaPercent;

    /// <summary>Tears the body down: items taken off, the attack's removal (targetter, stats, buffs, skill agent), the trait's end.</summary>
    public virtual void Removed()
    {
        unsubscribeMana();
        equiableEntity.RollbackAllItems();
        affector.Removed();
        var trait = traitAffector;
        traitAffector = null;
        trait?.Deactivate();
        m_ParentTower = null;
    }

    protected override void OnDisable() => unsubscribeMana();

    private void subscribeMana()
    {
        if (manaSubscribed)
            return;
        affector.manaChanged += ManaChanged;
        manaSubscribed = true;
    }

    private void unsubscribeMana()
    {
        if (!manaSubscribed)
            return;
        affector.manaChanged -= ManaChanged;
        manaSubscribed = false;
    }

    /// <summary>The weapon outline grade for a lab level: 4 at exactly 33, else the level / 10 (0 shows none).</summary>
    public static int UpgradeOutlineGrade(int labLevel) => labLevel == 33 ? 4 : labLevel / 10;
}
