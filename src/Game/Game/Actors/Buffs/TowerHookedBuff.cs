using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>
/// Base of the buffs that react to their tower's events (the item buffs, Arsenal). They hook the events when the buff
/// takes effect and unhook them when it ends, so a refused re-application, which never takes effect, leaves no handler
/// behind.
/// </summary>
public abstract class TowerHookedBuff : TimedBuff
{
    protected readonly TowerLevel? m_Tower;
    private bool hooked;

    protected TowerHookedBuff(ScriptableBuff buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        m_Tower = target.GetComponent<TowerLevel>();
    }

    /// <summary>Whether the buff's handlers are on its tower's events.</summary>
    public bool isHooked => hooked;

    protected override void ApplyEffect()
    {
        if (m_Tower == null || hooked)
            return;
        Hook(m_Tower, true);
        hooked = true;
        OnHooked(m_Tower);
    }

    protected override void OnEnd()
    {
        if (m_Tower == null || !hooked)
            return;
        Hook(m_Tower, false);
        hooked = false;
        OnUnhooked(m_Tower);
    }

    /// <summary>Subscribes (<paramref name="on"/>) or unsubscribes the buff's handlers.</summary>
    protected abstract void Hook(TowerLevel tower, bool on);

    /// <summary>Runs once the handlers are on.</summary>
    protected virtual void OnHooked(TowerLevel tower)
    {
    }

    /// <summary>Runs once the handlers are off.</summary>
    protected virtual void OnUnhooked(TowerLevel tower)
    {
    }
}
