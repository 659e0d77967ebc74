/*
 * Buys upgrade 5 of character 1 step by step over HTTP, reading the quoted price before a purchase
 * and comparing the balance after it. One more purchase past the fifth step must be refused
 * without taking diamonds.
 */
using System.Net;

namespace Kelvorn.Backend.Tests;

/// <summary>Every upgrade line also sells its steps for diamonds, at (10 below ten steps, else 20) × the step bought, up to its last step.</summary>
public sealed class DiamondUpgradeTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _b;

    public DiamondUpgradeTests(BackendFixture b) => _b = b;

    [Fact]
    public async Task EachStepCostsTheNextDiamondPriceUntilTheLastStep()
    {
        var (token, login) = await _b.NewAccount();
        await _b.SetCoins(_b.UserId(login), 2, 1000);
        long diamonds = 1000;
        for (int step = 1; step <= 5; step++)
        {
            var price = await _b.Get("upgrade/getUpgracePrice", token, ("character_id", 1), ("upgrade_id", 5));
            Assert.Equal(step, (int)price.Body["upgrade_index"]!);
            Assert.Contains(price.Body["prices"]!, p => (int)p["coin_id"]! == 2 && (int)p["price"]! == 10 * step);
            var bought = await _b.Post("upgrade/purchaseUpgrade", token, ("character_id", 1), ("upgrade_id", 5), ("coin_id", 2));
            Assert.Equal(HttpStatusCode.OK, bought.Status);
            // The steps cost 10, 20, 30, 40 and 50, so the balance falls from 1000 to 990, 970,
            // 940, 900 and finally 850.
            diamonds -= 10 * step;
            Assert.Equal(diamonds, BackendFixture.Coin(bought.Body["coins"]!, 2));
        }
        var past = await _b.Post("upgrade/purchaseUpgrade", token, ("character_id", 1), ("upgrade_id", 5), ("coin_id", 2));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, past.Status);
        // Read from the account again, because a refusal that still charged would not show in its
        // status; 850 must remain.
        var after = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        Assert.Equal(diamonds, BackendFixture.Coin(after.Body["coins"]!, 2));
    }
}
