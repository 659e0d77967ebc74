using Kelvorn.Backend.Http;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>
/// The lobby's hand game: the player's hand is sent, the server draws its own, and a win draws a prize from the
/// weighted list and pays it, up to a number of paid wins a day.
/// </summary>
public static class MiniGameEndpoints
{
    public const int Rock = 0, Paper = 1, Scissor = 2;
    public const int Tie = 0, PlayerWon = 1, ComputerWon = 2;

    public static void Map(ApiRouter r) => r.Post("minigame/jokenpo", Play);

    /// <summary>Rock beats scissor, scissor beats paper, paper beats rock.</summary>
    public static int Result(int player, int computer)
    {
        if (player == computer || player is < 0 or > 2 || computer is < 0 or > 2) return Tie;
        return (player - computer + 3) % 3 == 1 ? PlayerWon : ComputerWon;
    }

    private static object Play(ApiContext c)
    {
        int hand = c.Fields.Int("action");
        if (hand is < Rock or > Scissor) throw ApiException.Validation("action", 1, "Rock, paper or scissor.");
        var rules = c.Seed.JoKenPo;
        int computer = (int)(c.State.NextDouble() * 3) % 3;
        int result = Result(hand, computer);
        JToken reward = JValue.CreateNull();
        if (result == PlayerWon && rules.Rewards.Count > 0 && UserStore.Count(c, "jokenpo", c.Day, rules.DailyPaidWins))
        {
            var prize = Draw(rules.Rewards, c.State.NextDouble());
            int amount = prize.MinAmount + (int)(c.State.NextDouble() * (prize.MaxAmount - prize.MinAmount + 1));
            amount = Math.Clamp(amount, prize.MinAmount, prize.MaxAmount);
            UserStore.AddCoins(c, prize.CoinId, amount);
            reward = new JObject { ["coin_id"] = prize.CoinId, ["amount"] = amount };
        }
        return new JObject { ["action"] = computer, ["result"] = result, ["reward"] = reward, ["coins"] = UserStore.Coins(c) };
    }

    /// <summary>Each prize counted as many times as its weight; a weight of 0 is never drawn.</summary>
    public static SeedData.JoKenPoPrize Draw(List<SeedData.JoKenPoPrize> prizes, double roll)
    {
        int total = prizes.Sum(p => Math.Max(0, p.Probability));
        if (total == 0) return prizes[0];
        int index = Math.Min(total - 1, (int)(roll * total));
        foreach (var p in prizes)
        {
            index -= Math.Max(0, p.Probability);
            if (index < 0) return p;
        }
        return prizes[^1];
    }
}
