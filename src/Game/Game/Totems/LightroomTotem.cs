using Vantorra.Engine.Physics;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Totems;

/// <summary>
/// A totem that buffs every tower standing inside its area: a newcomer at once (and with it all the others), and all
/// of them again every <see cref="repeatAddBuffTime"/> seconds.
/// </summary>
public class LightroomTotem : Totem, ITriggerExitHandler
{
    /// <summary>Seconds between re-applications.</summary>
    public float repeatAddBuffTime = 1f;

    private readonly List<Tower> m_Towers = new List<Tower>(8);

    /// <summary>The towers inside the area, in order of entry.</summary>
    public IReadOnlyList<Tower> towers => m_Towers;

    public float repeatTimer { get; private set; }

    public override void InitalizeTotem()
    {
        m_Towers.Clear();
        base.InitalizeTotem();
        repeatTimer = repeatAddBuffTime;
    }

    public override void InitalizeTotem(AttackAffector? affector)
    {
        m_Towers.Clear();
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
        if (tower == null)
            return;
        m_Towers.Add(tower);
        ApplyBuff();
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other)
    {
        var tower = other.GameObject.GetComponent<Tower>();
        if (tower == null)
            return;
        for (int i = m_Towers.Count - 1; i >= 0; i--)
        {
            if (m_Towers[i].gridPosition == tower.gridPosition)
            {
                m_Towers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Every listed tower, last to first, gets every buff of the list on its attack's buff list.</summary>
    public void ApplyBuff()
    {
        for (int i = m_Towers.Count - 1; i >= 0; i--)
        {
            if (i >= m_Towers.Count)
                continue;
            // A tower sold or pooled inside the area leaves no exit behind; it is dropped here.
            var level = m_Towers[i].towerLevel;
            if (m_Towers[i].IsDestroyed || level == null || !m_Towers[i].GameObject.ActiveInHierarchy)
            {
                m_Towers.RemoveAt(i);
                continue;
            }

            GiveTo(level.affector);
        }
    }

    public override void Remove()
    {
        if (!isPlaced)
            return;
        m_Towers.Clear();
        base.Remove();
    }
}
