/*
 * Opens the shop from the menu of a booted game and checks its labels, what each pack pays and
 * what removing adverts changes. Tests press the real buttons, except where the purchase result or
 * the price text is called directly. The advert test runs two games one after the other on the
 * same store and the same fake advert service, so it sees both the immediate effect and the saved
 * one. Short waits after a press let panels finish sliding or closing.
 */
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Tests.Game.Services;
using static Haymaker.Tests.Game.Play.EconomyPlay;

namespace Haymaker.Tests.Game.Play;

/// <summary>The shop in the real game: packs granted at a press, and adverts removed for good.</summary>
public class ShopPlayTests
{
    static ShopUI OpenShop(GameHarness g) => OpenFromMenu<ShopUI>(g, m => m.shopBtn);

    /// <summary>
    /// On a pack button, child 1 holds the amount and child 2 the price. Inactive children are
    /// searched too, so the label is found even while hidden.
    /// </summary>
    static string TextOf(Button b, int child) => b.Node.GetChild(child).GetComponentInChildren<Text>(includeInactive: true)!.Content;

    [Fact]
    public void Packs_are_labelled_from_the_table_and_a_coin_pack_pays_its_amount_at_every_press()
    {
        using var g = new GameHarness(screens: false);
        var ui = OpenShop(g);
        Assert.Equal(new[] { "x1000", "x3500", "x6500", "x15000", "x35000", "x100000" }, ui.coinsBtn.Select(b => TextOf(b, 1)));
        Assert.Equal(new[] { "0.99$", "2.99$", "4.99$", "9.99$", "19.99$", "49.99$" }, ui.coinsBtn.Select(b => TextOf(b, 2)));
        Assert.Equal(new[] { "x50", "x160", "x300", "x650", "x1400", "x4000" }, ui.diamondsBtn.Select(b => TextOf(b, 1)));

        // Pressing the same pack twice pays 2 × 1000 = 2000, so a pack is not used up by its first
        // sale.
        Tap(g, ui.coinsBtn[0]);
        Tap(g, ui.coinsBtn[0]);
        Assert.Equal(2000, g.Profile.coin);
        Tap(g, ui.diamondsBtn[5]);
        Assert.Equal(4000, g.Profile.diamond);

        Tap(g, ui.closeBtn!);
        g.Seconds(0.4f);
        Assert.False(ui.Node.ActiveSelf);
        Assert.Equal(GameState.Enter, g.Control.gameState);
    }

    [Theory]
    [InlineData(0, 1000, 0, false)]
    [InlineData(5, 100000, 0, false)]
    [InlineData(6, 0, 50, false)]
    [InlineData(11, 0, 4000, false)]
    [InlineData(12, 0, 0, true)]
    public void Purchase_completion_sorts_packs_by_id(int id, long coins, long diamonds, bool removed)
    {
        using var g = new GameHarness(screens: false);
        var ui = OpenShop(g);
        // Ids run on across the kinds: 0 to 5 are coin packs, 6 to 11 diamond packs and 12 removes
        // adverts. So id 6 is the first diamond pack and pays 50, and id 11 is the sixth and pays
        // 4000.
        ui.BuySuccess(id);
        Assert.Equal((coins, diamonds, removed), (g.Profile.coin, g.Profile.diamond, g.Profile.removeAd));
        // Saved at once, whatever was bought.
        Assert.Contains(removed ? "\"removeAd\": true" : "\"coin\": " + coins, g.Store.Get(GameDataManager.DataKey));
    }

    /// <summary>
    /// The cases cover a plain price, a dropped trailing zero, a whole number without a decimal
    /// point and one that uses all seven digits.
    /// </summary>
    [Theory]
    [InlineData(1.99f, "1.99$")]
    [InlineData(0.5f, "0.5$")]
    [InlineData(10f, "10$")]
    [InlineData(1234.567f, "1234.567$")]
    public void Prices_read_with_up_to_seven_digits_and_no_trailing_zeros(float price, string shown) =>
        Assert.Equal(shown, ShopUI.PriceText(price));

    [Fact]
    public void Removing_adverts_hides_the_offer_lifts_the_packs_and_stops_banner_and_interstitials_but_not_videos()
    {
        // Both advert kinds report ready, so a missing call later means that the game held back
        // and not that nothing was available.
        var sdk = new FakeAdMediation { RewardedAvailable = true, InterstitialReady = true };
        var store = KeyValueStore.InMemory();
        float coinsY, diamondsY;
        using (var g = new GameHarness(store, screens: false, setUp: r => r.Ads = sdk))
        {
            var ui = OpenShop(g);
            // The starting heights are kept outside the first game, because the second run is
            // measured against them as well.
            coinsY = ui.allCoins!.LocalPosition.Y;
            diamondsY = ui.allDiamonds!.LocalPosition.Y;
            Tap(g, ui.removeAdBtn!);
            Assert.True(g.Profile.removeAd);
            Assert.False(ui.removeAd!.ActiveSelf);
            g.Seconds(0.1f);
            // After 0.1 seconds the packs must be strictly between start and end, at least 1 unit
            // from both, which shows a slide and not a jump. By 0.3 seconds they have arrived.
            Assert.InRange(ui.allCoins.LocalPosition.Y, coinsY + 1, coinsY + ShopUI.RemoveAdShift - 1); // on its way
            g.Seconds(0.2f);
            Assert.Equal(coinsY + ShopUI.RemoveAdShift, ui.allCoins.LocalPosition.Y, 2);
            Assert.Equal(diamondsY + ShopUI.RemoveAdShift, ui.allDiamonds.LocalPosition.Y, 2);
            Assert.Equal("HideBanner", sdk.Calls.Last());
            Tap(g, ui.closeBtn!);
            g.Seconds(0.4f);

            // The screens that bring the banner back, and the interstitial before a next level, show nothing now.
            sdk.Calls.Clear();
            var skins = OpenFromMenu<SkinsUI>(g, m => m.skinBtn);
            Tap(g, skins.closeBtn!);
            g.Seconds(4f);
            // Both requests are also made directly, so the check does not rest only on the screens
            // having asked for them.
            TopOnAD.Instance.ShowBanner();
            TopOnAD.Instance.ShowInsVideo();
            g.Seconds(3.5f);
            Assert.DoesNotContain("DisplayBanner", sdk.Calls);
            Assert.DoesNotContain("ShowInterstitial", sdk.Calls);

            // A lost arena's Continue still plays its video.
            g.StartPlay();
            g.Seconds(1.6f);
            // This drag is meant to miss, because the continue button with its video is offered
            // after a lost arena.
            g.Strike(-140f);
            Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 6f), "the end screen opens after the miss");
            g.Step(2);
            var end = ScreenOf<EndUI>(g);
            Tap(g, end.continueBtn!);
            g.Step(3);
            // Only the start of the recorded call is compared, so whatever text follows the method
            // name does not matter.
            Assert.Contains(sdk.Calls, c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));

            // Today's sign-in done, so the next start opens on the menu.
            GameDataManager.Instance.SignToday();
        }

        // In a later run the offer stays hidden and the packs stand lifted from the start.
        using (var again = new GameHarness(store, screens: false, setUp: r => r.Ads = sdk))
        {
            // Nothing is bought in this run, so the hidden offer and the lifted packs can only
            // come from the saved profile.
            var ui = OpenShop(again);
            Assert.False(ui.removeAd!.ActiveSelf);
            Assert.Equal(coinsY + ShopUI.RemoveAdShift, ui.allCoins!.LocalPosition.Y, 2);
            Assert.Equal(diamondsY + ShopUI.RemoveAdShift, ui.allDiamonds!.LocalPosition.Y, 2);
            Assert.Equal("x1000", TextOf(ui.coinsBtn[0], 1));
            Assert.Equal("49.99$", TextOf(ui.diamondsBtn[5], 2));
        }
    }

    [Fact]
    public void The_shop_dims_the_level_coins_highlight_while_open()
    {
        using var g = new GameHarness(screens: false);
        // The same material object is read before and after, so the test follows the live value:
        // 3000 while the shop is open and 4000 once it has closed.
        var coin = g.Control.coinMaterial!;
        var ui = OpenShop(g);
        Assert.Equal(3000, coin.RenderQueue);
        Tap(g, ui.closeBtn!);
        g.Seconds(0.4f);
        Assert.Equal(4000, coin.RenderQueue);
    }
}
