using System.Globalization;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// Shows the three elixir balances. It follows the wallet while enabled and reads the balances again whenever it is
/// enabled, so a display that was hidden during a change never shows (or writes) an old balance.
/// </summary>
public class ElixirDisplay : Component
{
    public Label? blueElixirCountLabel;
    public Label? redElixirCountLabel;
    public Label? goldenElixirCountLabel;

    public int blueElixirCount { get; private set; }
    public int redElixirCount { get; private set; }
    public int goldenElixirCount { get; private set; }

    private Action<int, int>? handler;

    protected override void OnEnable()
    {
        handler ??= BalanceChanged;
        ElixirWallet.balanceChanged += handler;
        blueElixirCount = ElixirWallet.GetBalance(Elixir.BLUE);
        redElixirCount = ElixirWallet.GetBalance(Elixir.RED);
        goldenElixirCount = ElixirWallet.GetBalance(Elixir.GOLDEN);
        UpdateDisplay();
    }

    protected override void OnDisable() => ElixirWallet.balanceChanged -= handler;

    /// <summary>The wallet's change of one balance.</summary>
    public void BalanceChanged(int type, int balance)
    {
        switch (type)
        {
            case Elixir.BLUE:
                blueElixirCount = balance;
                break;
            case Elixir.RED:
                redElixirCount = balance;
                break;
            default:
                goldenElixirCount = balance;
                break;
        }

        UpdateDisplay();
    }

    /// <summary>Writes the three counts into the labels as plain decimal integers.</summary>
    public void UpdateDisplay()
    {
        if (blueElixirCountLabel != null)
            blueElixirCountLabel.Text = blueElixirCount.ToString(CultureInfo.InvariantCulture);
        if (redElixirCountLabel != null)
            redElixirCountLabel.Text = redElixirCount.ToString(CultureInfo.InvariantCulture);
        if (goldenElixirCountLabel != null)
            goldenElixirCountLabel.Text = goldenElixirCount.ToString(CultureInfo.InvariantCulture);
    }
}
