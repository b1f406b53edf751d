namespace Vantorra.Game.Audio;

/// <summary>
/// The sounds the code plays by name (the content's own assets name theirs). The code reads these constants and the
/// sound check requires every one of <see cref="ALL"/>, so a renamed or missing clip is a content error at start.
/// </summary>
public static class GameSounds
{
    public const string SHOT = "sfx/shot";
    public const string CRITICAL = "sfx/critical";
    public const string BUILD = "sfx/build";
    public const string MERGE = "sfx/merge";
    public const string SELL = "sfx/sell";
    public const string REROLL = "sfx/reroll";
    public const string COIN = "sfx/coin";
    public const string CLICK = "sfx/click";
    public const string LEVEL_UP = "sfx/level-up";
    public const string STEP = "sfx/step";
    public const string BOARD = "sfx/board";
    public const string REWARD = "sfx/reward";
    public const string WIN = "sfx/win";
    public const string LOSE = "sfx/lose";
    public const string ELIXIR = "sfx/elixir";
    public const string SURVIVAL_CHAIN = "sfx/survival-chain";
    public const string BOMBARD = "sfx/bombard";

    public const string MUSIC_BATTLE_WAVE = "music/battle-wave";
    public const string MUSIC_BATTLE_BOSS = "music/battle-boss";
    public const string MUSIC_BATTLE_BOSS_LATE = "music/battle-boss-late";
    public const string MUSIC_TREASURE_EVENT = "music/treasure-event";
    public const string MUSIC_REST = "music/rest";

    /// <summary>The effect sounds above (held in memory once read; a battle reads them at its load).</summary>
    public static readonly string[] EFFECTS =
    {
        SHOT, CRITICAL, BUILD, MERGE, SELL, REROLL, COIN, CLICK, LEVEL_UP, STEP, BOARD, REWARD, WIN, LOSE, ELIXIR, SURVIVAL_CHAIN, BOMBARD,
    };

    /// <summary>Every sound above, for the content check.</summary>
    public static readonly string[] ALL =
    [
        .. EFFECTS,
        MUSIC_BATTLE_WAVE, MUSIC_BATTLE_BOSS, MUSIC_BATTLE_BOSS_LATE, MUSIC_TREASURE_EVENT, MUSIC_REST,
    ];
}
