using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Core.Utility;

/// <summary>
/// Ticks a list of timers every frame with the scaled frame time. The timers belong to whoever made them; the driver
/// only references them. Drivers are pooled; a driver back in its pool forgets its timers, so a released driver fires
/// nothing more (clearing it with <see cref="SafetyAllClearTimer"/> before release stays harmless).
/// </summary>
public class TimedBehavior : Component, IPoolHooks
{
    /// <summary>The running timers, in the order they were started.</summary>
    // A driver runs a timer or a few: room for them from the copy's making, so its first start grows nothing.
    protected readonly List<Timer> m_ActiveTimers = new List<Timer>(4);

    /// <summary>Number of running timers.</summary>
    public int ActiveTimerCount => m_ActiveTimers.Count;

    /// <summary>Whether the timer is running on this driver.</summary>
    public bool IsRunning(Timer timer) => m_ActiveTimers.Contains(timer);

    /// <summary>Starts running a timer from its current elapsed time (call <see cref="Timer.Reset"/> first for a fresh countdown).</summary>
    public void StartTimer(Timer newTimer)
    {
        ArgumentNullException.ThrowIfNull(newTimer);
        if (m_ActiveTimers.Contains(newTimer))
        {
            Log.Warning("Timer already exists!");
            return;
        }

        m_ActiveTimers.Add(newTimer);
    }

    /// <summary>Stops running a timer, keeping its elapsed time so that a later start resumes it.</summary>
    public void PauseTimer(Timer timer) => m_ActiveTimers.Remove(timer);

    /// <summary>Sets the timer's elapsed time to 0 and stops running it.</summary>
    public void StopTimer(Timer timer)
    {
        timer.m_CurrentTime = 0;
        PauseTimer(timer);
    }

    /// <summary>Forgets every timer at once; no callback runs and no timer is reset.</summary>
    public void SafetyAllClearTimer() => m_ActiveTimers.Clear();

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean() => SafetyAllClearTimer();

    protected override void Update()
    {
        // Back to front, so a callback that removes its own timer (or a later one) leaves the walk intact; when a
        // callback shortens the list below the next index the walk ends for this frame.
        float deltaTime = Time.DeltaTime;
        int i = m_ActiveTimers.Count - 1;
        while (i >= 0 && i < m_ActiveTimers.Count)
        {
            Timer timer = m_ActiveTimers[i];
            timer.Tick(deltaTime);
            if (timer.m_CurrentTime >= timer.m_Time)
            {
                timer.m_CurrentTime = 0;
                PauseTimer(timer);
            }

            i--;
        }
    }
}
