using Vantorra.Core.Combat;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

namespace Vantorra.Demo;

/// <summary>
/// Plays the screens' side of the level flow by itself, the way the act intro, the map board, the wave reward and
/// the node screens do: the intro uncovers and calls <see cref="LevelManager.IntroCompleted"/>, the map board picks
/// a node and calls <see cref="LevelManager.SelectNode"/> 0.25 s after fading out, the wave reward and the node
/// screens confirm with <see cref="LevelManager.ExitMode"/>. As the defender it either kills each enemy a moment
/// after it spawns or lets every enemy through.
/// </summary>
/// <remarks>A fixture for tests of the level flow and the node screens of the scripted demos; the game's autoplay is
/// the <see cref="Autopilot"/>, which plays the battle with the mouse.</remarks>
public class FlowAutopilot : Component
{
    /// <summary>How the autopilot defends.</summary>
    public enum Defence
    {
        /// <summary>Every enemy dies <see cref="killDelay"/> seconds after it spawns.</summary>
        KillAll,

        /// <summary>No enemy is ever hit.</summary>
        LetThrough,
    }

    public Defence defence = Defence.KillAll;

    /// <summary>False: the run screens of the scene play their part and the autopilot only defends.</summary>
    public bool playsScreens = true;

    /// <summary>Seconds an enemy lives before the autopilot's defence kills it.</summary>
    public float killDelay = 1f;

    /// <summary>Seconds the intro plays after uncovering.</summary>
    public float introLength = 1f;

    /// <summary>Seconds a player looks at a node screen or the wave reward before confirming.</summary>
    public float screenLength = 1f;

    /// <summary>The act intro's uncover on a new run.</summary>
    public const float introUncover = 0.3f;

    /// <summary>Seconds a continued run waits covered before it uncovers into its saved state.</summary>
    public const float continueDelay = 2f;

    /// <summary>The map board's fade before it hands over the chosen node.</summary>
    public const float boardFade = 0.25f;

    /// <summary>
    /// Chooses the node among a step's choices; the default draws one from the autopilot's own generator, so the
    /// stand-in player's picks take no draws from the game's stream.
    /// </summary>
    public Func<IReadOnlyList<Map.MapNodeType>, Map.MapNodeType>? chooseNode;

    private const int PILOT_SALT = 0x5EED12;

    private LevelManager level = null!;
    private GameRandom random = null!;
    private readonly List<(EnemyController enemy, float age)> alive = new();
    private Map.MapNodeType chosen;

    protected override void Start()
    {
        level = LevelManager.instance ?? throw new InvalidOperationException($"{nameof(FlowAutopilot)} needs the scene's {nameof(LevelManager)}.");
        random = new GameRandom(GameObject.Runtime.Options.Seed ^ PILOT_SALT);
        level.m_WaveManager.onSpawn += onSpawn;
        if (!playsScreens)
            return;
        level.onStartMode += onStartMode;
        level.waveCompleted += onWaveCompleted;

        if (!level.hasMapData)
            return;

        // The act intro of a new run: uncover, play, hand over. A continued run is uncovered into its saved state
        // the way the act intro does it.
        if (level.flowState == LevelFlowState.Intro)
            playIntro();
        else if (GameMaster.continueGamePlay)
            Invoke(level.LazyContinueGame, continueDelay);
    }

    protected override void OnDestroy()
    {
        if (level == null)
            return;
        level.onStartMode -= onStartMode;
        level.waveCompleted -= onWaveCompleted;
        level.m_WaveManager.onSpawn -= onSpawn;
    }

    private void playIntro()
    {
        Core.Utility.Fader.SafetyFadeOut(introUncover, null);
        Invoke(level.IntroCompleted, introUncover + introLength);
    }

    private void onStartMode(LevelFlowState state)
    {
        switch (state)
        {
            case LevelFlowState.Intro:
                playIntro();
                break;

            case LevelFlowState.MapBoard:
                IReadOnlyList<Map.MapNodeType> choices = level.currentMap.GetTypes(level.currentProgress);
                chosen = chooseNode?.Invoke(choices) ?? choices[random.Range(0, choices.Count)];
                Invoke(selectChosen, boardFade);
                break;

            case LevelFlowState.Maintenance:
                // The camp's exit button: the day decides the wave.
                Invoke(leaveCamp, screenLength);
                break;

            case LevelFlowState.Shop:
            case LevelFlowState.Event:
            case LevelFlowState.Treasure:
            case LevelFlowState.Rest:
                Invoke(level.ExitMode, screenLength);
                break;
        }
    }

    private void selectChosen() => level.SelectNode(chosen);

    private void leaveCamp() => level.SelectNode(Map.MapNodeType.Wave);

    private void onWaveCompleted()
    {
        if (level.isGameOver)
            return;
        int xp = Math.Max(0, level.m_WaveManager.waveRewardXP - GameMaster.challengeWaveXPDecrement);
        level.level.AddXP(xp, false);
        Invoke(level.ExitMode, screenLength);
    }

    private void onSpawn(EnemyController enemy)
    {
        if (defence == Defence.KillAll)
            alive.Add((enemy, 0f));
    }

    protected override void FixedUpdate()
    {
        float dt = Engine.Timing.Time.DeltaTime;
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            (EnemyController enemy, float age) = alive[i];
            if (enemy.isDead || enemy.isDying || enemy.enemyRemoved)
            {
                alive.RemoveAt(i);
                continue;
            }

            age += dt;
            // An enemy that shrugs the blow off (a shield, a stone skin, a moment of immunity) is struck again on the
            // next step, until it dies.
            if (age >= killDelay)
                enemy.TakeDamage(enemy.currentHP, DamageType.True, null, AttackType.Effect, false);
            alive[i] = (enemy, age);
        }
    }
}
