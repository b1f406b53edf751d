/*
 * Checks that ElixirWallet changes balances in the GameManager, saves them at once and keeps the
 * enabled displays in step. The tests set a balance through the GameManager, change it through the
 * wallet or an elixir event, then compare the manager, the save file and the label texts. The
 * wallet is static, so it is reset both before launch and on disposal.
 */
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

public sealed class ElixirWalletTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly GameManager gm;

    public ElixirWalletTests()
    {
        ElixirWallet.ResetForTests();
        gm = app.Launch();
    }

    public void Dispose()
    {
        ElixirWallet.ResetForTests();
        app.Dispose();
    }

    /// <summary>
    /// Reads the save file back instead of asking the manager, so a change held only in memory
    /// fails the test.
    /// </summary>
    private int savedBlue()
    {
        Assert.True(app.Saver().Load<PlayerDataStore>(out var saved, GameManager.k_playerSaveGameFile));
        return saved!.blueElixir;
    }

    /// <summary>
    /// Only the blue label is wired, so the display tests work with blue.
    /// </summary>
    private ElixirDisplay display()
    {
        var go = new GameObject("Display");
        var d = go.AddComponent<ElixirDisplay>();
        d.blueElixirCountLabel = new GameObject("Blue", go.Transform).AddComponent<Label>();
        return d;
    }

    /// <summary>
    /// 10 - 25 would be -15; the balance stops at 0 and the change still counts as done.
    /// </summary>
    [Theory]
    [InlineData(10, -25, 0)]
    [InlineData(10, 0, 10)]
    [InlineData(10, 5, 15)]
    public void A_change_floors_at_zero_and_is_saved_at_once(int start, int increment, int expected)
    {
        gm.SetBlueElixir(start);
        Assert.True(ElixirWallet.Change(Elixir.BLUE, increment));
        Assert.Equal(expected, gm.GetBlueElixir());
        Assert.Equal(expected, savedBlue());
    }

    [Fact]
    public void With_no_display_enabled_a_payment_still_lands_and_a_short_balance_is_refused()
    {
        gm.SetRedElixir(30);
        // One more than the balance is refused with nothing taken, while spending exactly all of
        // it is allowed.
        Assert.False(ElixirWallet.TrySpend(Elixir.RED, 31));
        Assert.Equal(30, gm.GetRedElixir());
        Assert.True(ElixirWallet.TrySpend(Elixir.RED, 30));
        Assert.Equal(0, gm.GetRedElixir());
        ElixirEvents.RaiseGolden(7);
        Assert.Equal(7, gm.GetGoldenElixir());
    }

    [Fact]
    public void Displays_follow_every_change_and_a_hidden_one_catches_up_when_shown_again()
    {
        gm.SetBlueElixir(100);
        var a = display();
        var b = display();
        ElixirWallet.Change(Elixir.BLUE, -40);
        Assert.Equal(("60", "60"), (a.blueElixirCountLabel!.Text, b.blueElixirCountLabel!.Text));

        b.GameObject.SetActive(false);
        ElixirWallet.Change(Elixir.BLUE, 15);
        b.GameObject.SetActive(true);
        // While hidden it missed the step from 60 to 75 and reads the balance again on being
        // enabled.
        Assert.Equal(75, b.blueElixirCount);
        ElixirWallet.Change(Elixir.BLUE, 5);
        Assert.Equal((80, 80, 80), (a.blueElixirCount, b.blueElixirCount, savedBlue()));

        // A display created after the changes starts from the current balance.
        var late = display();
        Assert.Equal(80, late.blueElixirCount);
    }

    [Fact]
    public void Without_a_player_store_a_change_is_refused_not_dropped_silently()
    {
        gm.playerDataStore = null;
        Assert.False(ElixirWallet.Change(Elixir.BLUE, 50));
        // Even a free purchase fails without a store. A negative price throws in the same state,
        // so the price is checked before the store.
        Assert.False(ElixirWallet.TrySpend(Elixir.BLUE, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ElixirWallet.TrySpend(Elixir.BLUE, -1));
    }
}
