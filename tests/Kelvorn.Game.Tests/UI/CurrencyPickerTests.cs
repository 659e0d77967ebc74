/*
 * Checks the price picker: it lists coin prices and card prices as rows in the shared scroll
 * window, next to the amount the player owns. Setup creates the fixture, the window and the
 * picker, and sets the lookup for owned coins. A test sends a request, runs Fade to finish the
 * opening, reads or clicks the rows, and runs Fade again, because results are delivered when the
 * window has closed.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.UI.Currency;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.UI;

/// <summary>
/// Being records, these prices compare by value, so a test can check the chosen one against a newly
/// made instance.
/// </summary>
public record TestPrice(int coin_id, int price) : ICurrencyPrice;

public record TestCard(int card_id, int amount) : ICardPrice;

public class CurrencyPickerTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// block.
    /// </summary>
    private static (GameUiFixture ui, CurrencyPicker picker, DynamicScrollWindow window) Setup()
    {
        var ui = new GameUiFixture();
        var window = new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
        var picker = new SceneObject("Currency").AddComponent<CurrencyPicker>();
        // The lookup is static and shared, so it is set anew for each test: 500 of coin 1 and none
        // of any other.
        CurrencyPicker.OwnedCoins = coin => coin == 1 ? 500 : 0;
        return (ui, picker, window);
    }

    [Fact]
    public void RowsShowPriceAndOwnedAmountTwoAtATimeAndTheChoiceArrivesAfterTheClose()
    {
        var (ui, picker, window) = Setup();
        using (ui)
        {
            TestPrice? chosen = null;
            bool closed = false;
            picker.Request(new List<TestPrice> { new(1, 100), new(2, 30), new(3, 7) }, p => chosen = p, () => closed = true);
            ui.Fade();
            var list = window.GetData<TemplateCurrencyPickerHandler>()!;
            Assert.Equal(3, list.ElementDataCount);
            // Two rows' worth of content (40 + 2 each, plus the margins), so the third scrolls into view.
            Assert.Equal(40 * 2 + 2 * 2 + 4 + 0.2f, window.UI!.scrollRect!.SizeDelta.Y, 3);
            var first = list.GetElement(0)!;
            Assert.Equal(("100", "500"), (first.price_text!.Text, first.amount_text!.Text));
            Assert.Equal("0", list.GetElement(1)!.amount_text!.Text); // a currency never owned shows 0
            Assert.False(first.icon!.SceneObject.ActiveSelf);         // no sprite: the icon is hidden

            list.GetElement(1)!.OnClick();
            // The click starts the close, and the choice arrives after the fade, not during the
            // click.
            Assert.Null(chosen);
            ui.Fade();
            Assert.Equal(new TestPrice(2, 30), chosen);
            // Choosing a row does not run the close callback; that one reports leaving without a
            // choice.
            Assert.False(closed);
            Assert.False(window.Oppened);
        }
    }

    [Fact]
    public void AnEmptyPriceListStillClosesFromTheBackButton()
    {
        var (ui, picker, window) = Setup();
        using (ui)
        {
            bool closed = false;
            // Neither rows nor a choice callback are given, so the back button is the way out
            // under test.
            picker.Request(new List<TestPrice>(), null, () => closed = true);
            ui.Fade();
            Assert.True(window.UI!.backButton!.SceneObject.ActiveSelf);
            window.UI.OnClickBackButton();
            ui.Fade();
            Assert.True(closed);
        }
    }

    [Fact]
    public void CardPricesFollowTheCurrencyRowsAndReportThroughTheirOwnCallback()
    {
        var (ui, picker, window) = Setup();
        using (ui)
        {
            // Also a static lookup; the finally block puts back one that returns 0, so later tests
            // do not see three of card 9.
            CurrencyPicker.OwnedCards = card => card == 9 ? 3 : 0;
            TestCard? card = null;
            TestPrice? coin = null;
            try
            {
                picker.Request((new List<TestPrice> { new(1, 100) }, p => coin = p), (new List<TestCard> { new(9, 5) }, c => card = c), null);
                ui.Fade();
                var list = window.GetData<TemplateCurrencyPickerHandler>()!;
                // Coins come first: index 0 is the coin row and index 1 the card row.
                var row = list.GetElement(1)!;
                Assert.Equal(("5", "3"), (row.price_text!.Text, row.amount_text!.Text));
                row.OnClick();
                ui.Fade();
                Assert.Equal(new TestCard(9, 5), card);
                // The coin callback must stay silent when a card row is clicked.
                Assert.Null(coin);
            }
            finally { CurrencyPicker.OwnedCards = _ => 0; }
        }
    }
}
