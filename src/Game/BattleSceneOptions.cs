using Vantorra.Core.Utility;
using Vantorra.Game.Audio;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;
using Vantorra.Demo;

namespace Vantorra;

/// <summary>How a battle scene is built: where its data comes from and whether it plays itself.</summary>
public sealed class BattleSceneOptions
{
    /// <summary>The map data; the content folder's by default.</summary>
    public IMapDataSource? maps { get; init; }

    /// <summary>Where the waves take their enemies from; none takes the content's enemy kinds.</summary>
    public IEnemySource? enemies { get; init; }

    /// <summary>
    /// The scene plays itself with the <see cref="FlowAutopilot"/>, which kills enemies by decree: a fixture for tests of
    /// the level flow. The game's own autoplay is the <see cref="Autopilot"/>, which plays the battle screen.
    /// </summary>
    public bool autoplay { get; init; }

    public FlowAutopilot.Defence defence { get; init; } = FlowAutopilot.Defence.KillAll;

    /// <summary>The run screens (intro, tutorial, map board, wave reward, end screen) play the level's screen side.</summary>
    public bool screens { get; init; }

    /// <summary>Where the autoplay prints the flow states and the outcome; none prints nothing.</summary>
    public TextWriter? output { get; init; }

    /// <summary>Asks the application to quit once the level is won or lost.</summary>
    public bool quitAtEnd { get; init; }

    /// <summary>The scene has its battle screen (grid, shop, top bar, mouse input) and the player defends.</summary>
    public bool interactive { get; init; }

    /// <summary>The tower kinds and shop odds of the battle screen; the content's by default.</summary>
    public Game.UI.BattleScreenSetup? screenSetup { get; init; }

    /// <summary>A scripted mouse plays the battle screen ("build", "tooltip"); none for the player's own.</summary>
    public string? demo { get; init; }

    /// <summary>The music sources of the battle, in the player's order; the engine's sources on the music bus by default.</summary>
    public Func<IAudioSource[]>? musicSources { get; init; }

    /// <summary>The experience table of the player level.</summary>
    public XP_Table xpTable { get; init; } = new() { requirement = new[] { 0, 4, 8, 12, 16, 22, 28, 34, 40, 48 } };
}
