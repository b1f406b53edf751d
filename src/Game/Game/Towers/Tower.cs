using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Manager;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Towers.Trait;

namespace Vantorra.Game.Towers;

/// <summary>
/// A placed tower or a tower template: identity, level, cell, and the operations the battle screens call (place,
/// level up, merge, sell, hide and show).
/// </summary>
/// <remarks>
/// Stand-in body until the towers land with their level bodies, attack loop and traits. The attack here is a plain
/// one: every 1 / fire rate seconds it fires a shot at the nearest enemy in range through <see cref="TowerManagement"/>.
/// </remarks>
public class Tower : Component
{
    public TowerData? towerData;
    public string towerName = "";

    /// <summary>The build price.</summary>
    public int cost = 1;

    public Tier towerGrade;
    public ScriptableTrait? trait;

    /// <summary>The drag ghost template of the kind.</summary>
    public Template? towerGhostTemplate;

    public int maxLevel = 3;

    /// <summary>Base attack values at level 0; each level adds the same again.</summary>
    public float range = 2.5f;
    public float damage = 20f;
    public float fireRate = 1f;

    public IntVector2 gridPosition { get; protected set; }
    public IPlacementArea? placementArea { get; protected set; }
    public int currentLevel { get; protected set; }
    public bool isSleep { get; protected set; }
    public bool isHidden { get; protected set; }
    public bool isAtMaxLevel => currentLevel == maxLevel;

    /// <summary>Raised after every level change.</summary>
    public event Action? levelChanged;

    /// <summary>Raised by <see cref="Remove"/> when the tower leaves the field.</summary>
    public event Action<Tower>? towerRemoved;

    private float fireTimer;
    private SpriteRenderer? body;

    /// <summary>The range of the current level.</summary>
    public float currentRange => range * (1f + 0.1f * currentLevel);

    /// <summary>Puts the tower on the area's cell (its centre and the area's rotation), occupies it, level 0.</summary>
    public virtual void Initalize(IPlacementArea area, IntVector2 cell)
    {
        ArgumentNullException.ThrowIfNull(area);
        placementArea = area;
        gridPosition = cell;
        Vector2 world = area.GridToWorld(cell);
        Transform.Position = new Vector3(world, -0.1f);
        Transform.Rotation = area.transform.Rotation;
        area.Occupy(cell, this);
        currentLevel = 0;
        isSleep = false;
        isHidden = false;
        fireTimer = 0f;
        refreshBody();
    }

    /// <summary>Sets the level to current + increment; a result outside 0..<see cref="maxLevel"/> is ignored.</summary>
    public virtual void LevelUp(int increment)
    {
        int next = currentLevel + increment;
        if (next < 0 || next > maxLevel)
            return;
        currentLevel = next;
        refreshBody();
        levelChanged?.Invoke();
    }

    /// <summary>Whether a tower of that name and level merges into this one.</summary>
    public bool isCombined(string name, int level) => level != maxLevel && !isAtMaxLevel && name == towerName && level == currentLevel;

    /// <summary>Merges the other tower into this one: this one goes up a level.</summary>
    public virtual void CombineTower(Tower moveTower) => LevelUp(1);

    /// <summary>The sell value: cost × 2^level + (1 − cost) × level, plus (1 − level) when the cost is 1 and the level 2 or more.</summary>
    public int GetSellLevel()
    {
        int value = cost * (1 << currentLevel) + (1 - cost) * currentLevel;
        if (cost == 1 && currentLevel >= 2)
            value += 1 - currentLevel;
        return value;
    }

    /// <summary>Stops the attack and hides the tower; it keeps its cell.</summary>
    public virtual void Hide(bool forceHide)
    {
        isHidden = true;
        if (body != null)
            body.Visible = false;
    }

    public virtual void Show()
    {
        isHidden = false;
        refreshBody();
    }

    /// <summary>Frees the cell, raises <see cref="towerRemoved"/> and returns the tower to its pool.</summary>
    public virtual void Remove()
    {
        if (placementArea != null && placementArea.Fits(gridPosition) == TowerFitStatus.Overlaps
            && placementArea.GetTile(gridPosition).m_Tower == this)
            placementArea.Clear(gridPosition);
        placementArea = null;
        towerRemoved?.Invoke(this);
        Poolable.TryPool(GameObject);
    }

    /// <summary>Removes the tower; the caller pays the gold.</summary>
    public virtual void Sell() => Remove();

    protected override void Update()
    {
        if (isHidden || isSleep || placementArea == null || !TowerManagement.instanceExists)
            return;
        fireTimer -= Engine.Timing.Time.DeltaTime;
        if (fireTimer > 0f)
            return;
        var target = TowerManagement.instance!.FindNearestEnemy(Transform.Position2D, currentRange);
        if (target == null)
            return;
        fireTimer = 1f / (fireRate * (1f + 0.15f * currentLevel));
        TowerManagement.instance.Fire(this, target, damage * (1 << currentLevel));
    }

    private void refreshBody()
    {
        body ??= GameObject.GetComponent<SpriteRenderer>();
        if (body == null)
            return;
        body.Visible = !isHidden;
        float s = 1f + 0.12f * currentLevel;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public override string ToString() => $"{towerName} lv{currentLevel} at {gridPosition}";
}
