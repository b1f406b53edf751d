using Vantorra.Game.Managers;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// Stops a skill when the level is lost: while listening it calls its callback (the agent's own removal) once, as
/// the level enters <see cref="LevelFlowState.Lose"/>, and stops listening. Without a level manager it hears nothing.
/// </summary>
public sealed class LossStop
{
    private readonly Action stop;
    private readonly Action<LevelFlowState, LevelFlowState> onChanged;
    private LevelManager? level;

    public LossStop(Action stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        this.stop = stop;
        onChanged = changed;
        Rearm();
    }

    /// <summary>Listens again as when made (for a reused agent's next life); nothing when it still listens.</summary>
    public void Rearm()
    {
        if (level != null || !LevelManager.instanceExists)
            return;
        level = LevelManager.instance!;
        level.changeFlowState += onChanged;
    }

    /// <summary>Stops listening; safe to repeat, also from inside the callback.</summary>
    public void Dispose()
    {
        var l = level;
        if (l == null)
            return;
        level = null;
        l.changeFlowState -= onChanged;
    }

    private void changed(LevelFlowState old, LevelFlowState now)
    {
        if (now != LevelFlowState.Lose || level == null)
            return;
        Dispose();
        stop();
    }
}
