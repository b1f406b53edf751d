/*
 * Runs one ReviewEvent through its life across two launches of the same fixture. Recording level
 * clears on the game manager changes what TryLazyLoad does with the button: hidden, shown in its
 * first place, then moved to its second. Clicking the link starts a delayed payment, which is read
 * back as a red elixir balance and an earned gift. The second launch builds a new ReviewEvent, so
 * only the saved record can keep the button hidden.
 */
using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The review button: offered after a Hard clear, it pays its gift once, a second after the store link.</summary>
public sealed class ReviewEventTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    private static readonly ElixirGift gift = new ElixirGift { id = 1, savedRecord = true, elixirGift = new Elixir(Elixir.RED, 10) };

    /// <summary>
    /// Wires a ReviewEvent by hand. The button starts inactive, so finding it active later proves
    /// that TryLazyLoad showed it.
    /// </summary>
    private (ReviewEvent review, List<string> links) make()
    {
        var button = Widgets.Button("ReviewButton", new GameObject("Title").AddComponent<RectTransform>().Transform, new Vector2(-480, 200), new Vector2(200, 50), "", () => { });
        button.GameObject.SetActive(false);
        var review = new GameObject("Review").AddComponent<ReviewEvent>();
        review.reviewEventGift = gift;
        review.reviewButton = button.GameObject.GetComponent<RectTransform>()!;
        review.secondPosition = new Vector2(-480, 130);
        review.guideCanvas = Widgets.Canvas("Guide", 5);
        review.guideCanvas.Enabled = false;
        var links = new List<string>();
        // Store links land in this list, so the test can compare the address without opening
        // anything.
        review.openLink = links.Add;
        return (review, links);
    }

    [Fact]
    public void The_gift_is_offered_after_a_Hard_clear_paid_a_second_after_the_link_and_never_again()
    {
        var gm = app.Launch();
        var (review, links) = make();
        review.TryLazyLoad();
        Assert.False(review.reviewButton.GameObject.ActiveSelf); // Hard not cleared

        gm.LevelClear(0, 1, 300);
        review.TryLazyLoad();
        Assert.True(review.reviewButton.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(-480, 200), review.reviewButton.AnchoredPosition);
        gm.LevelClear(0, 2, 300);
        review.TryLazyLoad();
        Assert.Equal(new Vector2(-480, 130), review.reviewButton.AnchoredPosition); // Nightmare cleared: its second place

        review.OnDisplay();
        Assert.True(review.guideCanvas!.Enabled);
        review.OnLinkClicked();
        Assert.Equal(new[] { ReviewEvent.STORE_LINK + ReviewEvent.PACKAGE_ID }, links);
        Assert.False(review.guideCanvas.Enabled);
        // 0.9 s is still short of the one-second delay; the next 0.2 s brings the total to 1.1 s
        // and crosses it.
        app.Host.StepSeconds(0.9);
        Assert.Equal(0, gm.GetRedElixir());
        app.Host.StepSeconds(0.2);
        Assert.Equal(10, gm.GetRedElixir());
        Assert.True(gm.IsEarnedGift(1));
        Assert.False(review.reviewButton.GameObject.ActiveSelf);

        // A later launch never offers it again, and a late second payment pays nothing.
        gm = app.Launch();
        (review, _) = make();
        review.TryLazyLoad();
        Assert.False(review.reviewButton.GameObject.ActiveSelf);
        // Called directly, past the hidden button: the balance stays at 10 because gift 1 is
        // already recorded as earned.
        review.EarnReward();
        Assert.Equal(10, gm.GetRedElixir());
    }
}
