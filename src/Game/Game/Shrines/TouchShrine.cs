using Vantorra.Game.AutoSave;

namespace Vantorra.Game.Shrines;

/// <summary>
/// A shrine of the standard activation without running state: it wakes at the first defend of the level, and the
/// player's tap fires it (the automatic kinds fire it themselves at once).
/// </summary>
public abstract class TouchShrine : ShrineObject
{
    /// <summary>Whether the shrine touches itself as soon as it wakes (its collider is off from the start).</summary>
    protected virtual bool automatic => false;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        base.Initalize(scriptableShrine);
        if (automatic)
            setCollider(false);
        subscribeDefendStart();
    }

    public override bool IsValid() => m_State == ShrineState.Activate;

    public override void OnDefendStart(Managers.LevelFlowState state)
    {
        if (state != Managers.LevelFlowState.Defend)
            return;
        base.OnDefendStart(state);
        if (automatic)
            OnTouch();
    }

    public override void OverwriteShrine(ScriptableShrine scriptableShrine, AS_ShrineInfo shrineInfo)
    {
        base.OverwriteShrine(scriptableShrine, shrineInfo);
        if (automatic)
            setCollider(false);
        restoreState(shrineInfo);
    }
}
