/*
 * Writes a level's progress as text lines and can quit the platform when the run ends. Start
 * subscribes to the level manager's events and prints the opening line and state; the handlers
 * print what follows until OnDestroy unsubscribes. Call Setup before Start: a null writer drops
 * the lines, but quitting still works.
 */
using System.Globalization;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Demo;

/// <summary>Prints the level's flow states as they change and its outcome; for runs without a window.</summary>
public sealed class FlowPrinter : Component
{
    private TextWriter? output;
    private bool quitAtEnd;
    private LevelManager? level;

    public void Setup(TextWriter? writer, bool quit)
    {
        output = writer;
        quitAtEnd = quit;
    }

    protected override void Start()
    {
        level = LevelManager.instance;
        if (level == null)
            return;
        level.changeFlowState += onChangeFlowState;
        level.levelCompeleted += onWon;
        level.levelFailed += onLost;
        if (!level.hasMapData)
        {
            output?.WriteLine("outcome: no map data");
            if (quitAtEnd)
                GameObject.Runtime.Platform.Quit();
            return;
        }

        output?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {GameMaster.levelMode} {GameMaster.baseModeDifficulty}: {level.finalAct + 1} acts, life {level.life.currentLife}, gold {level.gold.value}"));
        // Later lines report only changes, so the state already reached is printed here.
        output?.WriteLine($"state {level.flowState}");
    }

    protected override void OnDestroy()
    {
        // Null when Start found no level or never ran, so nothing was subscribed.
        if (level == null)
            return;
        level.changeFlowState -= onChangeFlowState;
        level.levelCompeleted -= onWon;
        level.levelFailed -= onLost;
    }

    private void onChangeFlowState(LevelFlowState from, LevelFlowState to)
    {
        // The handlers are attached only once level is known, so it is not null here.
        LevelManager l = level!;
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"state {from} -> {to} (act {l.currentAct}, step {l.currentProgress}, wave difficulty {l.currentWaveDifficulty}, life {l.life.currentLife}, gold {l.gold.value})"));
        // The pattern takes both states before && applies, so quitAtEnd is required for Win as
        // well as for Lose.
        if (to is LevelFlowState.Win or LevelFlowState.Lose && quitAtEnd)
            GameObject.Runtime.Platform.Quit();
    }

    private void onWon()
    {
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"outcome: victory (life {GameMaster.clearLife}, acts {GameMaster.clearActCount}, nodes {GameMaster.clearNodeCount}, kills {GameMaster.killWaveCount}/{GameMaster.killEliteCount}/{GameMaster.killBossCount})"));
    }

    private void onLost()
    {
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"outcome: defeat (act {level!.currentAct}, step {level.currentProgress}, missed {GameMaster.missUnitCount})"));
    }
}
