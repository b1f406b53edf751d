using Vantorra.Core.Utility;

namespace Vantorra.Game.UI.Looks;

/// <summary>
/// The pictures the screens draw by name (the tower and enemy kinds name their own). The screens read these constants
/// and the art check requires every one of <see cref="ALL"/>, so a renamed or missing picture is a content error at
/// start.
/// </summary>
public static class ScreenArt
{
    public const string GROUND = "tiles/ground";
    public const string CELL = "tiles/cell";
    public const string CELL_HIGHLIGHT = "tiles/cell-highlight";
    public const string COIN_SPARK = "projectiles/coin";
    public const string PANEL = "ui/panel";
    public const string BUTTON = "ui/button";
    public const string CARD = "ui/card";
    public const string GOLD_ICON = "icons/gold";
    public const string ELIXIR_ICON = "icons/elixir-blue";
    public const string ELIXIR_RED_ICON = "icons/elixir-red";
    public const string ELIXIR_GOLDEN_ICON = "icons/elixir-golden";
    public const string STAR = "ui/star";
    public const string CHEST_CLOSED = "ui/chest-closed";
    public const string CHEST_OPEN = "ui/chest-open";
    public const string MANASTONE = "ui/manastone";
    public const string BAR = "ui/bar";
    public const string BAR_FILL = "ui/bar-fill";
    public const string SPAWN_MARKER = "ui/spawn-marker";
    public const string POINTER = "ui/pointer";

    public const string MAP_BATTLE = "map/battle";
    public const string MAP_ELITE = "map/elite";
    public const string MAP_BOSS = "map/boss";
    public const string MAP_MERCHANT = "map/merchant";
    public const string MAP_TREASURE = "map/treasure";
    public const string MAP_EVENT = "map/event";
    public const string MAP_REST = "map/rest";
    public const string MAP_DOT = "map/dot";
    public const string MAP_MARKER = "map/marker";

    /// <summary>The card frame of each tier, by <see cref="Tier"/> value.</summary>
    public static readonly string[] CARD_FRAMES =
    {
        "ui/card-common", "ui/card-uncommon", "ui/card-rare", "ui/card-epic", "ui/card-legendary",
    };

    /// <summary>Every picture above, for the content check.</summary>
    public static readonly string[] ALL =
    {
        GROUND, CELL, CELL_HIGHLIGHT, COIN_SPARK, PANEL, BUTTON, CARD,
        CARD_FRAMES[0], CARD_FRAMES[1], CARD_FRAMES[2], CARD_FRAMES[3], CARD_FRAMES[4],
        GOLD_ICON, ELIXIR_ICON, ELIXIR_RED_ICON, ELIXIR_GOLDEN_ICON, STAR, BAR, BAR_FILL, SPAWN_MARKER, POINTER, CHEST_CLOSED, CHEST_OPEN, MANASTONE,
        MAP_BATTLE, MAP_ELITE, MAP_BOSS, MAP_MERCHANT, MAP_TREASURE, MAP_EVENT, MAP_REST, MAP_DOT, MAP_MARKER,
    };

    /// <summary>The card frame of the tier.</summary>
    public static string CardFrame(Tier tier) => CARD_FRAMES[(int)tier];
}
