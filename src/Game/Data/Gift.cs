using System.Globalization;
using Vantorra.Game.Managers;

namespace Vantorra.Data;

/// <summary>A one-off reward; <see cref="savedRecord"/> gifts are recorded as received so they are given once.</summary>
public abstract class Gift
{
    public int id { get; init; }

    public bool savedRecord { get; init; }

    public string header { get; init; } = "";

    public string contents { get; init; } = "";

    public string subContents { get; init; } = "";

    /// <summary>Looks a key of the "UI" text table up; set by the localisation. Without it the key itself is shown.</summary>
    public static Func<string, string>? localize;

    public string GetLocalizedName() => text("UI_Gift_Title_");

    public string GetLocalizedDesc() => text("UI_Gift_Desc_");

    public string GetLocalizedSubDesc() => text("UI_Gift_SubDesc_");

    public abstract void OnEarnGift();

    private string text(string prefix)
    {
        string key = prefix + id.ToString(CultureInfo.InvariantCulture);
        return localize?.Invoke(key) ?? key;
    }
}

/// <summary>A gift of elixir.</summary>
public sealed class ElixirGift : Gift
{
    public Elixir elixirGift { get; init; } = new Elixir();

    /// <summary>
    /// Pays the elixir through the wallet (blue for type 0, red for 1, golden for any other), then records the gift
    /// when it is given once.
    /// </summary>
    public override void OnEarnGift()
    {
        switch (elixirGift.type)
        {
            case Elixir.BLUE:
                ElixirEvents.RaiseBlue(elixirGift.amount);
                break;
            case Elixir.RED:
                ElixirEvents.RaiseRed(elixirGift.amount);
                break;
            default:
                ElixirEvents.RaiseGolden(elixirGift.amount);
                break;
        }

        if (savedRecord)
            GameManager.instance?.SaveGiftRecord(id);
    }
}

/// <summary>
/// The elixir change events of the screens: each raise pays or charges through the one wallet
/// (<see cref="Vantorra.Game.UI.HUD.MainMenus.ElixirWallet"/>), which saves at once, and then tells the listeners the
/// increment. A payment never depends on which display is enabled.
/// </summary>
public static class ElixirEvents
{
    public static event Action<int>? changeBlueElixir;

    /// <summary>Forgets every listener (tests).</summary>
    public static void ResetForTests()
    {
        changeBlueElixir = null;
        changeRedElixir = null;
        changeGoldenElixir = null;
    }

    public static event Action<int>? changeRedElixir;

    public static event Action<int>? changeGoldenElixir;

    public static void RaiseBlue(int amount)
    {
        Vantorra.Game.UI.HUD.MainMenus.ElixirWallet.Change(Elixir.BLUE, amount);
        changeBlueElixir?.Invoke(amount);
    }

    public static void RaiseRed(int amount)
    {
        Vantorra.Game.UI.HUD.MainMenus.ElixirWallet.Change(Elixir.RED, amount);
        changeRedElixir?.Invoke(amount);
    }

    public static void RaiseGolden(int amount)
    {
        Vantorra.Game.UI.HUD.MainMenus.ElixirWallet.Change(Elixir.GOLDEN, amount);
        changeGoldenElixir?.Invoke(amount);
    }
}
