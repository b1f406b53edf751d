using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Traits;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Towers;

/// <summary>
/// A placed tower: the object that stands on a cell of the main grid. It knows its kind, cell, level (0 to
/// <see cref="maxLevel"/>), whether it sleeps, and its damage record; its body (<see cref="TowerLevel"/>), a pooled
/// child, carries everything that fights.
/// </summary>
/// <remarks>
/// Life: <see cref="Initalize"/> (cell occupied, body built, level 0) → level-ups and merges → sleep, wake and pause
/// with the level's flow → <see cref="Remove"/> (sold or merged away: cell freed, body torn down and pooled, tower
/// pooled). A tower taken from the pool again starts over at <see cref="Initalize"/>.
/// </remarks>
public class Tower : Component, IPooledTemplateSource, Vantorra.Game.UI.IActorDescriptable
{
    /// <summary>The body.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(levelTemplate);

    /// <summary>The catalogue entry of this kind.</summary>
    public TowerData? towerData;

    /// <summary>The merge key: two towers merge only when their names are equal.</summary>
    public string towerName = "";

    public Tier towerGrade;

    /// <summary>Build price in gold; also the base of the sell value.</summary>
    [ContentRange(0)]
    public int cost = 1;

    /// <summary>The trait of the kind; every shipped kind has one (checked at load).</summary>
    public ScriptableTrait? trait;

    /// <summary>The template of the body.</summary>
    [TemplateRoot(typeof(TowerLevel))]
    public Template? levelTemplate;

    /// <summary>The enemy layers, handed to the attack.</summary>
    public int enemyMask = ~0;

    /// <summary>The top level (0-based); the body has level data for each level from 0 to it.</summary>
    [ContentRange(0)]
    public int maxLevel = 3;

    public IntVector2 gridPosition { get; private set; }

    /// <summary>0-based level; screens show it plus 1.</summary>
    public int currentLevel { get; private set; }

    /// <summary>The current body; null after removal.</summary>
    public TowerLevel? towerLevel { get; private set; }

    /// <summary>True while the tower is asleep or paused.</summary>
    public bool isSleep { get; private set; }

    public IPlacementArea? placementArea { get; private set; }

    /// <summary>This tower's damage record, made once and reused after every trip through the pool.</summary>
    public DpsFactor dpsFactor { get; } = new DpsFactor();

    public event Action<Tower>? towerRemoved;
    public event Action? levelChanged;

    public bool isAtMaxLevel => currentLevel == maxLevel;

    /// <summary>The unit's box, taken from the tower object when it is created; copied into the attack.</summary>
    public UnitBound? unitBound { get; private set; }

    protected override void Awake()
    {
        dpsFactor.towerSprite = towerData?.icon;
        unitBound = GetComponent<UnitBound>();
    }

    /// <summary>Places the tower on a cell of the area (when given) and builds its body at level 0.</summary>
    public virtual void Initalize(IPlacementArea? targetArea, IntVector2 destination)
    {
        if (levelTemplate == null)
            throw new InvalidOperationException($"Tower '{towerName}' has no body template ({nameof(levelTemplate)}).");
        placementArea = targetArea;
        gridPosition = destination;
        if (targetArea != null)
        {
            Transform.Position = new Vector3(targetArea.GridToWorld(destination), 0f);
            Transform.Rotation = targetArea.transform.Rotation;
            targetArea.Occupy(destination, this);
        }

        var body = Poolable.TryGetPoolable<TowerLevel>(levelTemplate)
                   ?? throw new InvalidOperationException($"The body template of tower '{towerName}' carries no {nameof(TowerLevel)}.");
        body.Transform.SetParent(Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        towerLevel = body;
        body.Initalize(this, enemyMask);
        SetLevel(0);

        dpsFactor.ResetAllDps();
        DataGather.AddDpsFactor(dpsFactor);
        body.affector.dpsMeter += DpsMeter;
    }

    /// <summary>Sets the level and rebuilds the body for it; a level outside 0..<see cref="maxLevel"/> is ignored.</summary>
    public virtual void SetLevel(int level)
    {
        if (level < 0 || level > maxLevel)
            return;
        currentLevel = level;
        towerLevel?.ChangeLevel();
        dpsFactor.level = level;
    }

    /// <summary>Raises the level by the increment; <see cref="levelChanged"/> is raised even when the level was out of range.</summary>
    public virtual void LevelUp(int increment)
    {
        SetLevel(currentLevel + increment);
        levelChanged?.Invoke();
    }

    /// <summary>Whether a tower of this name and level may merge into this one.</summary>
    public bool isCombined(string name, int level) => level != maxLevel && name == towerName && level == currentLevel;

    /// <summary>
    /// Merges <paramref name="moveTower"/> into this one: its items move over first (as many as fit; the rest fly back
    /// to the inventory), then this tower goes one level up. The caller then removes <paramref name="moveTower"/>.
    /// </summary>
    public virtual void CombineTower(Tower moveTower)
    {
        ArgumentNullException.ThrowIfNull(moveTower);
        moveTower.towerLevel?.equiableEntity.ImmigrationItems(this);
        LevelUp(1);
    }

    public int GetSellLevel() => GetSellLevel(currentLevel);

    /// <summary>The sell value at the given level (<see cref="TowerSellValue.Of"/>).</summary>
    public int GetSellLevel(int level) => TowerSellValue.Of(cost, level);

    /// <summary>Sells the tower: the gold burst plays where it stood, then it is removed. The caller has already paid out <see cref="GetSellLevel()"/>.</summary>
    public virtual void Sell()
    {
        if (DropManager.instanceExists)
        {
            var at = towerLevel != null ? towerLevel.affector.targetter.Transform.Position2D : Transform.Position2D;
            DropManager.instance!.PlayGoldBurst(at);
        }

        Remove();
    }

    public virtual void Hide(bool forceHide)
    {
        towerLevel?.OnHide(forceHide);
        GameObject.SetActive(false);
    }

    public virtual void Show()
    {
        GameObject.SetActive(true);
        towerLevel?.OnShow();
    }

    /// <summary>Asleep between defends: mana back to the start, hidden by force (summons end), wave damage 0.</summary>
    public virtual void OnSleep()
    {
        isSleep = true;
        towerLevel?.ClearAbility();
        Hide(true);
        dpsFactor.ResetWaveDps();
    }

    public virtual void OnAwake()
    {
        isSleep = false;
        Show();
    }

    /// <summary>Paused when the level is lost: like sleep, but the skill keeps its summons and the wave damage stays.</summary>
    public virtual void PauseTower()
    {
        isSleep = true;
        towerLevel?.ClearAbility();
        Hide(false);
    }

    /// <summary>Takes the tower out of play: cell freed, body torn down and pooled, record dropped, tower pooled.</summary>
    public virtual void Remove()
    {
        placementArea?.Clear(gridPosition);
        towerRemoved?.Invoke(this);
        var body = towerLevel;
        if (body != null)
        {
            body.affector.dpsMeter -= DpsMeter;
            body.Removed();
            towerLevel = null;
            Poolable.TryPool(body.GameObject);
        }

        DataGather.RemoveDpsFactor(dpsFactor);
        placementArea = null;
        Poolable.TryPool(GameObject);
    }

    /// <summary>What the stat board shows of this tower: its live stats, level, trait, skill and worn items.</summary>
    public Vantorra.Game.UI.HUD.Panels.ActorDescription GetActorDescription()
    {
        var body = towerLevel ?? throw new InvalidOperationException($"Tower '{towerName}' has no body to describe.");
        TraitValueDeliveryLookup(out var traitValues);
        return new Vantorra.Game.UI.HUD.Panels.ActorDescription
        {
            actorIcon = Vantorra.Game.UI.Looks.TowerLook.ArtPathOfIcon(towerData?.icon),
            actorName = towerData != null ? Localization.GetLocalizedTowerName(towerData.id) : towerName,
            actorType = Vantorra.Game.UI.HUD.Panels.ActorType.Tower,
            actorStat = body.towerStats,
            actorSkillA = currentLevel < body.levelData.Length ? body.levelData[currentLevel].skill : null,
            actorTrait = trait,
            traitAdditionalValue = traitValues,
            level = currentLevel + 1,
            equiableEntity = body.equiableEntity,
            transform = Transform,
        };
    }

    private void TraitValueDeliveryLookup(out Vantorra.Core.Abilities.TraitValueDelivery? values)
    {
        values = null;
        if (trait != null && GameMaster.traitUpgradeDelivery.TryGetValue(trait.ID, out var lab))
            values = lab;
    }

    /// <summary>Adds dealt damage to this wave's and the total record.</summary>
    public void DpsMeter(int dps)
    {
        dpsFactor.waveDps += dps;
        dpsFactor.cumulativeDps += dps;
    }
}
