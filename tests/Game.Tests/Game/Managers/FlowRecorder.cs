/*
 * Subscribes to a LevelManager's events in the constructor and turns each one into a line of text,
 * so a test can compare a whole sequence with an expected list. Both lists grow together in add,
 * which keeps Times[i] the moment of Events[i]. Create it before the level starts its flow, since
 * events raised earlier are not recorded.
 */
using Vantorra.Engine;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>Writes down the level's flow events in the order they are raised, with the unscaled time of each.</summary>
internal sealed class FlowRecorder
{
    public readonly List<string> Events = new();
    public readonly List<double> Times = new();
    private readonly Runtime runtime;

    public FlowRecorder(LevelManager level, Runtime runtime, bool waveEvents = false)
    {
        this.runtime = runtime;
        level.changeFlowState += (from, to) => add($"changeFlowState({from},{to})");
        level.preLoadMode += s => add($"preLoadMode({s})");
        level.loadMode += s => add($"loadMode({s})");
        level.unloadMode += s => add($"unloadMode({s})");
        level.lazyChangeMode += s => add($"lazyChangeMode({s})");
        level.loadCompleted += s => add($"loadCompleted({s})");
        level.onStartMode += s => add($"onStartMode({s})");
        level.selectNode += t => add($"selectNode({t})");
        level.actChanged += () => add("actChanged");
        level.waveCompleted += () => add("waveCompleted");
        level.levelCompeleted += () => add("levelCompeleted");
        // The wave is read when the event is raised, not when the handler is hooked up.
        level.levelFailed += () => add($"levelFailed(wave {level.m_WaveManager.waveState})");
        // These extra entries shift the positions of the flow events, so expected lists differ
        // with the flag.
        if (waveEvents)
        {
            level.onExchangeCurrency += g => add($"onExchangeCurrency({g})");
            level.m_WaveManager.waveStateChanged += s => add($"waveStateChanged({s})");
            level.m_WaveManager.roundEnd += () => add("roundEnd");
        }
    }

    private void add(string e)
    {
        Events.Add(e);
        Times.Add(runtime.Clock.UnscaledTime);
    }

    public double TimeOf(int index) => Times[index];
}
