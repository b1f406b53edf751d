using Vantorra.Core.Utility;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Totems;

/// <summary>
/// A totem for the one tower standing on its own grid cell: that tower gets the buffs when it enters and again every
/// <see cref="repeatAddBuffTime"/> seconds while it stays; a neighbour whose collider only touches the area gets nothing.
/// </summary>
public class NodeTotem : Totem, ITriggerExitHandler
{
    /// <summary>Seconds between re-applications.</summary>
    public float repeatAddBuffTime = 1f;

    /// <summary>The tower on the totem's cell, or null.</summary>
    public Tower? m_Tower { get; private set; }

    public float repeatTimer { get; private set; }

    public override void InitalizeTotem()
    {
        base.InitalizeTotem();
        repeatTimer = repeatAddBuffTime;
    }

    public override void InitalizeTotem(AttackAffector? affector)
    {
        base.InitalizeTotem(affector);
        repeatTimer = repeatAddBuffTime;
    }

    protected override void Step(float deltaTime)
    {
        base.Step(deltaTime);
        if (!isPlaced)
            return;
        repeatTimer -= deltaTime;
        if (repeatTimer <= 0f)
        {
            repeatTimer = repeatAddBuffTime;
            ApplyBuff();
        }
    }

    protected override void OnEnter(Collider other)
    {
        var tower = other.GameObject.GetComponent<Tower>();
        if (tower == null || !onOwnCell(tower))
            return;
        m_Tower = tower;
        ApplyBuff();
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        var tower = other.GameObject.GetComponent<Tower>();
        if (tower == null || m_Tower == null || tower.gridPosition != m_Tower.gridPosition)
            return;
        RemovePersistentBuffs();
        m_Tower = null;
    }

    /// <summary>The buffs to the tower on the cell, when one stands there.</summary>
    public void ApplyBuff()
    {
        if (m_Tower?.towerLevel == null)
            return;
        GiveTo(m_Tower.towerLevel.affector);
    }

    private bool onOwnCell(Tower tower)
        => tower.placementArea != null && tower.placementArea.WorldToGrid(Transform.Position2D) == tower.gridPosition;

    /// <summary>A persistent totem takes its Persistent buffs off its tower; buffs of other kinds run out by themselves.</summary>
    private void RemovePersistentBuffs()
    {
        if (!isPersistent || m_Tower?.towerLevel == null)
            return;
        var entity = m_Tower.towerLevel.affector.buffableEntity;
        var list = buffList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].persistence == ScriptableBuff.BuffPersistence.Persistent)
                entity.RemoveBuff(list[i].buffID);
        }
    }

    public override void Remove()
    {
        if (!isPlaced)
            return;
        RemovePersistentBuffs();
        m_Tower = null;
        base.Remove();
    }
}
